/*
 * Links one page to its neighbours for the scroller and turns the scroller's position into a place
 * on screen.
 */
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>A scroller item on screen: setting its position moves the object along x.</summary>
public sealed class FrCarouselItem : Component, IFrSimpleScrollableItem
{
    public const float DEFAULT_DIST = 434f;

    uint _index;
    float _position;
    public uint index { get => _index; set => _index = value; }
    public IFrSimpleScrollableItem prev { get; set; }
    public IFrSimpleScrollableItem next { get; set; }
    public float dist { get; set; } = DEFAULT_DIST;
    public object data { get; set; }

    public float position
    {
        // Returns the last value set, not the object's actual place.
        get => _position;
        set
        {
            _position = value;
            // A UI element moves by its anchored position, other objects by their local one; both
            // keep their y.
            var rect = GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = rect.AnchoredPosition with { X = value };
            else Transform.LocalPosition = Transform.LocalPosition with { X = value };
        }
    }
}
