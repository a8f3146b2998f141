using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>
/// Counts <see cref="amount"/> down once a second (the bound value changes for every reader), with the start-race
/// popup in elimination and tutorial levels; ends at 0. The menu level ends at once; a massive level ends when
/// its start crane has released the marbles (at once without a crane).
/// </summary>
public sealed class CountDownAction : FlowAction
{
    public FlowParam<int> amount = new();
    float timer;
    StarterBucket _startCrane;

    public override string Description => "Count Down";

    static Track.LevelType Type => RaceState.instance?.current_level?.type ?? Track.LevelType.ELIMINATION;
    static bool WithPopup => Type is Track.LevelType.ELIMINATION or Track.LevelType.TUTORIAL;

    protected override void OnExecute()
    {
        timer = 0f;
        if (Type == Track.LevelType.MENU) { EndAction(); return; }
        if (Type == Track.LevelType.MASSIVE)
        {
            _startCrane = StarterBucket.Of(RaceState.instance?.current_level);
            if (_startCrane == null) EndAction();
            return;
        }
        Log.Info($"Count down from {amount.Value}");
        if (WithPopup) PopupStartRace.show(() => { });
    }

    protected override void OnUpdate()
    {
        if (Type == Track.LevelType.MASSIVE)
        {
            if (_startCrane == null || _startCrane.IsDestroyed || _startCrane.hasReleasedBalls()) EndAction();
            return;
        }
        timer += DeltaTime;
        if (timer < 1f) return;
        timer -= 1f;
        amount.Value--;
        if (amount.Value > 0)
        {
            if (amount.Value <= 3) SoundManagerX.playUISound(SoundManagerX.SoundClipId.COUNTDOWN, 1f);
            return;
        }
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.COUNTDOWN_END, 1f);
        if (WithPopup)
        {
            // a banner that waited behind another popup must not come up over the race later
            Popups.Get<PopupStartRace>().hide();
            Popups.WithdrawWaiting<PopupStartRace>();
        }
        EndAction();
    }
}
