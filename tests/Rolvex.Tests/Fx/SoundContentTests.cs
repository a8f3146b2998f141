/*
 * Checks the shipped sound files against the identifiers of SoundManagerX: first their names, then
 * their audio format, then the manager's own comparison of the two. The expected names and list
 * heads are written out here as well, so a change to identifiers, event names or files has to be
 * repeated in this class. Two tests read the content folder beside the test binaries. The third
 * copies it to a temporary folder, removes or adds one clip there and starts a SoundTestWorld on
 * the copy.
 */
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Tests.Support;
using Xunit;
using Id = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Tests.Fx;

/// <summary>The shipped clips: exactly one per sound that is not a list head, named as written, small mono WAVs.</summary>
public class SoundContentTests
{
    // Event names that do not follow the rule "lower case, without a leading SOUND_".
    static readonly Dictionary<string, string> Exceptions = new()
    {
        ["SOUND_FLIPPER1"] = "flipper_01", ["SOUND_FLIPPER2"] = "flipper_02", ["SOUND_FLIPPER3"] = "flipper_03", ["SOUND_FLIPPER4"] = "flipper_04",
        ["BALL_SELECTOR_RELEASE1"] = "ball_selector_out_1", ["BALL_SELECTOR_RELEASE2"] = "ball_selector_out_2",
        ["BALL_SELECTOR_MECHANISM1"] = "ball_selector_close1", ["BALL_SELECTOR_MECHANISM2"] = "ball_selector_close2",
        ["BALL_SELECTOR_MECHANISM3"] = "ball_selector_close3", ["BALL_SELECTOR_MECHANISM4"] = "ball_selector_close4",
        ["BALL_SELECTOR_MECHANISM5"] = "ball_selector_close5", ["BALL_SELECTOR_MECHANISM6"] = "ball_selector_close6",
        ["SHUFFLER_05"] = "shuffler05", ["BALL_HOLE"] = "ball_in_hole", ["BALL_HOLE1"] = "ball_hole",
        ["COIN_COLLECTED_BY_MY_BALL"] = "coin", ["COIN_COLLECTED_BY_OPPONENT_BALL"] = "coins4", ["REGAIN_TICKET"] = "coin3",
        ["COUNTDOWN"] = "count_down", ["COUNTDOWN_END"] = "count_down_end",
        ["CROWD_WOW"] = "crowd_wow_list", ["CROWD_WOW1"] = "crowd1", ["CROWD_WOW2"] = "crowd2", ["CROWD_WOW3"] = "crowd3", ["CROWD_SUPER_WOW"] = "crowd_wow",
        ["ITEM_COLLECT"] = "Item Collect", ["MAGIC"] = "Magic",
        ["BUTTON_CLICK"] = "button", ["BUTTON_CLICK1"] = "button_1", ["BUTTON_CLICK2"] = "button_2", ["BUTTON_CLICK3"] = "button_3",
        ["UI_SCROLL"] = "scroll", ["UI_SCROLL1"] = "ui-scroll-001", ["UI_SCROLL2"] = "ui-scroll-002", ["UI_SCROLL3"] = "ui-scroll-003",
        ["BALL_SIZE_INCREASE"] = "BallIncreaseSize", ["BALL_SIZE_REDUCE"] = "BallReduceSize", ["BALL_SPEED_BOOSTER"] = "BallSpeedBooster",
        ["SPEED_BOOSTER_BUTTON"] = "speed_booster", ["SPEED_BOOSTER_BUTTON_INV"] = "speed_booster_inv",
        ["POPUP_ELIMINATED_SLIDE_IN"] = "popup_slideIn", ["POPUP_ELIMINATED_SLIDE_OUT"] = "popup_slideOut",
        ["COIN_APPEAR"] = "coinAppear", ["JUMP1"] = "jump_1", ["JUMP2"] = "jump_2", ["JUMP3"] = "jump_3",
        ["PIN_HIT"] = "pin", ["PIN_HIT1"] = "pin_hit", ["FALL_OFF_THE_TRACK"] = "fall_off",
        ["STARS_LEVEL_1"] = "Stars Level 1", ["STARS_LEVEL_2"] = "Stars Level 2", ["STARS_LEVEL_3"] = "Stars Level 3",
    };

    /// <summary>
    /// Numeric values of the identifiers that stand for a list of variants. They have an event name
    /// but no clip of their own, hence 194 identifiers - 20 heads = 174 files. An identifier
    /// inserted in the middle shifts the values after it, and this list has to shift with them.
    /// </summary>
    static readonly int[] Heads = [0, 4, 8, 13, 29, 32, 45, 51, 57, 65, 76, 82, 110, 118, 122, 126, 146, 151, 155, 178];

