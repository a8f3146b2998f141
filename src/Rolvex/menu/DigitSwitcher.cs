/*
 * Shows one digit by choosing a shared sprite from DigitSprites and tinting it through the image's
 * colour.
 */
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>One digit of a number panel: a digit sprite and its colour.</summary>
public sealed class DigitSwitcher : Component
{
    Image img;
    public ColorF yellow = GameUtils.HexToColor(0xFFC300FF);
    public ColorF green = GameUtils.HexToColor(0x00F868FF);

    /// <summary>
    /// Finds or adds the image on first use, so the setters need no prior setup call.
    /// </summary>
    Image Img => img ??= GetComponent<Image>() ?? AddComponent<Image>();

    /// <summary>
    /// Values outside 0 to 9 show the nearest digit: 12 shows 9.
    /// </summary>
    public void setDigit(int digit) => Img.Sprite = DigitSprites.All[Math.Clamp(digit, 0, 9)];
    public void setColorWhite() => Img.Color = ColorF.White;
    public void setColorYellow() => Img.Color = yellow;
    public void switchColorGreen(bool v) => Img.Color = v ? green : ColorF.Black;
    public ColorF color => Img.Color;
}
