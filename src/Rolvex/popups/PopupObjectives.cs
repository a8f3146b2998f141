/*
 * Queues a low-priority popup for one level, fills its three rows and stars from the stored
 * results, and closes it again. BuildLayout creates the widgets that OnDisplay fills, so it has to
 * run first. OnDisplay also hides the race's objectives button and starts the countdown that
 * Update runs down. Both the countdown and dismiss bring that button back before they hide the
 * popup; only dismiss plays the closing sound.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A short-lived list of the active level's objectives with their stars; it closes after 3 s or when tapped.</summary>
public sealed class PopupObjectives : PanelPopup
{
    public UILevelObjective[] objectives;
    public Image[] miniStars;
    public Sprite miniStarOn = IconArt.StarOn, miniStarOff = IconArt.StarOff;
    /// <summary>
    /// Seconds left on screen. At zero or below Update does nothing, so the timed close runs once
    /// per showing.
    /// </summary>
    float _timer;
    ushort _level;

    public static void show(int level, int currentTrack)
    {
        var p = Popups.Get<PopupObjectives>();
        var ps = new Dictionary<string, object> { ["level"] = (ushort)level, ["currentTrack"] = currentTrack };
        p.AddToQueue(PopupPriority.LOW, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1160, 720, PopupStyle.Orange, "OBJECTIVES", dismiss);
        objectives = new[] { -140f, 0f, 140f }.Select((y, i) => UILevelObjective.Create(face, "Objective" + i, 1060, y)).ToArray();
        miniStars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            miniStars[i] = Ui.Image(face, "MiniStar" + i, miniStarOff, 80, 80);
            miniStars[i].RectTransform.At((i - 1) * 95, 260);
        }
        // Added after the rows and stars, then moved to first child so that it lies behind them;
        // it covers the frame except for 8 units at each edge.
        var tap = Ui.Button(face, "Tap", null, 1144, 704, dismiss, color: ColorF.Clear);
        tap.Transform.SetAsFirstSibling();
    }

    protected override bool OnDisplay(PopupTask task)
    {
        RaceContext.ShowObjectivesButton(false);
        _level = task.GetParam<ushort>("level", 0);
        _timer = 3f;
        var stored = Objectives.ReadCompletedObjectives(_level);
        var three = UILevelObjective.ThreeOf(_level);
        if (three != null)
            for (int n = 1; n <= 3; n++)
            {
                // Objectives count from 1 and the arrays from 0: objective 3 fills objectives[2]
                // and miniStars[2].
                bool lit = UILevelObjective.IsLit(_level, n, stored);
                objectives[n - 1].ResetValues(lit, stored.Contains(n), three[n - 1].description);
                miniStars[n - 1].Sprite = lit ? miniStarOn : miniStarOff;
            }
        PlaySound(SoundClipId.OBJECTIVES_IN);
        return true;
    }

    public override void Update()
    {
        if (_timer <= 0f) return;
        _timer -= Time.DeltaTime;
        if (_timer <= 0f)
        {
            RaceContext.ShowObjectivesButton(true);
            hide();
        }
    }

    public void dismiss()
    {
        PlaySound(SoundClipId.OBJECTIVES_OUT);
        RaceContext.ShowObjectivesButton(true);
        hide();
    }
}
