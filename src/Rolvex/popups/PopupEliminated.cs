/*
 * Shows a timed banner about one ball and closes it without any input. The show method queues the
 * ball and the capped delay, OnDisplay turns them into picture, wording, colour and a running
 * timer, and Update counts that timer down and hides the banner. The caller's callback runs after
 * that.
 */
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The banner of an eliminated marble; it hides itself after its delay (at most 10 s).</summary>
public sealed class PopupEliminated : BasePopup
{
    public UIBall ball3d;
    public Label eliminatedText;
    /// <summary>
    /// Seconds left; zero or less means no countdown is running.
    /// </summary>
    public float timer;
    Image banner;

    public static void show(float delaySecs, Ball ball, Action onEliminatedPopupComplete)
    {
        var p = Popups.Get<PopupEliminated>();
        var ps = Params(() => onEliminatedPopupComplete?.Invoke());
        ps["ball"] = ball;
        // A delay of 12 becomes 10 and 3 stays 3. It has to be above zero, as Update only counts
        // down from a positive timer.
        ps["delay"] = MathF.Min(10f, delaySecs);
        p.AddToQueue(PopupPriority.NORMAL, false, ps);
    }

    protected internal override void BuildLayout()
    {
        var holder = Ui.Node(this, "Panel", 1100, 260);
        holder.Anchor(new System.Numerics.Vector2(0.5f, 0.5f));
        var edge = PopupStyle.Rounded(holder, "Edge", 1100, 220, PopupStyle.PanelEdge, 110);
        banner = PopupStyle.Rounded(edge, "Face", 1084, 204, PopupStyle.Red, 102);
        var disc = Ui.Image(holder, "BallFrame", IconArt.Disc, 250, 250);
        disc.RectTransform.At(-440, 0);
        var ballImage = Ui.Image(disc, "Ball", ColorF.White, 210, 210);
        ball3d = ballImage.AddComponent<UIBall>();
        eliminatedText = PopupStyle.TextBox(banner, "Text", "", 780, 150, 110, 0, 64, ColorF.White, bold: true, wrap: false);
        Ui.Backdrop(this, null, ColorF.Clear).Transform.SetAsFirstSibling();
        PopupStyle.BannerSlides(this);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        timer = task.GetParam("delay", 0f);
        var ball = task.GetParam<Ball>("ball", null);
        ball3d.Transform.Parent.GameObject.SetActive(ball != null);
        if (ball != null)
        {
            ball3d.setUV(ball.meshID);
            // The level type is tested first, so in a MASSIVE level even the player's own ball
            // gets the winner text. The colour below is chosen by the same tests in the same
            // order, so change both together.
            eliminatedText.Text = RaceContext.LevelType == Track.LevelType.MASSIVE ? "GOLDEN MARBLE WINNER"
                : ball == RaceState.instance?.selectedBall ? "YOU ARE OUT" : "OPPONENT ELIMINATED";
            banner.Color = RaceContext.LevelType == Track.LevelType.MASSIVE ? PopupStyle.Orange
                : ball == RaceState.instance?.selectedBall ? PopupStyle.Red : PopupStyle.Purple;
        }
        UIOptionButton.PlayUISound(SoundClipId.POPUP_ELIMINATED_SLIDE_IN);
        return true;
    }

    public override void Update()
    {
        // Once the timer has run out, this stops later frames from repeating the sound and the
        // hide. The slide-in counts towards the delay, as animating is not tested.
        if (timer <= 0f) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            UIOptionButton.PlayUISound(SoundClipId.POPUP_ELIMINATED_SLIDE_OUT);
            hide();
        }
    }
}
