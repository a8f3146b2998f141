/*
 * Draws a clamped integer on a row of digit sprites and can count it up over time. Callers set
 * amount and call refresh, or call addAndAnimateCount, which adds the first point at once and
 * leaves the rest in counting for Update to add in ticks. refresh and the flash both call init
 * when it hasn't run yet, so the digit children must exist by then.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>A non-negative number drawn with digit sprites over its digit children; it can count up with a tick and flash.</summary>
public sealed class ScorePanel : Component
{
    public int amount;
    public bool orientationLeftToRight = true;
    public bool fillWithZeros = true;
    public Vector3 initialPos;
    public DigitSwitcher[] digits;
    float timer;
    int counting;
    /// <summary>
    /// The largest number the digits can show; -1 means init hasn't run.
    /// </summary>
    public int maxNum = -1;
    public bool muteSound;
    int flashing;
    public string format = "00";

    public override void Start() => initialPos = Transform.LocalPosition;

    /// <summary>A panel with <paramref name="count"/> digit children side by side, each <paramref name="digitWidth"/> wide.</summary>
    public static ScorePanel Create(Component parent, string name, int count, float digitWidth, float digitHeight, ColorF? color = null)
    {
        var node = Ui.Node(parent, name, count * digitWidth, digitHeight);
        for (int i = 0; i < count; i++)
        {
            var d = Ui.Image(node, "Digit" + i, DigitSprites.All[0], digitWidth * 0.92f, digitHeight);
            d.RectTransform.At((i - (count - 1) * 0.5f) * digitWidth, 0f);
            d.RaycastTarget = false;
            if (color.HasValue) d.Color = color.Value;
            d.AddComponent<DigitSwitcher>();
        }
        return node.AddComponent<ScorePanel>();
    }

    public void init()
    {
        digits = Transform.Children.Select(c => c.GameObject.GetComponent<DigitSwitcher>()).Where(d => d != null).ToArray();
        // Four digits give 9999; ten would overflow an int, so the limit stops at int.MaxValue.
        maxNum = (int)Math.Min(int.MaxValue, Math.Pow(10, digits.Length) - 1);
    }

    public void refresh()
    {
        if (maxNum == -1) init();
        format = fillWithZeros ? "00" : "0";
        string text = Math.Clamp(amount, 0, maxNum).ToString(format, CultureInfo.InvariantCulture);
        int n = digits.Length;
        for (int i = 0; i < n; i++)
        {
            // c is the index into the text, and a digit whose c falls outside it is hidden. With
            // four digits and "07", left to right fills digits 0 and 1; otherwise c runs from -2
            // to 1 and digits 2 and 3 are filled.
            int c = orientationLeftToRight ? i : i - (n - text.Length);
            bool shown = c >= 0 && c < text.Length;
            digits[i].GameObject.SetActive(shown);
            if (shown) digits[i].setDigit(text[c] - '0');
        }
    }

    public void addAndAnimateCount(int n)
    {
        if (n < 1) return;
        // For n = 25 one point is added below at once and 24 remain, which Update adds as 10, 10
        // and 4.
        if (n >= 2) { timer = 0f; counting = n - 1; }
        amount += 1;
        refresh();
        if (!muteSound) UIOptionButton.PlayUISound(SoundClipId.METAL_HIT);
    }

    public bool isCounting() => counting > 0;

    public void flashDigits() => flashing = 36;

    public override void Update()
    {
        if (flashing > 0)
        {
            // The flash lasts 36 updates in cycles of six, and the last one restores white.
            flashing--;
            if (maxNum == -1) init();
            foreach (var d in digits)
                if (flashing == 0) d.setColorWhite(); else d.switchColorGreen(flashing % 6 < 3);
        }
        if (counting > 0)
        {
            timer += Time.DeltaTime;
            // A long frame runs several ticks: 0.25 s gives two and carries 0.05 s over.
            while (timer >= 0.1f && counting > 0)
            {
                timer -= 0.1f;
                int step = Math.Min(counting, 10);
                counting -= step;
                amount += step;
                refresh();
                UIOptionButton.PlayUISound(SoundClipId.METAL_HIT);
            }
        }
    }
}
