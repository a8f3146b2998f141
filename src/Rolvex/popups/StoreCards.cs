using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The offer cards of the stores: an icon, an amount and a buy button on a light card.</summary>
internal static class StoreCards
{
    static readonly ColorF CardFace = new(0.9f, 0.93f, 1f);

    /// <summary>A card centred at x (y 85) on the face; returns its button.</summary>
    public static UIOptionButton Offer(Image face, float x, Sprite icon, string amount, string buttonText, ColorF color, Action onClick, Sprite buttonIcon) =>
        Offer(face, "Offer" + amount, x, 85, 330, 420, icon, amount, buttonText, color, onClick, buttonIcon, out _);

    /// <summary>A card of any size; <paramref name="amountLabel"/> is the amount text, to be filled later.</summary>
    public static UIOptionButton Offer(Image face, string name, float x, float y, float w, float h, Sprite icon, string amount, string buttonText,
        ColorF color, Action onClick, Sprite buttonIcon, out Label amountLabel)
    {
        var card = PopupStyle.Rounded(face, name, w, h, CardFace, 30);
        card.RectTransform.At(x, y);
        float iconSize = MathF.Min(170f, h * 0.4f);
        var ico = Ui.Image(card, "Icon", icon, iconSize, iconSize);
        ico.RectTransform.At(0, -h * 0.2143f);
        ico.RaycastTarget = false;
        amountLabel = PopupStyle.TextBox(card, "Amount", amount, w - 30, 80, 0, h * 0.0952f, MathF.Min(60f, h * 0.14f), PopupStyle.Ink, bold: true, wrap: false);
        float bh = MathF.Min(110f, h * 0.26f);
        return PopupStyle.Button(card, "Button", buttonText, w - 40, bh, 0, h * 0.5f - bh * 0.5f - 15f, color, onClick, buttonIcon, MathF.Min(42f, bh * 0.4f));
    }
}
