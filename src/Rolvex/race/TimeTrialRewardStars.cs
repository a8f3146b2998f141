using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>The time trial's star countdown: three stars until 23 s of race time, two until 25 s, one until 27 s, then one for good.</summary>
public sealed class TimeTrialRewardStars : Component
{
    public const string IDLE = "IDLE", THREE_STARS = "3STARS", TWO_STARS = "2STARS", ONE_STAR = "1STAR";
    public const float THREE_STARS_UNTIL = 23f, TWO_STARS_UNTIL = 25f, ONE_STAR_UNTIL = 27f;

    public Animator anim;
    public Label goal1, goal2, goal3;
    /// <summary>1, 2, 3 as the goals pass, −1 after the last; 0 before <see cref="show"/>.</summary>
    public int goals;

    public void show()
    {
        goals = 1;
        GameObject.SetActive(true);
        anim?.Play(IDLE, 0, 0f);
    }

    public override void Update() => Advance(TimeManager.instance != null ? TimeManager.instance.raceTime : 0f);

    /// <summary>Passes every goal the race time is beyond, in order, in this one call.</summary>
    public void Advance(float t)
    {
        if (t > THREE_STARS_UNTIL && goals == 1) Pass(THREE_STARS, 2, SoundManagerX.SoundClipId.FALL_OFF_THE_TRACK);
        if (t > TWO_STARS_UNTIL && goals == 2) Pass(TWO_STARS, 3, SoundManagerX.SoundClipId.FALL_OFF_THE_TRACK);
        if (t > ONE_STAR_UNTIL && goals == 3) Pass(ONE_STAR, -1, SoundManagerX.SoundClipId.LOSE);
    }

    void Pass(string state, int next, SoundManagerX.SoundClipId sound)
    {
        anim?.Play(state, 0, 0f);
        goals = next;
        SoundManagerX.instance?.play(sound, false);
    }
}
