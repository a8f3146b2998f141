using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The icons of the menu's entries drawn in code: a player's bust and a cog wheel, white on their buttons.</summary>
public static class MenuEntryIcons
{
    static readonly Color32 White = new(255, 255, 255, 255);

    public static Sprite Player => IconArt.Get("icon_player", (x, y) =>
    {
        bool head = Vector2.Distance(new(x, y), new(0.5f, 0.32f)) < 0.2f;
        var d = new Vector2((x - 0.5f) / 0.38f, (y - 0.92f) / 0.4f);
        bool body = y < 0.9f && d.LengthSquared() < 1f;
        return head || body ? White : null;
    });

    public static Sprite Cog => IconArt.Get("icon_cog", (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // eight teeth round a ring with a hole
        bool tooth = MathF.Cos(a * 8f) > 0.1f;
        float outer = tooth ? 0.46f : 0.36f;
        return r < outer && r > 0.15f ? White : null;
    });
}