    /// <summary>
    /// The table is asked first, so an entry wins over the rule: SOUND_FLIPPER1 gives flipper_01,
    /// where the rule would give flipper1. A name outside the table is lowercased before the prefix
    /// is cut, so SOUND_BUTTON_OUT becomes button_out.
    /// </summary>
    static string Expected(Id id)
    {
        string name = id.ToString();
        if (Exceptions.TryGetValue(name, out var e)) return e;
        name = name.ToLowerInvariant();
        return name.StartsWith("sound_", StringComparison.Ordinal) ? name["sound_".Length..] : name;
    }

    [Fact]
    public void Every_identifier_has_its_event_name_and_every_clip_ships_once()
    {
        var ids = Enum.GetValues<Id>();
        Assert.Equal(194, ids.Length);
        Assert.Equal(Enumerable.Range(0, 194), ids.Select(i => (int)i));
        Assert.Equal(52, Exceptions.Count);
        Assert.All(ids, id => Assert.Equal(Expected(id), SoundManagerX.EventName(id)));
        Assert.Equal(Heads, SoundManagerX.ListHeads.Select(h => (int)h).Order());

        // Sorted here without the extension but below with it. The two orders agree because '.'
        // sorts before digits, letters and '_'; a clip name that extends another with a space or a
        // hyphen would break that.
        var clipNames = ids.Where(id => !Heads.Contains((int)id)).Select(Expected).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(174, clipNames.Count);
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "sounds");
        // No file pattern, so a stray file of another type in the folder fails the comparison too.
        var shipped = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(clipNames.Select(n => n + ".wav"), shipped);
    }

    [Fact]
    public void Clips_are_short_mono_22050_Hz_and_small_in_all()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "sounds");
        long total = 0;
        foreach (var file in Directory.GetFiles(dir, "*.wav"))
        {
            var bytes = File.ReadAllBytes(file);
            total += bytes.Length;
            Assert.True(WavFormat.TryRead(bytes, out var f, out string error), file + ": " + error);
            Assert.Equal((1, 22050, 16), (f.Channels, f.SampleRate, f.BitsPerSample));
            Assert.InRange(f.Duration, 0.02, 10);
        }
        // 6 MiB over 174 clips leaves about 36 KB each, or 0.8 s at 44,100 bytes per second, so
        // few clips can come near the 10 allowed above.
        Assert.True(total < 6 * 1024 * 1024, $"{total / 1024} KB of sounds");
    }

    [ExpectsLoggedError("[SoundManagerX]", "the mismatched clip lists are the case")]
    [Theory]
    [InlineData("ball_hit3", null, "[SoundManagerX] Waveforms count 173 != Clips count 174 ")]
    [InlineData(null, "extra", "[SoundManagerX] Waveforms count 175 != Clips count 174 extra")]
    public void The_manager_checks_its_clips_against_its_identifiers(string removed, string added, string message)
    {
        string root = TestEngine.NewTempDir("rolvex-sounds");
        string sounds = Path.Combine(root, "sounds");
        Directory.CreateDirectory(sounds);
        // With removed null no file name matches it, so the whole set is copied.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "sounds")))
            if (Path.GetFileNameWithoutExtension(f) != removed) File.Copy(f, Path.Combine(sounds, Path.GetFileName(f)));
        if (added != null) File.Copy(Path.Combine(sounds, "coin.wav"), Path.Combine(sounds, added + ".wav"));
        try
        {
            // Declared inside the try block, so the world is disposed and the content path
            // restored before the finally block deletes the folder.
            using var w = new SoundTestWorld(root);
            // Compares whole lines, not parts of them: the first case needs the trailing space,
            // after which the names of surplus clips would follow.
            Assert.Contains(message, w.Errors);
            if (removed != null)
            {
                Assert.Contains("[SoundManagerX] Could not find clip " + removed, w.Errors);
                // the sound without a clip plays silence and still reaches the recorder
                for (int i = 0; i < 10; i++) w.Manager.play(Id.BALL_HIT, 1f);
                Assert.DoesNotContain(w.TakePlayed(), p => p.Clip == removed);
                Assert.Equal(10, w.Recorder.Sounds.Count);
            }
            Assert.DoesNotContain(w.Errors, e => e.Contains("IdsByName"));
        }
        finally { Directory.Delete(root, true); }
    }
}
