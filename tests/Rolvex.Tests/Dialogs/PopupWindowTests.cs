/*
 * Renders the scenes of PopupScenes one by one and checks pixels of the result instead of the
 * popup's objects. Shot starts an engine in a window session, opens one popup over a plain sky
 * colour, waits, saves a PNG and resets the engine before the next. The test then looks for
 * background pixels in the middle and for the dimmed sky in a corner.
 */
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>Popups drawn in the window (1280x720 under Xvfb) over a scene-coloured background.</summary>
public class PopupWindowTests
{
    /// <summary>
    /// Shot paints this colour and Dimmed is computed from it, so changing it here moves the
    /// expected values along.
    /// </summary>
    static readonly ColorF Sky = new(0.35f, 0.7f, 1f);

    /// <summary>The background as the backdrop dims it.</summary>
    static readonly Color32 Dimmed = new(
        (byte)(255 * (Sky.R * (1 - PopupStyle.Backdrop.A) + PopupStyle.Backdrop.R * PopupStyle.Backdrop.A)),
        (byte)(255 * (Sky.G * (1 - PopupStyle.Backdrop.A) + PopupStyle.Backdrop.G * PopupStyle.Backdrop.A)),
        (byte)(255 * (Sky.B * (1 - PopupStyle.Backdrop.A) + PopupStyle.Backdrop.B * PopupStyle.Backdrop.A)));

    /// <summary>
    /// Compares each channel on its own and ignores alpha; a difference equal to the tolerance
    /// still passes.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tol) => Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;

    /// <summary>Opens a popup in a fresh engine on the window, waits until it has slid in and returns the screenshot.</summary>
    static PngImage Shot(string name, Type type, Action show)
    {
        var dir = TestEngine.NewTempDir("rolvex-popwin");
        string png = Path.Combine(dir, name + ".png");
        bool saved = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            Ui.Panel(Ui.Canvas("Scene"), "Sky", Sky);
            Rolvex.Dialogs.Popups.CreateInScene();
            PopupScenes.Content();
            show();
            var popup = Rolvex.Dialogs.Popups.Get(type);
            // Waits for the slide to end, but for 300 frames at most, so a popup that never
            // settles still yields a picture to judge.
            for (int i = 0; i < 300 && (popup.animating || !popup.IsVisible()); i++) EngineLoop.Frame();
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            bool ok = window.SaveScreenshot(png);
            // Has to follow the screenshot, and leaves no engine state for the next popup in the
            // loop.
            EngineLoop.Reset();
            return ok;
        });
        Assert.True(saved);
        var img = PngImage.Load(png);
        WindowSession.KeepCopy(png, "popup-" + name + ".png");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return img;
    }

    public static IEnumerable<object[]> Names => PopupScenes.All.Select(p => new object[] { p.name });

    [ExpectsLoggedError("RolvexApp hasn't been initialise yet", "the popups are shown in a bare scene, without the app")]
    [WindowFact]
    public void EveryPopupCoversTheScreenCentreWithItsPanelAndDimsTheRest()
    {
        // Collects the failures instead of stopping at the first, so one run names every popup
        // that is wrong.
        var bare = new List<string>();
        foreach (var (name, type, show) in PopupScenes.All)
        {
            var img = Shot(name, type, show);
            if (type == typeof(PopupSelectGroup)) continue; // the betting screen lies over the race, beside its rows
            int x0 = img.Width / 2 - 40, y0 = img.Height / 2 - 20;
            // At 1280x720 the sample is 80x40 pixels from (600, 340), 3200 in all. Up to 32 of
            // them, one percent, may look like sky, dimmed or not.
            int backdrop = img.Count(x0, y0, 80, 40, c => Near(c, Dimmed, 8) || Near(c, Sky.ToColor32(), 8));
            if (backdrop > 80 * 40 / 100) bare.Add($"{name}: {backdrop} background pixels at the centre");
            if (type != typeof(PopupStartRace) && type != typeof(PopupEliminated) && !Near(img[20, 20], Dimmed, 14))
                bare.Add($"{name}: corner {img[20, 20]} is not the dimmed background {Dimmed}");
        }
        Assert.Empty(bare);
    }
}
