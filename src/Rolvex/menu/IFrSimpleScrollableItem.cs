namespace Rolvex.Menu;

/// <summary>An item of a one-axis scroller: its place in the chain, its distance to the next and its offset from the centre.</summary>
public interface IFrSimpleScrollableItem
{
    uint index { get; set; }
    IFrSimpleScrollableItem prev { get; set; }
    IFrSimpleScrollableItem next { get; set; }
    float dist { get; set; }
    float position { get; set; }
    object data { get; set; }
}
