using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>
/// The loading display: a full-screen background whose material holds "_Color" (the fade of the progress)
/// and "_Hue", a status line, and a progress bar filled from the left.
/// </summary>
internal sealed class LoaderDisplay
{
    public Material background;
    public Label status;
    public Image progress;

    internal static LoaderDisplay Build()
    {
        var canvas = Ui.Canvas("LoadingCanvas");
        var display = new LoaderDisplay { background = new Material(Shaders.Unlit, "LoadingBackground") };
        var panel = Ui.Panel(canvas, "Background", LoadingBackground.BaseColour);
        panel.AddComponent<LoadingBackground>().material = display.background;
        Ui.Label(panel, "Title", "ROLVEX", 120f, ColorF.White).RectTransform.Anchor(new(0.5f, 0.4f)).Sized(1200, 200);
        display.status = Ui.Label(panel, "Status", "", 44f, ColorF.White);
        display.status.RectTransform.Anchor(new(0.5f, 0.72f)).Sized(1200, 80);
        var back = Ui.Image(panel, "ProgressBack", new ColorF(0.08f, 0.08f, 0.12f, 0.85f), 1000, 36);
        back.RectTransform.Anchor(new(0.5f, 0.8f));
        display.progress = Ui.Image(back, "Progress", new ColorF(1f, 0.78f, 0.2f), 1000, 36);
        display.progress.FillMethod = FillMethod.Horizontal;
        display.progress.FillOrigin = FillOrigin.Left;
        display.progress.FillAmount = 0f;
        return display;
    }
}
