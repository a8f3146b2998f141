/*
 * Plays a massive race's betting screen, result popup and position panel without a real race. A
 * test normally calls MassiveRace first, which sets up 100 marbles on fake bodies, then opens a
 * popup through the harness and advances frames until a condition holds. The betting tests follow
 * coins and marble ownership up to the start and cover downloads that fail, are malformed or are
 * not ready yet. The result tests place bets in the race state, pass in finishers and compare the
 * credited coins. Player data and the 1000 starting coins are set anew by the constructor.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>The massive race's betting screen, its result and its position panel.</summary>
public sealed class MassiveRaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own harness.
    /// The field initializer runs before the constructor body, so the coins and player data are
    /// written after the harness exists.
    /// </summary>
    readonly PopupHarness h = new();
    /// <summary>
    /// The constructor stores this mesh as the player's marble, so a marble wearing it counts as
    /// the player's own.
    /// </summary>
    const byte PLAYER = 0;
    static readonly Dictionary<int, string> Bidders = new() { [10] = "Ann", [11] = "Bob", [12] = "Cy" };

    public MassiveRaceTests()
    {
        // Expected balances below are written as 1000 plus or minus an amount, so they depend on
        // this value.
        Inventory.coins = 1000;
        User.SetBallPlayer(PLAYER);
        User.SetPlayerNickname("Me");
    }

    public void Dispose() => h.Dispose();

    /// <summary>A massive race of 100 marbles on fake bodies with three named bidders.</summary>
    static RaceState MassiveRace()
    {
        var marbles = Enumerable.Range(0, RaceState.MASSIVE_TOTAL_BALLS).Select(i => RaceTestWorld.MakeBall(i)).ToArray();
        var state = RaceTestWorld.MakeRace(Track.LevelType.MASSIVE, marbles);
        // A copy is handed over, so a change made to the names during a test cannot leak into the
        // shared Bidders table.
        Names.MassiveNames = new Dictionary<int, string>(Bidders);
        SimulationControl.DisableAutoSimulation();
        return state;
    }

    /// <summary>
    /// MassiveRace has to run first: the popup is given no race, yet its purchases show up on the
    /// marbles of the race made there.
    /// </summary>
    PopupSelectGroup OpenBetting()
    {
        PopupSelectGroup.show(null);
        return h.Shown<PopupSelectGroup>();
    }

    /// <summary>
    /// Ownership is carried by the marble's meshID, so counting equal ids gives the number of
    /// marbles an owner holds.
    /// </summary>
    static int Owned(RaceState state, int mesh) => state.balls_fallingdown.Count(b => b.meshID == mesh);

    /// <summary>
    /// The input need not be a step itself: 7 lies between the steps 5 and 10 and rises to 10, 300
    /// rises to 500, and 500 comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(7, 10)]
    [InlineData(150, 200)]
    [InlineData(300, 500)]
    [InlineData(500, 500)]
    public void A_raised_stake_is_the_next_step_of_the_ladder_and_500_stays(int stake, int raised) =>
        Assert.Equal(raised, PopupSelectGroup.NextStake(stake));

    /// <summary>
    /// coinsIndex is a position on the stake ladder, not a stake: 0 is 1, 1 is 2, 2 is 3, 3 is 5
    /// and 14 is the cap of 500. checkCoins prices one more marble, so index 3 with 2 marbles needs
    /// (2 + 1) x 5 = 15. checkMultiplier prices the next step, so index 13 with 3 marbles needs 3 x
    /// 500 = 1500.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, false, 2)]     // one more marble at stake 1
    [InlineData(0, 1, false, true, 2)]     // one marble at the next stake, 2
    [InlineData(2, 4, false, false, 12)]   // the refresh: 4 marbles at stake 3
    [InlineData(3, 2, true, false, 15)]    // 3 marbles at stake 5
    [InlineData(13, 3, false, true, 1500)] // the next step is the cap
    [InlineData(14, 3, false, true, 1500)] // at the cap the step stays
    public void The_coins_a_bet_needs(int coinsIndex, int counter, bool checkCoins, bool checkMultiplier, int needed) =>
        Assert.Equal(needed, PopupSelectGroup.Needed(coinsIndex, counter, checkCoins, checkMultiplier));

    [Fact]
    public void The_player_starts_with_one_marble_at_stake_1_then_buys_raises_and_clears()
    {
        var state = MassiveRace();
        var p = OpenBetting();
        var row = p.RowOf(PLAYER);
        Assert.Equal((1, 1), (row.Count, row.Stake));
        Assert.Equal("Me", row.playerName.Text);
        Assert.Equal(1, Owned(state, PLAYER));
        // Marbles that are still free wear the ghost mesh, which keeps them out of the owners'
        // counts.
        Assert.All(state.balls_fallingdown.Where(b => p.ballsAvailable.Contains(b)), b => Assert.Equal(Ball.GHOST_MARBLE_MESHID, b.meshID));

        p.BuyMarble();
        p.BuyMarble();
        p.MultiplyCoins();
        p.MultiplyCoins();
        // Two purchases take the count from 1 to 3 and two raises take the stake from 1 through 2
        // to 3. The bet is then 3 x 3 = 9, and the label already shows 991 although the race has
        // not started.
        Assert.Equal((3, 3), (row.Count, row.Stake));
        Assert.Equal(3, Owned(state, PLAYER));
        Assert.Equal(GameUtils.formatThousands(1000 - 9, false), p.coinsAmount.Text);

        // ClearAll gives back the two extra marbles but keeps one at stake 1, so the pool grows by
        // exactly 2. The kept marble must also be the race's selected one.
        int free = p.ballsAvailable.Count;
        p.ClearAll();
        Assert.Equal((1, 1), (row.Count, row.Stake));
        Assert.Equal(free + 2, p.ballsAvailable.Count);
        var kept = state.balls_fallingdown.First(b => b.meshID == PLAYER);
        Assert.Same(kept, state.selectedBall);
        Assert.Equal(1, Owned(state, PLAYER));
    }

    [Fact]
    public void Without_the_coins_for_another_marble_or_a_higher_stake_nothing_changes()
    {
        var state = MassiveRace();
        // Set before the popup opens and just enough for one purchase, so both refusals are tried
        // with the coins fully committed.
        Inventory.coins = 2;
        var p = OpenBetting();
        p.BuyMarble();                 // 2 marbles at 1: 2 coins
        // the refresh settles the coin counter from the last quarter of its pulse
        Assert.True(p.coinCounter.Enabled);
        Assert.InRange(p.coinCounter.GetCurrentStateInfo(0).NormalizedTime, 0.75f, 0.8f);
        p.BuyMarble();                 // a third would need 3: the pulse plays from its start
        // A time back near 0 tells a refused purchase from the settled state near 0.75 seen above.
        Assert.InRange(p.coinCounter.GetCurrentStateInfo(0).NormalizedTime, 0f, 0.05f);
        p.MultiplyCoins();             // 2 marbles at 2 would need 4
        var row = p.RowOf(PLAYER);
        Assert.Equal((2, 1), (row.Count, row.Stake));
        Assert.Equal(2, Owned(state, PLAYER));
    }

    [Fact]
    public void A_bidder_raises_only_with_two_marbles_and_owners_beyond_the_rows_carry_no_bet()
    {
        var state = MassiveRace();
        var p = OpenBetting();
        // Bidders may already have bought or raised while the popup was opening, so their rows are
        // put back to one marble at stake 1 before the rule is tried.
        foreach (var row in p.rows.Where(r => r.active && r.ballMeshID != PLAYER)) { row.counter.Text = "1"; row.coins.Text = "1"; }
        var bidderRow = p.RowOf(10);
        // Bidder 10 may hold no row yet; picking a marble for it gives it one.
        if (bidderRow == null) { p.pickBall(10, false); bidderRow = p.RowOf(10); }
        bidderRow.counter.Text = "1";
        p.increaseMultiplier(10);
        Assert.Equal(1, bidderRow.Stake);
        // The second marble lifts the count to 2, and the call that was refused before now raises
        // the stake from 1 to 2.
        p.pickBall(10, false);
        p.increaseMultiplier(10);
        Assert.Equal(2, bidderRow.Stake);

        // more owners than rows: the marble is owned, the owner gets no row and no bet
        for (int mesh = 20; p.rows.Any(r => !r.active); mesh++) p.pickBall(mesh, false);
        // The loop has used up the free rows with ids from 20 upwards, so this owner finds none.
        // Mesh 70 is a new owner as long as the loop needed no more than fifty ids.
        p.pickBall(70, false);
        Assert.Null(p.RowOf(70));
        Assert.Equal(1, Owned(state, 70));
        Assert.False(p.CollectBets().ContainsKey(70));
    }

    /// <summary>Every free marble handed out and the recording marked as loaded: the next frame starts the race.</summary>
    static void FillCrane(PopupSelectGroup p, int bidder)
    {
        while (p.ballsAvailable.Count > 0) p.pickBall(bidder, false);
        // Sets the flag by hand, so no server is needed. Together with the empty pool it lets the
        // popup close itself and run its completion callback.
        p._raceLoaded = true;
    }

    [Fact]
    public void The_race_starts_with_every_rows_stake_as_a_bet_and_the_players_total_bet_taken()
    {
        var state = MassiveRace();
        bool completed = false;
        PopupSelectGroup.show(() => completed = true);
        var p = h.Shown<PopupSelectGroup>();
        p.BuyMarble();
        p.MultiplyCoins();             // 2 marbles at 2
        FillCrane(p, 11);
        p.increaseMultiplier(11);
        h.Game.FramesUntil(() => completed, 120);

        // massiveBets holds the stake per marble, not the row's total: the player's entry is 2,
        // while 2 x 2 = 4 coins leave the inventory.
        var expected = p.rows.Where(r => r.active).ToDictionary(r => (byte)r.ballMeshID, r => r.Stake);
        Assert.Equal(expected, state.massiveBets);
        Assert.Equal(2, state.massiveBets[PLAYER]);
        Assert.Equal(1000 - 4, Inventory.coins);
        var panel = MassivePlayerBetPanel.Of(AssetsManager.instance);
        // The bet panel may be absent in this setup; where it exists it must show the total of 4,
        // not the stake of 2.
        Assert.True(panel == null || panel.totalBet.Text == "=4");
    }

    [Fact]
    public void The_camera_locked_over_the_crane_is_released_when_the_race_starts_at_once_after_the_last_marble()
    {
        var state = MassiveRace();
        var cam = new GameObject("camera").AddComponent<CameraFollow>();
        state.cameraFollow = cam;
        bool completed = false;
        PopupSelectGroup.show(() => completed = true);
        var p = h.Shown<PopupSelectGroup>();
        while (p.ballsAvailable.Count > 1) p.pickBall(11, false);
        // The hold is set by hand while one marble is still free, so it is in force when FillCrane
        // gives out the last one.
        cam.locked = true;
        cam.priority_position = Vector3.One;
        // the last marble goes with the recording loaded: the race starts before a second of buying has passed
        FillCrane(p, 11);
        p.dropTimer = 0f;
        h.Game.FramesUntil(() => completed, 30);
        // Both parts of the hold must go: the lock, and the position, which returns to
        // INVALID_POSITION.
        Assert.False(cam.locked);
        Assert.Equal(CameraFollow.INVALID_POSITION, cam.priority_position);
    }

    [Fact]
    public void A_bet_the_economy_refuses_takes_nothing_and_the_players_marbles_race_without_a_bet()
    {
        var state = MassiveRace();
        bool completed = false;
        PopupSelectGroup.show(() => completed = true);
        var p = h.Shown<PopupSelectGroup>();
        p.BuyMarble();
        p.MultiplyCoins();             // a bet of 4
        // Lowered after the bet of 4 was accepted on screen, so the shortage first matters when
        // the coins are taken at the start.
        Inventory.coins = 3;           // spent elsewhere before the start
        FillCrane(p, 11);
        h.Game.FramesUntil(() => completed, 120);

        // The refusal is all or nothing: the 3 coins stay and the player gets no entry, while
        // bidder 11 keeps its bet and the race still starts.
        Assert.Equal(3, Inventory.coins);
        Assert.False(state.massiveBets.ContainsKey(PLAYER));
        Assert.True(state.massiveBets.ContainsKey(11));
    }

    [Theory]
    [InlineData(0)]   // an empty download
    [InlineData(64)]  // bytes that are no recording
    public void A_recording_that_cannot_be_used_is_a_failed_attempt_retried_and_the_race_waits(int size)
    {
        MassiveRace();
        var p = OpenBetting();
        // Clearing the wait first means that a value above zero later shows a newly scheduled
        // attempt.
        p._retry = 0;
        // Size 0 hands over an empty array and size 64 a block of 0xFF bytes. Both arrive through
        // the completion call, so it is the content that must be rejected, not the transfer.
        p.OnLoadComplete(Enumerable.Repeat((byte)0xFF, size).ToArray());
        h.Game.FramesUntil(() => p._retry > 0, 60);
        Assert.False(p._raceLoaded);
        Assert.True(p.IsVisible());
    }

    [Theory]
    [InlineData("", "")]                                     // offline: no start-up was accepted
    [InlineData("http://10.0.0.7/m ({0}).bytes", "5")]        // plain HTTP off the machine
    public void Downloads_that_keep_failing_are_tried_again_after_the_wait_without_end_and_the_race_still_starts(string massiveUrl, string total)
    {
        MassiveRace();
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total, profile.startupLambdaLoaded) = (massiveUrl, total, massiveUrl.Length > 0);
        bool completed = false;
        PopupSelectGroup.show(() => completed = true);
        var p = h.Shown<PopupSelectGroup>();    // every download fails
        // Frame numbers at which failedAttempts was seen to rise, used below to measure the wait
        // between attempts.
        var failedAt = new List<int>();
        int frame = 0, seen = p.failedAttempts;
        const int TRIES = 30;
        h.Game.FramesUntil(() =>
        {
            // The frame count relies on this condition being evaluated once per frame. It ends the
            // wait at the thirtieth failure, and the frame limit passed after it bounds how slow
            // the retries may be.
            frame++;
            if (p.failedAttempts > seen) { seen = p.failedAttempts; failedAt.Add(frame); }
            return failedAt.Count == TRIES;
        }, (TRIES + 1) * (PopupSelectGroup.RETRY_FRAMES + 5));
        // Pairs each failure with the following one and takes the distance: failures seen at
        // frames 40 and 400 would give a gap of 360. A gap shorter than RETRY_FRAMES means the
        // wait was skipped.
        Assert.All(failedAt.Zip(failedAt.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= PopupSelectGroup.RETRY_FRAMES, "tried again after " + gap + " frames"));
        Assert.True(p.IsVisible() && p._retry > 0);
        // Repeated failures must not bring up an error dialog; a popup that Get does not find
        // yields null and counts as not visible.
        Assert.False(Popups.Get(typeof(PopupGenericInfo))?.IsVisible() ?? false);
        Assert.Equal(1000, Inventory.coins);

        // the screen still closes itself once the race can start
        FillCrane(p, 11);
        h.Game.FramesUntil(() => completed, PopupSelectGroup.RETRY_FRAMES * 4);
        Assert.False(p.IsVisible());
        // The player neither bought nor raised here, so the starting bet of one marble at stake 1
        // is what gets taken.
        Assert.Equal(1000 - 1, Inventory.coins);
    }

    /// <summary>
    /// The three templates hold an index other than 0, an unclosed brace and a letter in place of a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{1}")]
    [InlineData("{0")]
    [InlineData("{x}")]
    public void A_massive_address_the_index_cannot_fill_fails_once_then_the_bucket_serves_and_the_race_loads(string placeholder)
    {
        MassiveRace();
        Economy.Progression.ActiveLevel = Economy.Progression.MASSIVE_LEVEL_NUMBER;
        byte[] recording = PlaybackTests.Recording();
        // One local server answers any address with the same recording, so the request path is
        // what tells the profile's address from the bucket.
        using var server = new LoopbackHttpServer { Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(200, recording)) };
        Application.Options.Server = server.Url;
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total, profile.startupLambdaLoaded) = (server.Url + "m (" + placeholder + ").bytes", "5", true);
        var p = OpenBetting();
        int failures = 0, seen = 0;
        h.Game.FramesUntil(() =>
        {
            // Counts rises rather than reading the final value. Because seen also follows the
            // counter down, a reset after a successful load would not hide the failure.
            if (p.failedAttempts > seen) failures++;
            seen = p.failedAttempts;
            return p._raceLoaded;
        }, PopupSelectGroup.RETRY_FRAMES * 20, () => string.Join("\n", h.Game.Lines.TakeLast(15)));

        Assert.Equal(1, failures);
        Assert.Equal(1, h.Game.Lines.Count(l => l.Contains("WWW Error: Bad massive address")));
        // The single GET goes to the bucket path, so the malformed address caused no request of
        // its own. Paths are unescaped first because a space travels percent-encoded.
        var downloads = server.Requests.Where(r => r.Method == "GET").Select(r => Uri.UnescapeDataString(r.Path)).ToList();
        Assert.StartsWith("/bucket/massive/m (", Assert.Single(downloads));
        Assert.Equal(recording, SimulationControl.payload);
    }

    [Fact]
    public void A_recording_still_being_made_is_waited_for_and_never_counts_as_a_failed_attempt()
    {
        MassiveRace();
        // A 503 with Retry-After plays the bucket whose recording is not ready yet.
        using var bucket = new LoopbackHttpServer { Handler = _ => Task.FromResult(new LoopbackHttpServer.Response(503, Array.Empty<byte>(), "Retry-After: 5")) };
        // With a total of 1000000, equal request paths at the end can hardly be chance.
        var profile = GameData.instance.playerProfile;
        (profile.massive_url, profile.massive_total, profile.startupLambdaLoaded) = (bucket.Url + "m{0}", "1000000", true);
        // The wait is static and would carry over into other tests, so it is saved here and put
        // back in the finally block.
        float every = ServerCall.MassiveBusyRetrySeconds;
        try
        {
            ServerCall.MassiveBusyRetrySeconds = 0.05f;
            var p = OpenBetting();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The busy wait is measured in seconds, so frames alone may not get through it; each
            // round also sleeps 2 ms. The 20 second limit turns a hang into a failure that reports
            // how many requests arrived.
            while (bucket.Requests.Count < 6)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the bucket was asked " + bucket.Requests.Count + " times");
                h.Game.Frames(1);
                Thread.Sleep(2);
            }
            Assert.Equal(0, p.failedAttempts);
            Assert.True(p.IsVisible());
            // the recording being made is the one asked for again
            Assert.Single(bucket.Requests.Select(r => r.Path).Distinct());
        }
        finally { ServerCall.MassiveBusyRetrySeconds = every; }
    }

    // ----- the result -----

    static readonly Dictionary<byte, int> Bets = new() { [PLAYER] = 5, [10] = 2, [11] = 100 };

    /// <summary>
    /// Mesh 11 has a stake of 100, so a multiplier of 3 gives 300. Mesh 40 is missing from Bets and
    /// must give 0 rather than throw.
    /// </summary>
    [Theory]
    [InlineData(PLAYER, 1, 5)]
    [InlineData(PLAYER, 100, 500)]
    [InlineData((byte)11, 3, 300)]
    [InlineData((byte)40, 50, 0)]    // an owner without a row has no bet
    public void A_prize_is_the_stake_times_the_positions_multiplier(byte mesh, int multiplier, int prize) =>
        Assert.Equal(prize, MassivePrizeRow.Prize(Bets, mesh, multiplier));

    /// <summary>
    /// The multipliers used here are 100 for first place, 50 for second, 25 for third and 1 for
    /// tenth. With a stake of 5, player marbles in first and third place win 500 + 125 = 625. The
    /// list stops at 10 rows, so 12 or 13 finishers still give 10.
    /// </summary>
    public static TheoryData<byte[], int, int, int> Outcomes => new()
    {
        // finishers' meshes in order, rows listed, the player's marbles among them, total won
        { new byte[] { 10, 11, 40 }, 3, 0, 0 },
        { new byte[] { PLAYER, 10, PLAYER }, 3, 2, 5 * 100 + 5 * 25 },
        { new byte[] { 40, PLAYER }, 2, 1, 5 * 50 },
        { Enumerable.Range(0, 12).Select(i => i == 9 ? PLAYER : (byte)(20 + i)).ToArray(), 10, 1, 5 * 1 },
        { new byte[] { PLAYER, PLAYER }.Concat(Enumerable.Repeat((byte)40, 11)).ToArray(), 10, 2, 5 * 100 + 5 * 50 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_result_lists_the_common_count_and_credits_the_players_prizes_when_it_opens(byte[] order, int listed, int mine, int won)
    {
        var state = MassiveRace();
        // The bets must be in place before show, because the winnings are worked out and credited
        // when the popup opens.
        state.massiveBets = new Dictionary<byte, int>(Bets);
        var finishers = order.Select(m => new PopupWonGolden.Finisher(m, "n" + m)).ToList();
        PopupWonGolden.show(null, finishers);
        var p = h.Shown<PopupWonGolden>();
        Assert.Equal((mine, won), (p._winningBalls, PopupWonGolden.TotalWon));
        Assert.Equal(1000 + won, Inventory.coins);

        // The rows are checked only once the close button is up, since they need not be filled as
        // soon as the popup is shown.
        h.Game.FramesUntil(() => PopupStyle.IsShown(p.closebutton), 200);
        Assert.Equal(listed, p.rows.Count(r => r.GameObject.ActiveSelf));
        for (int i = 0; i < listed; i++)
        {
            var row = p.rows[i];
            Assert.Equal(order[i] == PLAYER, row.IsLocalPlayer);
            Assert.Equal(order[i] == PLAYER ? MassivePrizeRow.green : MassivePrizeRow.white, row.background.Color);
            Assert.Equal(MassivePrizeRow.Prize(Bets, order[i], PopupWonGolden.MULTIPLIERS[i]), row._prize);
        }
        // the coins flying on screen credit nothing more
        h.Game.Frames(300);
        Assert.Equal(1000 + won, Inventory.coins);
        Assert.Equal(GameUtils.formatThousands(1000 + won, false), p.coinsAmount.Text);
    }

    [Fact]
    public void The_result_lists_the_finishers_in_finishing_order_not_the_boards_row_kept_for_the_player()
    {
        var state = MassiveRace();
        state.massiveBets = new Dictionary<byte, int>(Bets);
        var board = state.finishLineManager;
        // Six rows for 60 finishers force the board to choose whom its last row shows.
        board.rows = Enumerable.Range(0, 6).Select(i => new GameObject("Row" + i).AddComponent<Rolvex.Menu.PlayerFinishLineRow>()).ToArray();
        board.reset();
        // the player's marble is 52nd: the board shows it in its last row all the same
        var order = Enumerable.Range(0, 60).Select(i => i == 51 ? PLAYER : (byte)(10 + i % 3)).ToList();
        foreach (byte m in order) board.showNext(m == PLAYER, null, null, MassivePositionPanel.GetBallName(m), m, Track.LevelType.MASSIVE);
        Assert.Equal(PLAYER, board.rows[5].meshID);

        // FinishersOf yields the true first six, meshes 10, 11, 12 and the same again, although
        // the board's sixth row holds the player. Taking the rows as they stand would list the
        // player's 52nd marble as sixth.
        var finishers = PopupWonGolden.FinishersOf(board);
        Assert.Equal(order.Take(6), finishers.Select(f => f.meshID));
        Assert.Equal(new[] { "Ann", "Bob", "Cy", "Ann", "Bob", "Cy" }, finishers.Select(f => f.playerName));
        PopupWonGolden.show(null, finishers);
        var p = h.Shown<PopupWonGolden>();
        Assert.Equal((0, 0), (p._winningBalls, PopupWonGolden.TotalWon));
        Assert.Equal(1000, Inventory.coins);
    }

    [Fact]
    public void Closing_the_result_before_the_coins_land_loses_no_prize()
    {
        var state = MassiveRace();
        state.massiveBets = new Dictionary<byte, int>(Bets);
        bool closed = false;
        PopupWonGolden.show(() => closed = true, new[] { new PopupWonGolden.Finisher(PLAYER, "Me") });
        var p = h.Shown<PopupWonGolden>();
        // Dismissed as soon as it is shown, with the coins still to fly. The 5 x 100 = 500 must be
        // booked all the same, and the 200 extra frames show that it is not paid twice.
        p.dismiss();
        h.Game.FramesUntil(() => closed, 120);
        h.Game.Frames(200);
        Assert.Equal(1000 + 500, Inventory.coins);
    }

    // ----- the position panel -----

    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    [InlineData(11, "11TH")]
    [InlineData(12, "12TH")]
    [InlineData(13, "13TH")]
    [InlineData(21, "21ST")]
    [InlineData(22, "22ND")]
    [InlineData(99, "99TH")]
    public void Positions_carry_their_english_ordinal(int position, string text) =>
        Assert.Equal(text, MassivePositionPanel.Ordinal(position));

    [Fact]
    public void The_panel_names_the_leader_and_the_players_place_and_goes_when_the_leader_finishes()
    {
        var state = MassiveRace();
        // A panel belonging to the current AssetsManager is used if there is one; otherwise a
        // separate one is built.
        var panel = MassivePositionPanel.Of(AssetsManager.instance) ?? BuildPanel();
        var leader = state.balls[5];
        leader.meshID = 10;
        // The panel takes its first line from ballPositionFirst and the player's line from
        // selectedGroupBall, so both are set before refresh.
        state.ballPositionFirst = leader;
        var mine = state.balls[6];
        mine.meshID = PLAYER;
        mine.racePosition = 12;
        state.selectedGroupBall = mine;

        panel.refresh();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(("Ann", "Me", "12TH"), (panel.player1st.Text, panel.player2nd.Text, panel.player2ndPosition.Text));
        Assert.True(panel.player2nd.Transform.Parent.GameObject.ActiveSelf);

        mine.meshID = 10;          // one of the player's own marbles leads: no second line
        // Making 10 the player's mesh turns the leader, which already wears it, into the player's
        // own marble, so its name changes from Ann to Me.
        User.SetBallPlayer(10);
        panel.refresh();
        Assert.Equal("Me", panel.player1st.Text);
        Assert.False(panel.player2nd.Transform.Parent.GameObject.ActiveSelf);

        // A finished leader hides the whole panel, not only its own line.
        leader.reachedFinishLine = true;
        panel.refresh();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the HUD its own AssetsManager and canvas, then finds the panel through Of, so the test
    /// gets it by the same lookup in both cases.
    /// </summary>
    static MassivePositionPanel BuildPanel()
    {
        var assets = new GameObject("assets").AddComponent<AssetsManager>();
        MassiveHud.Build(assets, Ui.Node(Ui.Canvas("HUD", 10), "SafeArea"));
        return MassivePositionPanel.Of(assets);
    }
}
