/*
 * Compares two screenshots of the same popup to tell what moves in it. Shots runs an engine
 * session for one power-up and returns both pictures with the clip's rectangle, and Changed counts
 * differing pixels inside a rectangle. The test expects many changes in the clip's area and none
 * below it, then none at all in that area for a power-up without a clip.
 */
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>The power-up info popup drawn in the window (1280x720 under Xvfb), with its shipped clip and without one.</summary>
public class PowerupClipWindowTests
{
    /// <summary>Two screenshots half a second apart of the popup for a power-up, and the clip's rectangle on the screen.</summary>
    static (PngImage first, PngImage later, RectF video) Shots(PowerupType kind)
    {
        var dir = TestEngine.NewTempDir("rolvex-clipwin");
        string a = Path.Combine(dir, kind + "-a.png"), b = Path.Combine(dir, kind + "-b.png");
        var video = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            Ui.Panel(Ui.Canvas("Menu"), "Sky", new ColorF(0.35f, 0.7f, 1f));
            Popups.CreateInScene();
            PopupPowerupInfo.show(kind, "EQUIP", null);
            var info = Popups.Get<PopupPowerupInfo>();
            // The first 60 frames let the popup finish its slide, as leftover movement would count
            // as change. The 30 that follow are the half second between the shots.
            for (int i = 0; i < 60; i++) EngineLoop.Frame();
            Assert.True(window.SaveScreenshot(a));
            for (int i = 0; i < 30; i++) EngineLoop.Frame();
            Assert.True(window.SaveScreenshot(b));
            // Read while the engine still runs, because Reset comes next and the rectangle is
            // needed after the session.
            var rect = info.video.GetComponent<RectTransform>().ScreenRect;
            EngineLoop.Reset();
            return rect;
        });
        var shots = (PngImage.Load(a), PngImage.Load(b), video);
        // Copies the pictures out before the temporary directory is deleted.
        foreach (var png in new[] { a, b }) File.Copy(png, MenuTower.MenuWindowTests.ShotPath("powerup-info-" + Path.GetFileName(png)), true);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return shots;
    }

    /// <summary>
    /// Counts pixels that differ at all, without tolerance. The right and bottom edges are
    /// excluded, and the rectangle must lie within both pictures.
    /// </summary>
    static int Changed(PngImage a, PngImage b, RectF r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    [WindowFact]
    public void The_clip_plays_in_its_frame_while_the_rest_of_the_popup_stays_still_and_a_power_up_without_one_is_still()
    {
        var (first, later, video) = Shots(PowerupType.SPEED);
        Assert.True(video.Width > 200 && video.Height > 100, $"clip drawn at {video}");
        Assert.True(Changed(first, later, video) > video.Width * video.Height / 10, "the clip moves");
        // A strip 60 pixels high that starts 30 below the clip, so the edge of the clip's frame
        // cannot count as movement.
        var below = new RectF(video.X, video.Y + video.Height + 30, video.Width, 60);
        Assert.Equal(0, Changed(first, later, below));

        var (still, stillLater, _) = Shots(PowerupType.TELEPORT);
        // Uses the rectangle measured for SPEED, so both power-ups are judged on the same part of
        // the screen.
        Assert.Equal(0, Changed(still, stillLater, video));
    }
}
