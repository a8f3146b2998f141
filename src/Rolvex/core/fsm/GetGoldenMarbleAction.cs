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
        // the result lists the finishers the board showed before it is cleared
        var finishers = PopupWonGolden.FinishersOf(state?.finishLineManager);
        if (state != null)
        {
            state.finishLineManager.reset();
            state.previouslyWonGoldenBall = true;
        }
        Core.AssetsManager.instance?.trackProgressPanel?.GameObject.SetActive(false);
        TimeManager.instance?.hidePanels();
        PopupWonGolden.show(() =>
        {
            if (PopupWonGolden.TotalWon >= PRIZE_WITHOUT_WHEEL) Advert();
            else PopupWheelCoins.show(true, true, Advert);
        }, finishers);
    }

    void Advert() => Interstitial.Show(13, () => EndAction());
}
