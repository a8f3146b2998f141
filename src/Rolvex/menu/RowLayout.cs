using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// Lays its active children out in one row, each in an equal cell of its width less the padding (a negative
/// padding lets the row reach past its edges), while the component is enabled.
/// </summary>
public sealed class RowLayout : Component
{
    public float paddingLeft, paddingRight;

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var cells = Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<RectTransform>()).Where(r => r != null).ToList();
        if (cells.Count == 0) return;
        float width = rect.SizeDelta.X - paddingLeft - paddingRight;
        float cell = width / cells.Count;
        for (int i = 0; i < cells.Count; i++)
            cells[i].AnchoredPosition = new Vector2(-rect.SizeDelta.X / 2 + paddingLeft + cell * (i + 0.5f), cells[i].AnchoredPosition.Y);
    }
}
