/*
 * Builds the wheel panel and fills the references that the spin and the buttons work on. Parts
 * that turn are children of wheel, while the highlight, hub and arrow are children of the area
 * around it and stay in place. The sectors are 72 degrees apart with sector 0 at the top, and the
 * animation counts on exactly this arrangement.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The wheel's layout: the wheel art with its prize labels, the fixed pointer and highlight at the top, the pot and the buttons.</summary>
public sealed partial class PopupWheelCoins
{
    const float WHEEL = 640f, LABEL_RADIUS = 200f;

    protected internal override void BuildLayout()
    {
        Frame(1500, 1000, PopupStyle.Orange, "LUCKY WHEEL");
        var area = Ui.Node(face, "WheelArea", WHEEL, WHEEL).At(-300, 55);
        wheel = Ui.Image(area, "Wheel", WheelArt.Wheel, WHEEL, WHEEL).RectTransform;
        // Sized by prizes, so the empty sector has no entry and loops over labels pass it by.
        labels = new Label[prizes.Length];
        for (int i = 0; i < 5; i++)
        {
            float a = 72f * i * MathUtil.Deg2Rad;
            // Sine and negated cosine go clockwise from the top: sector 1 lands at about (190,
            // -62). Turning the slot by the same angle makes its text upright once it reaches the
            // pointer.
            var slot = Ui.Node(wheel, "Sector" + i, 170, 120).At(LABEL_RADIUS * MathF.Sin(a), -LABEL_RADIUS * MathF.Cos(a));
            slot.Rotation = 72f * i;
            if (i < prizes.Length)
            {
                var coin = Ui.Image(slot, "Coin", IconArt.Coin, 56, 56);
                coin.RectTransform.At(0, -40);
                coin.RaycastTarget = false;
                labels[i] = PopupStyle.TextBox(slot, "Prize", Core.GameUtils.formatThousands(prizes[i], false), 170, 60, 0, 18, 52, ColorF.White, bold: true, wrap: false);
            }
            else PopupStyle.TextBox(slot, "Empty", "×", 170, 110, 0, 0, 96, ColorF.White, bold: true, wrap: false);
        }
        greenPiece = Ui.Image(area, "GreenPiece", WheelArt.Wedge, WHEEL, WHEEL).GameObject;
        greenPiece.GetComponent<Image>().RaycastTarget = false;
        // Same spot as the prize text of a sector at the top, 18 below the label radius, so it
        // replaces the number that ShowWinner hides.
        greenCoins = PopupStyle.TextBox(greenPiece.GetComponent<RectTransform>(), "GreenCoins", "", 170, 80, 0, -LABEL_RADIUS + 18, 64, new ColorF(0.05f, 0.35f, 0.1f), bold: true, wrap: false);
        greenPiece.SetActive(false);
        var hub = Ui.Image(area, "Hub", IconArt.Coin, 110, 110);
        hub.RaycastTarget = false;

        var arrowNode = Ui.Node(area, "Arrow", 70, 80).At(0, -WHEEL * 0.5f - 22f);
        // The pivot lies off centre, so that rotating the node swings the tip aside.
        arrowNode.Pivot = new Vector2(0.5f, 0.25f);
        var arrowBody = PopupStyle.Rounded(arrowNode, "Body", 64, 64, PopupStyle.Red, 32);
        arrowBody.RaycastTarget = false;
        var tip = Ui.Image(arrowBody, "Tip", PopupStyle.Red, 34, 34);
        tip.RectTransform.At(0, 30);
        tip.RectTransform.Rotation = 45f;
        tip.RaycastTarget = false;
        arrow = arrowNode;

        var pot = PopupStyle.Rounded(face, "Pot", 560, 130, PopupStyle.Darker(PopupStyle.Blue, 0.8f), 65);
        pot.RectTransform.At(380, -260);
        var potCoin = Ui.Image(pot, "Coin", IconArt.Coin, 110, 110);
        potCoin.RectTransform.Anchor(new Vector2(0f, 0.5f)).At(12, 0);
        coinsLabel = PopupStyle.Text(pot, "Coins", "0 COINS", 54, PopupStyle.Gold, bold: true);
        coinsLabel.RectTransform.Stretch(120, 0, 20, 0);

        // The 1 in the caption repeats the energy amount in OnSpinAgainUsingEnergy.
        spinAgainEnergyBtn = PopupStyle.Button(face, "SpinEnergy", "SPIN  1", 500, 120, 380, -70, PopupStyle.Green, OnSpinAgainUsingEnergy, IconArt.Energy);
        spinAgainWatchAdBtn = PopupStyle.Button(face, "SpinAd", "SPIN", 500, 120, 380, 90, PopupStyle.Purple, OnSpinAgainWatchingAd, IconArt.Video);
        collectBtn = PopupStyle.Button(face, "Collect", "COLLECT", 500, 120, 380, 250, PopupStyle.Orange, OnCollect, IconArt.Coin);
        skip = PopupStyle.Button(face, "Skip", "SKIP", 240, 80, 380, 385, SKIP_COLOUR, SkipAnimation, fontSize: 38);
        // Only this image's tint shows whether skipping is possible; SkipAnimation does its own
        // check.
        skipButton = skip.GetComponent<Image>();
        // Parent for the coin that OnCollect launches, kept outside the panel's face.
        flyLayer = Ui.Node(this, "Flying");
    }
}
