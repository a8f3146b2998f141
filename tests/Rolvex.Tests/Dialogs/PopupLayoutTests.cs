using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>Every popup's texts fit their boxes and its buttons keep apart, at both window sizes of the game.</summary>
public class PopupLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (name, _, _) in PopupScenes.All)
        {
            data.Add(name, 1280, 720);
            data.Add(name, 1920, 1080);
        }
        return data;
    }

    static bool Shown(Component c) => c.GameObject.ActiveInHierarchy && c.Enabled;

    [Theory]
    [MemberData(nameof(Screens))]
    public void TextsFitAndButtonsDoNotOverlap(string name, int width, int height)
    {
        using var h = new PopupHarness();
        Screen.Width = width;
        Screen.Height = height;
        PopupScenes.Content();
        var (_, type, show) = PopupScenes.All.First(p => p.name == name);
        show();
        var popup = Rolvex.Dialogs.Popups.Get(type);
        h.Game.FramesUntil(() => popup.IsVisible() && !popup.animating, 240);

        var measure = new NullDraw2D();
        var faults = new List<string>();
        foreach (var label in popup.GameObject.GetComponentsInChildren<Label>().Where(l => Shown(l) && l.Text.Length > 0))
        {
            var box = label.RectTransform.ScreenRect;
            var m = label.RectTransform.LocalToScreen;
            float px = label.FontSize * new System.Numerics.Vector2(m.M21, m.M22).Length();
            var lines = TextLayout.Layout(label.Runs, px, label.Wrap ? box.Width : float.PositiveInfinity, measure.MeasureText);
            float widest = lines.Max(l => l.Width), tall = (lines.Count - 1) * px * label.LineSpacing + px;
            if (widest > box.Width + 1f || tall > box.Height + 1f)
                faults.Add($"'{label.Text}' needs {widest:0}x{tall:0} px in {box.Width:0}x{box.Height:0}");
        }
        var buttons = popup.GameObject.GetComponentsInChildren<UIOptionButton>().Where(Shown).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (buttons[i].GetComponent<RectTransform>().ScreenRect.Intersect(buttons[j].GetComponent<RectTransform>().ScreenRect) is { Width: > 0, Height: > 0 })
                    faults.Add($"{buttons[i].Transform.Parent.GameObject.Name} overlaps {buttons[j].Transform.Parent.GameObject.Name}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
