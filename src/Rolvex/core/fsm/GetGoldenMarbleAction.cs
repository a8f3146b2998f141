using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>The end of a massive race: the golden-marble prize, the coin wheel unless the prize reached 100, then the interstitial step.</summary>
public sealed class GetGoldenMarbleAction : FlowAction
{
    public const int PRIZE_WITHOUT_WHEEL = 100;

    public override string Description => "<color=#999911>Get Golden Marble</color>";

    protected override void OnExecute()
    {
        var state = RaceState.instance;
        if (state != null)
        {
            state.finishLineManager.reset();
            state.previouslyWonGoldenBall = true;
        }
        TimeManager.instance?.hidePanels();
        PopupWonGolden.show(() =>
        {
            if (PopupWonGolden.TotalWon >= PRIZE_WITHOUT_WHEEL) Advert();
            else PopupWheelCoins.show(true, true, Advert);
        });
    }

    void Advert() => Interstitial.Show(13, () => EndAction());
}
