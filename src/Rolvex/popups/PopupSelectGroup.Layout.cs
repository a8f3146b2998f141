using Rolvex.Engine;

namespace Rolvex.Dialogs;

// The betting screen leaves the crane in the middle clear: the owners' rows on the left, the coins at the top,
// the player's three buttons at the bottom.
public sealed partial class PopupSelectGroup
{
    public const float ROW_WIDTH = 560f, ROW_STEP = 70f;

    protected internal override void BuildLayout()
    {
        Ui.Backdrop(this, null, ColorF.Clear);
        // the slides move "Panel": here the whole screen's content
        var content = Ui.Node(this, "Panel", 1920f, 1080f);
        // raised clear of the race HUD's clock in the bottom-left corner
        float height = ROWS * ROW_STEP + 140f;
        var panel = PopupStyle.Rounded(content, "Rows", ROW_WIDTH + 40f, height, new ColorF(0.06f, 0.09f, 0.25f, 0.6f), 36f);
        panel.RectTransform.At(-640f, -50f);
        var title = PopupStyle.TextBox(panel, "Title", "PLACE YOUR BETS", ROW_WIDTH, 70f, 0f, -height / 2f + 50f, 44f, ColorF.White, bold: true, wrap: false);
        title.RaycastTarget = false;
        float top = -(ROWS - 1) * ROW_STEP / 2f + 30f;
        rows = Enumerable.Range(0, ROWS).Select(i => PlayerMassiveRow.Create(panel, i, ROW_WIDTH, top + i * ROW_STEP)).ToArray();

        var bar = PopupStyle.Rounded(content, "TopBar", 420f, 96f, new ColorF(0.06f, 0.09f, 0.25f, 0.6f), 40f);
        bar.RectTransform.At(0f, -470f);
        topBar = bar.GameObject;
        coinsAmount = PopupStyle.Counter(bar, "Coins", IconArt.Coin, 360f, 0f, 0f, PopupStyle.Darker(PopupStyle.Orange, 0.8f));
        // the counter pulses: its last quarter settles a refresh, the whole of it says "not enough"
        var pulse = new AnimatorController();
        pulse.AddState(COUNTER_STATE, new AnimationClip(COUNTER_STATE, 0.4f)
            .Scale("", (0f, System.Numerics.Vector3.One), (0.1f, new System.Numerics.Vector3(1.15f)), (0.2f, new System.Numerics.Vector3(0.92f)),
                (0.3f, new System.Numerics.Vector3(1.06f)), (0.4f, System.Numerics.Vector3.One)));
        coinCounter = bar.AddComponent<Animator>();
        coinCounter.Controller = pulse;
        coinCounter.Enabled = false;

        addMoreButton = PopupStyle.Button(content, "AddMore", "+1 MARBLE", 380f, 120f, -70f, 450f, PopupStyle.Green, BuyMarble, fontSize: 44f);
        multiplyButton = PopupStyle.Button(content, "Multiply", "RAISE BET", 380f, 120f, 330f, 450f, PopupStyle.Orange, MultiplyCoins, fontSize: 44f);
        clearButton = PopupStyle.Button(content, "Clear", "CLEAR", 380f, 120f, 730f, 450f, PopupStyle.Red, ClearAll, fontSize: 44f);
        PopupStyle.Slides(this);
    }
}
