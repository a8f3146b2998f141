using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>
/// Counts the clairvoyance time collected in the race down into coins on the HUD, at twice real time with a
/// count-up sound every 0.1 s. It only changes what the panels show: the coins are not credited here.
/// </summary>
public sealed class SubstractClairvoyanceTime : FlowAction
{
    /// <summary>Seconds of collected time worth 100 coins.</summary>
    public const float SECONDS_PER_100_COINS = 6f;

    int coins;
    float timeCollected, time, sound;

    public override string Description => "Substract Clairvoyance Time";

    static float ToCoins(float seconds) => seconds / SECONDS_PER_100_COINS * 100f;

    protected override void OnExecute()
    {
        var panel = AssetsManager.instance?.profile_coins;
        coins = panel != null ? panel.amount : 0;
        timeCollected = TimeManager.instance != null ? TimeManager.instance.clairTimeCollected : 0f;
        if (timeCollected <= 0f) { EndAction(); return; }
        time = sound = 0f;
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.COUNTUP, 1f);
    }

    protected override void OnUpdate()
    {
        if (time >= timeCollected) { EndAction(); return; }
        sound += DeltaTime;
        if (sound > 0.1f)
        {
            sound -= 0.1f;
            SoundManagerX.playUISound(SoundManagerX.SoundClipId.COUNTUP, 1f);
        }
        time = Math.Min(timeCollected, time + 2f * DeltaTime);
        var panel = AssetsManager.instance?.profile_coins;
        if (panel != null)
        {
            panel.amount = coins + (int)Math.Round(ToCoins(time), MidpointRounding.ToEven);
            panel.refresh();
        }
        var clock = TimeManager.instance;
        if (clock != null)
        {
            (clock.clair_seconds, clock.clair_centiseconds) = GameUtils.splitTime(ToCoins(timeCollected - time));
            clock.refreshClairvoyanceIconPosition();
        }
        if (time >= timeCollected) EndAction();
    }
}
