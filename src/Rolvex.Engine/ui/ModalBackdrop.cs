namespace Rolvex.Engine;

/// <summary>A rectangle (usually over the whole screen, behind a popup) that takes every pointer event below it and reports taps.</summary>
public sealed class ModalBackdrop : Graphic, IPointerClickHandler
{
    public ModalBackdrop() { Color = new ColorF(0f, 0f, 0f, 0.6f); }

    /// <summary>Raised when the backdrop itself is clicked.</summary>
    public event Action Tapped;

    public void OnPointerClick(PointerEvent e) => Tapped?.Invoke();
}
