using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// Placed on a UI panel: on one family of phones (model "SM-G975") whose safe area is shorter than the screen, the
/// panel moves 180 units left once; on every device the component then switches itself off.
/// </summary>
public sealed class SafeAreaSamsungS10 : Component
{
    public const string MODEL = "SM-G975";
    public const float OFFSET_X = -180f;

    public RectTransform Panel;
    public RectF LastSafeArea = new(0, 0, 0, 0);
    public bool ConformX = true, ConformY = true;

    public override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel == null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + GameObject.Name);
            GameObject.Destroy(GameObject);
            return;
        }
        Refresh();
    }

    public override void Update()
    {
        if (Panel != null) Refresh();
    }

    void Refresh()
    {
        var safe = SdkStandIns.Device.SafeArea;
        if (safe != LastSafeArea) ApplySafeArea(safe);
    }

    void ApplySafeArea(RectF r)
    {
        LastSafeArea = r;
        if (!ConformX) r = r with { X = 0, Width = Screen.Width };
        if (!ConformY) r = r with { Y = 0, Height = Screen.Height };
        string model = SdkStandIns.Device.Model ?? "";
        if (r.Height < Screen.Height && model.IndexOf(MODEL, StringComparison.Ordinal) > 0)
            Panel.AnchoredPosition += new Vector2(OFFSET_X, 0f);
        Enabled = false;
    }
}
