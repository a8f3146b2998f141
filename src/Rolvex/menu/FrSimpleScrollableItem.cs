namespace Rolvex.Menu;

/// <summary>A scroller item that is only numbers: its position is read by its owner.</summary>
public sealed class FrSimpleScrollableItem : IFrSimpleScrollableItem
{
    public const float DEFAULT_DIST = 434f;

    public uint index { get; set; }
    public IFrSimpleScrollableItem prev { get; set; }
    public IFrSimpleScrollableItem next { get; set; }
    public float dist { get; set; } = DEFAULT_DIST;
    public float position { get; set; }
    public object data { get; set; }
}
