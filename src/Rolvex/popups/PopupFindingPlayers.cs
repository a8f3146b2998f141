/*
 * Shows a matchmaking text for a short fixed time and then closes itself, after which the caller's
 * callback runs as the completion action. OnDisplay restarts the clock and has the current race
 * pick its balls, and Update then advances the clock frame by frame. The number of players found
 * is worked out from the elapsed time and the total alone.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The matchmaking screen before a resumed or retried race: counts the opponents up for a fixed time and picks their marbles.</summary>
public sealed class PopupFindingPlayers : PanelPopup
{
    public Label title, description;
    int _totalPlayers;
    float _timer;
    /// <summary>
    /// Rewritten by each OnDisplay (1.5 offline, 3 online), so a value set from outside lasts only
    /// until the next display.
    /// </summary>
    public float TIME_LIMIT = 3f;
    bool _offline;

    public static void show(int totalPlayers, Action callback)
    {
        var p = Popups.Get<PopupFindingPlayers>();
        var ps = Params(() => callback?.Invoke());
        ps["totalPlayers"] = totalPlayers;
        p.AddToQueue(PopupPriority.EXTRA_HIGH, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1000, 520, PopupStyle.Purple);
        title = titleLabel;
        description = PopupStyle.TextBox(face, "Description", "", 880, 200, 0, 40, 50, PopupStyle.Ink, bold: true);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        title.Text = "MATCHMAKING...";
        _totalPlayers = task.GetParam("totalPlayers", 6);
        _offline = RolvexApp.instance?.IsOffLine() ?? false;
        var inv = CultureInfo.InvariantCulture;
        if (_offline) { description.Text = string.Format(inv, "Setting up CPU... 1/{0}", _totalPlayers); TIME_LIMIT = 1.5f; }
        else { description.Text = string.Format(inv, "Finding players... 1/{0}", _totalPlayers); TIME_LIMIT = 3f; }
        _timer = 0f;
        var race = RaceState.instance;
        // Sized by the race's own balls array, not by the total shown in the text; with no current
        // race the step is skipped.
        race?.prepareBallsAtRandom(User.ReadBallPlayer(), (uint)race.balls.Length, false);
        return true;
    }

    /// <summary>The count shown after <paramref name="timer"/> seconds: rounded half to even, within 1 and the total.</summary>
    public static int CountAt(float timer, int total, float limit) =>
        Math.Clamp((int)Math.Round(timer * total / limit, MidpointRounding.ToEven), 1, Math.Max(1, total));

    public override void Update()
    {
        // The clock stands still during the slide animation, so the limit counts only time at
        // rest.
        if (animating) return;
        _timer += Time.DeltaTime;
        // Offline the text stays at "1/total". Online, with 6 players and a limit of 3, 0.75 s
        // gives 1.5, shown as 2, and 1.25 s gives 2.5, also shown as 2.
        if (!_offline)
            description.Text = string.Format(CultureInfo.InvariantCulture, "Finding players... {0}/{1}", CountAt(_timer, _totalPlayers, TIME_LIMIT), _totalPlayers);
        if (_timer > TIME_LIMIT) hide();
    }
}
