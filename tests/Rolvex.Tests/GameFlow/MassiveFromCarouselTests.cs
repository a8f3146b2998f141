using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;
using FrameEventType = Rolvex.Race.RaceRecorder.FrameEventType;

namespace Rolvex.Tests.GameFlow;

/// <summary>
/// Massive races of the booted game with its own server (which records them with the game), started with the
/// carousel's PLAY and played to the menu again through the result's popups, all by taps.
/// </summary>
public class MassiveFromCarouselTests
{
    static readonly string[] Answers = { "Close", "Skip", "Collect", "Ok", "Next" };

    /// <summary>
    /// Taps the massive page's PLAY and answers the popups after the race until the menu shows its carousel again;
    /// <paramref name="duringRace"/> runs every frame from the betting screen on.
    /// </summary>
    static void PlayMassive(GameFixture game, ScriptedInputSource input, Action duringRace = null)
    {
        game.FramesUntil(() => FrScrollerCarousel.instance is { initialized: true } c && c.GameObject.ActiveInHierarchy
            && !Popups.isThereAnyPopupShown && !(Rolvex.Fx.Curtain.current?.IsAnimating() ?? false), 3000);
        var carousel = FrScrollerCarousel.instance;
        carousel.moveToIndex(FrScrollerCarousel.PAGE_MASSIVE);
        game.FramesUntil(() => carousel.getCurrentIndex() == FrScrollerCarousel.PAGE_MASSIVE && !carousel.isMoving(), 300);
        var play = carousel.first.GameObject.GetComponentsInChildren<UIOptionButton>().First(b => b.Transform.Parent.GameObject.Name == "Play");
        var menu = RolvexMenu.instance;
        int mark = game.Lines.Count;
        game.Tap(input, GameFixture.Centre(play), 12);
        try { game.FramesUntil(() => Popups.IsPopupTypeShown<PopupSelectGroup>(), 1200); }
        catch (Xunit.Sdk.XunitException) { Assert.Fail("no betting screen after PLAY:\n" + string.Join("\n", game.Lines.Skip(mark).TakeLast(12))); }
        // the server records the race in a child process meanwhile: real time, not frames
        game.FramesUntil(() =>
        {
            Thread.Sleep(2);
            duringRace?.Invoke();
            return Popups.Get<PopupSelectGroup>()._raceLoaded;
        }, 30000);
        game.FramesUntil(() =>
        {
            duringRace?.Invoke();
            var task = Popups.GetCurrentTask();
            if (task != null && task.Type != typeof(PopupSelectGroup) && Popups.Get(task.Type) is { } shown && shown.IsVisible() && !shown.animating
                && shown.GameObject.GetComponentsInChildren<UIOptionButton>().FirstOrDefault(b => b.IsActiveAndEnabled && Answers.Contains(b.Transform.Parent.GameObject.Name)) is { } button)
                game.Tap(input, GameFixture.Centre(button), 12);
            return RolvexMenu.instance != null && RolvexMenu.instance != menu && FrScrollerCarousel.instance is { initialized: true } c
                && c.GameObject.ActiveInHierarchy && !Popups.isThereAnyPopupShown;
        }, 30000);
    }

    [Fact]
    public void After_a_massive_race_the_carousel_s_PLAY_takes_the_marble_into_the_massive_station_and_starts_the_next()
    {
        using var game = new GameFixture(boot: true);
        var input = game.MenuUnderScriptedInput();
        User.SetPlayerNickname("Tester");
        PlayMassive(game, input);
        int mark = game.Lines.Count;
        PlayMassive(game, input);
        Assert.True(game.IndexOf("Massive result:", mark) > mark);
    }

    /// <summary>The recording's time of each marble's finish, by marble index.</summary>
    static Dictionary<int, float> RecordedFinishes()
    {
        var times = new Dictionary<int, float>();
        foreach (var f in SimulationControl.raceData.frames)
            for (var e = f?.events; e != null; e = e.next)
                if (e.type == FrameEventType.BALL_FINISHLINE_REACHED) times.TryAdd(e.Index, f.timeLapsed);
        return times;
    }

    [Fact]
    public void The_finish_board_lists_the_recorded_finish_times_in_order_and_no_two_owners_share_a_name()
    {
        using var game = new GameFixture(boot: true);
        var input = game.MenuUnderScriptedInput();
        // a short list of first names and a nickname among them: drawn at random, bidders would share names
        Names.FirstNames = new List<string> { "Megan", "Alex" };
        User.SetPlayerNickname("Megan");
        List<(int position, int hundredths)> board = new();
        string owners = null, result = null;
        Dictionary<int, float> recorded = null;
        var wrong = new HashSet<string>();
        PlayMassive(game, input, () =>
        {
            var race = RaceState.instance;
            if (race == null) return;
            if (Popups.IsPopupTypeShown<PopupSelectGroup>())
            {
                var rows = Popups.Get<PopupSelectGroup>().rows.Where(r => r.GameObject.ActiveSelf).ToList();
                if (rows.Count >= 2) owners = string.Join("|", rows.Select(r => r.playerName.Text));
            }
            if (recorded == null && SimulationControl.fileLoaded) recorded = RecordedFinishes();
            for (int i = 0; recorded != null && i < race.balls.Length; i++)
                if (race.balls[i] is { reachedFinishLine: true } b && recorded.TryGetValue(i, out float t) && MathF.Abs(b.raceFinishTime - t) > 0.005f)
                    wrong.Add($"marble {i}: {b.raceFinishTime} on the board, {t} in the recording");
            var shown = race.finishLineManager.rows.Where(r => r.GameObject.ActiveInHierarchy && r.seconds.GameObject.ActiveSelf)
                .Select(r => (int.Parse(r.position.Text.TrimStart('#')), r.seconds.amount * 100 + r.centiSeconds.amount)).ToList();
            if (shown.Count > 0) board = shown;
            if (result == null && Popups.IsPopupTypeShown<PopupWonGolden>() && Popups.Get<PopupWonGolden>().IsVisible())
                result = string.Join("|", Popups.Get<PopupWonGolden>().rows.Where(r => r.playerName.Text.Length > 0)
                    .Select(r => r.playerName.Text + "=" + r.ball.getUVPosition()));
        });

        Assert.Empty(wrong);
        // down the board the places follow on and the times never go back (the row kept for the player aside)
        string seen = string.Join(", ", board.Select(r => $"#{r.position} {r.hundredths}"));
        var placed = board.Where((r, i) => r.position == i + 1).Select(r => r.hundredths).ToList();
        Assert.True(placed.Count >= 5, seen);
        Assert.True(placed.SequenceEqual(placed.Order()), seen);
        Assert.True(placed.Distinct().Count() > 1, seen);

        Assert.NotNull(owners);
        var names = owners.Split('|');
        Assert.True(names.Length == names.Distinct(StringComparer.OrdinalIgnoreCase).Count(), owners);
        // each name on the result stands for one owner's marble
        Assert.NotNull(result);
        Assert.All(result.Split('|').Select(x => x.Split('=')).GroupBy(x => x[0]), g => Assert.True(g.Select(x => x[1]).Distinct().Count() == 1, result));
    }
}
