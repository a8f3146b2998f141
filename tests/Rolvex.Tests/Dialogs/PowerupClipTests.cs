/*
 * Checks video clips from the bytes up to the screen. The lower tests write small synthetic clips
 * with VideoClipWriter, read them back, damage them and compare errors. The upper ones look at the
 * shipped clips, then put a synthetic clip into the info popup to follow its frames, and finally
 * reach the popup by taps through the booted menu. Frames gives both the input for the writer and
 * the expected pixels, so the two cannot drift apart.
 */
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>The power-up clips: the clip file and its checks, the info popup playing one, and the icon in place of a missing one.</summary>
public class PowerupClipTests
{
    const int W = 8, H = 6;
    /// <summary>
    /// All five colours occur in a clip of five frames, so its palette has indexes 0 to 4, which
    /// the palette damage below relies on.
    /// </summary>
    static readonly Color32[] Solid = { new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0), new(255, 255, 255) };

    /// <summary>Frame i: solid colour i with one pixel of the next colour that walks along the top row.</summary>
    static List<Color32[]> Frames(int count) => Enumerable.Range(0, count).Select(i =>
    {
        var f = Enumerable.Repeat(Solid[i % Solid.Length], W * H).ToArray();
        // Frame 6, for example, is green with a blue pixel at x = 6. Colour and position together
        // repeat only after 40 frames, so in shorter clips the pixels identify the frame.
        f[i % W] = Solid[(i + 1) % Solid.Length];
        return f;
    }).ToList();

    static byte[] Fixture(int frames = 5, int fps = 15) => VideoClipWriter.Write(Frames(frames), W, H, fps);

    [Fact]
    public void A_written_clip_reads_back_frame_for_frame()
    {
        var clip = VideoClip.Read(Fixture(7, 12), "fixture", out string error);
        Assert.Null(error);
        Assert.Equal((W, H, 12, 7), (clip.Width, clip.Height, clip.Fps, clip.FrameCount));
        Assert.Equal(Frames(7), clip.DecodeAll().ToList());
    }

    /// <summary>
    /// Each row pairs a piece of the expected error with an edit of a good clip's bytes. The edits
    /// hit fixed header offsets, so a change of the file layout has to be followed here: 4 is the
    /// version, 5 and 6 belong to the width, 7 to the height, 9 is the frame rate, 10 and 11 hold
    /// the frame count, 12 the palette size, and the colours start at 14 with three bytes each.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "not a video clip", b => b.Take(10).ToArray() },
        { "not a video clip", b => { b[0] = (byte)'X'; return b; } },
        { "version", b => { b[4] = 2; return b; } },
        { "pixels is not a clip size", b => { b[5] = 0; b[6] = 0; return b; } },
        { "frames per second", b => { b[9] = 0; return b; } },
        { "frames is out of range", b => { b[10] = 0xFF; b[11] = 0xFF; return b; } },
        { "cut short", b => b.Take(b.Length - 3).ToArray() },
        { "bytes after the last frame", b => b.Append((byte)0).ToArray() },
        // one colour fewer in the palette: the last colour's index is out of range
        { "uses colour 4 of a palette of 4", b => { b[12]--; return b.Take(14).Concat(b.Skip(17)).ToArray(); } },
        { "is missing", b => { b[10]++; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_clip_is_refused_with_its_reason(string reason, Func<byte[], byte[]> damage)
    {
        // Some edits change the array in place, so each case gets a freshly written clip.
        Assert.Null(VideoClip.Read(damage(Fixture()), "fixture", out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_frame_that_inflates_to_more_or_fewer_pixels_is_refused()
    {
        // The frame holds 8x12 = 96 pixels. With the height byte set to 6 the header asks for 48,
        // which is too few to hold them; with 24 it asks for 192, which the frame cannot fill.
        var big = VideoClipWriter.Write(Frames(1).Select(f => f.Concat(f).ToArray()).ToList(), W, H * 2, 15);
        big[7] = H; // the header now claims half the pixels the frame holds
        Assert.Null(VideoClip.Read(big, "fixture", out string error));
        Assert.Contains("too many pixels", error);
        big[7] = H * 4;
        Assert.Null(VideoClip.Read(big, "fixture", out error));
        Assert.Contains("too few pixels", error);
    }

    [Fact]
    public void Every_power_up_with_an_effect_has_a_shipped_clip_and_the_others_none()
    {
        for (var k = PowerupType.COOLDOWN_REDUCTION; k < PowerupType.TOTAL; k++)
        {
            var clip = VideoClip.Load(string.Format(PopupPowerupInfo.CLIP_PATH, k));
            // The comparison works both ways: a kind available below level 37 must have a clip,
            // and a clip for any other kind fails too.
            bool effect = Rolvex.Race.PowerUpsManager.GetPowerupAvailableLevel(k) < 37;
            Assert.True(effect == (clip != null), $"{k}");
            if (clip != null) Assert.InRange(clip.Duration, 2f, 3f);
        }
    }

    [Fact]
    public void The_info_popup_loops_its_clip_with_the_icon_as_a_badge_and_shows_the_icon_alone_without_one()
    {
        using var h = new PopupHarness();
        var info = Popups.Get<PopupPowerupInfo>();
        var fixture = VideoClip.Read(Fixture(), "fixture", out _);
        // Put in place before the show, so the popup plays frames whose pixels are known instead
        // of the shipped clip.
        info.videos[(int)PowerupType.SPEED] = fixture;
        PopupPowerupInfo.show(PowerupType.SPEED, "OK", null);
        h.Shown<PopupPowerupInfo>();
        var image = info.video.GetComponent<Image>();
        Assert.True(info.video.GameObject.ActiveInHierarchy);
        Assert.Same(info.video.Texture, image.Sprite.Texture);
        Assert.True(info.button.GameObject.ActiveInHierarchy);
        Assert.Equal(0.5f, info.button.GetComponent<RectTransform>().Scale.X);

        // 5 frames at 15 a second: each one shows for 4 rendered frames, then the clip starts over
        var seen = new List<int>();
        var expected = Frames(5);
        for (int i = 0; i < 44; i++)
        {
            h.Game.Frames(1);
            // Gives -1 if the texture matches no frame, which then differs from CurrentFrame and
            // fails the next line.
            int shown = expected.FindIndex(f => f.SequenceEqual(info.video.Texture.Pixels));
            Assert.Equal(info.video.CurrentFrame, shown);
            // Notes a frame only when it changes, so the list holds the order of frames and not
            // how long each stayed.
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        // 44 rendered frames at 4 apiece are 11 clip frames, and a twelfth entry appears when
        // sampling starts partway through one. The sequence passes the end twice, which proves the
        // loop.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4, 0, 1 }, seen.SkipWhile(f => f != 0).Take(12));

        info.dismiss();
        h.Settle();
        // The same popup object is used again, so the hidden frame and the full-size icon also
        // show that nothing of the first clip's layout is kept.
        PopupPowerupInfo.show(PowerupType.TELEPORT, "OK", null);
        h.Shown<PopupPowerupInfo>();
        Assert.Null(info.videos[(int)PowerupType.TELEPORT]);
        Assert.False(info.video.Transform.Parent.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, info.button.GetComponent<RectTransform>().Scale.X);
        Assert.True(info.button.GameObject.FindInChildren(nameof(PowerupType.TELEPORT)).ActiveInHierarchy);
    }

    [Fact]
    public void In_the_booted_menu_a_power_up_s_info_opens_from_its_grid_entry_and_plays_its_shipped_clip()
    {
        using var game = new GameFixture(boot: true);
        var input = game.MenuUnderScriptedInput();
        void Tap(Component element) => game.Tap(input, GameFixture.Centre(element), 12);

        Tap(MenuBottomBar.instance.tabs[MenuBottomBar.TAB_POWERS]);
        var grid = SectionPowerups.instance.available.First(a => a.powerType == PowerupType.SPEED);
        Tap(grid.GameObject.FindInChildren("Button").GetComponent<RectTransform>());
        var tips = Popups.Get<PopupPowerupsTooltips>();
        game.FramesUntil(() => tips.IsVisible() && !tips.animating, 120);
        Tap(tips.InfoButton.GetComponent<RectTransform>());
        var info = Popups.Get<PopupPowerupInfo>();
        // Waits for all three conditions, since the tooltip has to give way before the info popup
        // is the one on screen.
        game.FramesUntil(() => info.IsVisible() && !info.animating && Popups.IsPopupTypeShown<PopupPowerupInfo>(), 240);
        Assert.Equal(("SPEED", "EQUIP"), (info.title.Text, info.buttonLabel.Text));

        var frames = new HashSet<int>();
        for (int i = 0; i < 60; i++) { game.Frames(1); frames.Add(info.video.CurrentFrame); }
        // 60 rendered frames make one second. The set counts different frames, so a clip that
        // stands still gives 1.
        Assert.True(frames.Count >= 14, $"{frames.Count} frames shown in a second");
        Assert.Equal(info.videos[(int)PowerupType.SPEED], info.video.Clip);
    }
}
