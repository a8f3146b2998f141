using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>
/// The time trial's split display: at each checkpoint and at the finish it shows the race time and the difference to
/// the ghost's time at the same split, records the split into the race's recorder, and sounds better or worse.
/// </summary>
public sealed class TimeTrialReportTime : Component
{
    static byte _indexCounter;

    public Animator anim;
    public Label text, diff;
    public int seconds, deciseconds;
    public ColorF red = ColorF.From(new Color32(255, 187, 187, 255));
    public ColorF green = ColorF.From(new Color32(129, 255, 136, 255));

    /// <summary>The index under which the next split is recorded and looked up.</summary>
    public static byte indexCounter => _indexCounter;

    /// <summary>The display of the current race scene; none outside one.</summary>
    public static TimeTrialReportTime current => AssetsManager.instance?.timeTrialReport?.GetComponent<TimeTrialReportTime>();

    /// <summary>What a split shows: the time texts, the colour of the difference and the sound it plays.</summary>
    public readonly record struct Split(int seconds, int hundredths, string text, string diff, bool slower, SoundManagerX.SoundClipId sound, bool vibrate);

    /// <summary>The split of a time against the ghost's time at the same split (0 when the ghost has none).</summary>
    public static Split Compare(float secs, float ghost)
    {
        var (s, h) = GameUtils.splitTime(secs);
        float d = secs - ghost;
        bool slower = ghost > 0f && d > 0f;
        string sign = slower ? "+" : d >= 0f ? "" : "-";
        var sound = slower ? SoundManagerX.SoundClipId.LOSE_POINT : ghost > 0f ? SoundManagerX.SoundClipId.WON_POINT : SoundManagerX.SoundClipId.COIN_2;
        var (ds, dh) = GameUtils.splitTime(MathF.Abs(d));
        return new Split(s, h, string.Format(CultureInfo.InvariantCulture, "{0}\"{1:00}", s, h),
            string.Format(CultureInfo.InvariantCulture, "{0}{1}\"{2:00}", sign, ds, dh), slower, sound, !slower && ghost > 0f);
    }

    /// <summary>The player's time trial time: the split shown last (at the finish), in whole seconds and hundredths.</summary>
    public static (int seconds, int hundredths) FinishTime()
    {
        var report = current;
        return report != null ? (report.seconds, report.deciseconds) : (0, 0);
    }

    /// <summary>A split at <paramref name="secs"/> of race time: shown, compared with the ghost and recorded under the next two indexes.</summary>
    public void show(float secs)
    {
        GameObject.SetActive(true);
        float ghost = SimulationControl.GetTimetrialCheckPointValue(_indexCounter);
        int n = _indexCounter / 2;
        RecordSplit(secs);
        var split = Compare(secs, ghost);
        seconds = split.seconds;
        deciseconds = split.hundredths;
        if (text != null) text.Text = split.text;
        SoundManagerX.playUISound(split.sound, 1f);
        if (split.vibrate) SoundManagerX.instance?.vibrate();
        if (diff != null)
        {
            diff.Text = split.diff;
            diff.Color = split.slower ? red : green;
        }
        Log.Info($"Time-trial split {n}: {split.text} ({split.diff} against the ghost's {ghost.ToString("0.00", CultureInfo.InvariantCulture)} s)");
        if (anim != null)
        {
            anim.Enabled = true;
            string state = anim.GetCurrentStateInfo(0).Name;
            if (state != null) anim.Play(state, 0, 0f);
        }
    }

    /// <summary>
    /// Records the split into the race's recorder under the counter, then into the stepping control's recorder
    /// under the next index: the n-th split of a run is stored under 2n.
    /// </summary>
    public static void RecordSplit(float secs)
    {
        RaceState.instance?.game?.recorder?.RecordExtraTimeTrialCheckPoint(_indexCounter, secs);
        _indexCounter++;
        SimulationControl.recorder?.RecordExtraTimeTrialCheckPoint(_indexCounter, secs);
        _indexCounter++;
    }

    /// <summary>A split of the current race: shown on the scene's display, or only recorded where there is none (a race run headless).</summary>
    public static void Report(float secs)
    {
        var display = current;
        if (display != null) display.show(secs);
        else RecordSplit(secs);
    }

    public void hide() => GameObject.SetActive(false);

    /// <summary>At the start of a race: the first split comes next, and the display hides.</summary>
    public void reset()
    {
        ResetCounter();
        hide();
    }

    static TimeTrialReportTime() => EngineLoop.Resetting += ResetCounter;

    public static void ResetCounter() => _indexCounter = 0;
}
