using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// Switches a canvas between the landscape and the portrait reference layout when the screen's shape changes, and
/// lets its row layout (when it has one) work for three frames with the padding of that shape.
/// </summary>
public sealed class FixAspectRatio : Component
{
    public const float LANDSCAPE_PADDING = -100f, PORTRAIT_PADDING = -50f;
    public const int LAYOUT_FRAMES = 3;

    public Canvas scaler;
    public RowLayout layoutGroup;
    public event Action onOrientationChanged;
    public int recalculateLayout;
    bool initialised;
    bool wasLandscape;

    public static bool isLandscape => Screen.Width > Screen.Height;

    public override void Update()
    {
        bool landscape = isLandscape;
        if (!initialised || landscape != wasLandscape)
        {
            initialised = true;
            wasLandscape = landscape;
            scaler ??= GetComponent<Canvas>();
            if (scaler != null) scaler.ReferenceResolution = landscape ? Canvas.LandscapeReference : Canvas.PortraitReference;
            if (layoutGroup != null)
            {
                layoutGroup.paddingLeft = layoutGroup.paddingRight = landscape ? LANDSCAPE_PADDING : PORTRAIT_PADDING;
                layoutGroup.Enabled = true;
                recalculateLayout = LAYOUT_FRAMES;
            }
            onOrientationChanged?.Invoke();
        }
        if (recalculateLayout > 0 && layoutGroup != null && layoutGroup.GameObject.ActiveInHierarchy)
        {
            recalculateLayout--;
            if (recalculateLayout == 0) layoutGroup.Enabled = false;
        }
    }
}
