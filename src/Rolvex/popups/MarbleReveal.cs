using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The marble popups' common face: a name plate, a marble icon on a glowing disc, and the select and continue buttons.</summary>
internal static class MarbleReveal
{
    public static readonly ColorF Glow = new(1f, 0.93f, 0.55f);

    /// <summary>The marble icon on its disc at y on the face.</summary>
    public static UIBall Icon(Image face, float y, float size)
    {
        var disc = Ui.Image(face, "Glow", IconArt.Disc, size * 1.35f, size * 1.35f);
        disc.Color = Glow;
        disc.RectTransform.At(0, y);
        disc.RaycastTarget = false;
        return MarbleIcons.Make(disc, "Marble", size, 0, 0);
    }

    public static void Buttons(Image face, float y, Action select, Action carryOn, out UIOptionButton selectBtn, out UIOptionButton continueBtn)
    {
        selectBtn = PopupStyle.Button(face, "Select", "USE IT NOW", 420, 120, -240, y, PopupStyle.Green, select, fontSize: 42);
        continueBtn = PopupStyle.Button(face, "Continue", "CONTINUE", 420, 120, 240, y, PopupStyle.Blue, carryOn, fontSize: 42);
    }
}
