using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>Switches a canvas between the landscape and the portrait reference layout when the screen's shape changes.</summary>
public sealed class FixAspectRatio : Component
{
    public Canvas scaler;
    public event Action onOrientationChanged;
    bool initialised;
    bool wasLandscape;

    public static bool isLandscape => Screen.Width > Screen.Height;

    public override void Update()
    {
        bool landscape = isLandscape;
        if (initialised && landscape == wasLandscape) return;
        initialised = true;
        wasLandscape = landscape;
        scaler ??= GetComponent<Canvas>();
        if (scaler != null) scaler.ReferenceResolution = landscape ? Canvas.LandscapeReference : Canvas.PortraitReference;
        onOrientationChanged?.Invoke();
    }
}
