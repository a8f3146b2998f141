using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The white glyphs of the race screen's round buttons: back, restart, clairvoyance, profile and settings.</summary>
public static class HudIcons
{
    static readonly Color32 White = new(255, 255, 255, 255);

    static float Dist(float x, float y, float cx, float cy) => Vector2.Distance(new(x, y), new(cx, cy));

    /// <summary>An arrow pointing left.</summary>
    public static Sprite Back => IconArt.Get("hud_back", (x, y) =>
        IconArt.Inside(x, y, BackArrow) ? White : null);

    static readonly Vector2[] BackArrow =
        { new(0.12f, 0.5f), new(0.48f, 0.16f), new(0.48f, 0.38f), new(0.88f, 0.38f), new(0.88f, 0.62f), new(0.48f, 0.62f), new(0.48f, 0.84f) };

    /// <summary>A ring open at the top right with an arrow head at its end.</summary>
    public static Sprite Restart => IconArt.Get("hud_restart", (x, y) =>
    {
        float d = Dist(x, y, 0.5f, 0.54f);
        float angle = MathF.Atan2(y - 0.54f, x - 0.5f) * MathUtil.Rad2Deg; // 0 right, -90 up
        bool ring = d > 0.24f && d < 0.36f && !(angle > -90f && angle < -20f);
        return ring || IconArt.Inside(x, y, RestartHead) ? White : null;
    });

    static readonly Vector2[] RestartHead = { new(0.46f, 0.04f), new(0.68f, 0.18f), new(0.46f, 0.32f) };

    /// <summary>An eye: the almond with its iris and pupil.</summary>
    public static Sprite Eye => IconArt.Get("hud_eye", (x, y) =>
    {
        float up = Dist(x, y, 0.5f, 0.8f), down = Dist(x, y, 0.5f, 0.2f);
        if (up > 0.5f || down > 0.5f) return null;
        float iris = Dist(x, y, 0.5f, 0.5f);
        if (iris < 0.1f) return White;
        return iris < 0.17f ? null : White;
    });

    /// <summary>A head over shoulders.</summary>
    public static Sprite Profile => IconArt.Get("hud_profile", (x, y) =>
    {
        if (Dist(x, y, 0.5f, 0.32f) < 0.2f) return White;
        bool shoulders = y > 0.58f && y < 0.9f && Dist(x, y, 0.5f, 0.92f) < 0.38f;
        return shoulders ? White : null;
    });

    /// <summary>A cog of eight teeth with a hole.</summary>
    public static Sprite Settings => IconArt.Get("hud_settings", (x, y) =>
    {
        float d = Dist(x, y, 0.5f, 0.5f);
        if (d < 0.14f) return null;
        if (d < 0.32f) return White;
        if (d > 0.45f) return null;
        float angle = MathF.Atan2(y - 0.5f, x - 0.5f) * MathUtil.Rad2Deg + 360f;
        return angle % 45f < 22f ? White : null;
    });
}
