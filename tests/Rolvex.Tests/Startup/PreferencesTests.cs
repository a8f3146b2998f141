/*
 * Pins down how player data is kept in GamePrefs, both through its typed getters and through the
 * User helpers built on top of it. Each test opens its own GameFixture, writes raw values or calls
 * a User method, then reads back through the other layer, so the stored text format is checked as
 * well as the round trip. Key names and formats matter here because saves already on disk are read
 * with them.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Startup;

public class PreferencesTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    public void StoredIntegersReadAsBooleansOnlyWhenPositive(int stored, bool expected)
    {
        // The unset key gives the caller's default, 7, before anything is stored. The cases 2 and
        // -1 show the rule is "greater than zero", not "non-zero" or "equal to 1".
        using var game = new GameFixture();
        Assert.Equal(7, GamePrefs.GetInt("k", 7));
        GamePrefs.SetInt("k", stored);
        Assert.True(GamePrefs.HasKey("k"));
        Assert.Equal(expected, GamePrefs.GetBool("k"));
    }

    [Fact]
    public void ValuesSurviveASaveAndAFreshLoad()
    {
        using var game = new GameFixture();
        GamePrefs.SetInt("i", -3); GamePrefs.SetFloat("f", 0.1f); GamePrefs.SetString("s", "ü|,=");
        GamePrefs.Save();
        // Unload drops the values held in memory, so the reads below have to come from the saved
        // file. Without it the test would pass even if Save wrote nothing.
        Prefs.Unload();
        Assert.Equal((-3, 0.1f, "ü|,="), (GamePrefs.GetInt("i"), GamePrefs.GetFloat("f"), GamePrefs.GetString("s")));
        // No temporary file may be left beside prefs.json once a save is done.
        Assert.False(File.Exists(Path.Combine(game.DataDir, "prefs.json.tmp")));
    }

    [Fact]
    public void DatesAreStoredAsLocalBinaryAndReadBackAsTheSameInstant()
    {
        using var game = new GameFixture();
        // The extra 1234 ticks are 123.4 microseconds, so a format that stops at milliseconds
        // would fail the equality below.
        var date = new DateTime(2026, 7, 14, 9, 30, 15, DateTimeKind.Local).AddTicks(1234);
        User.WriteDateTimeToPrefs("d", date);
        string text = GamePrefs.GetString("d");
        // DateTime's binary form marks a local time in the top bit, which makes the number
        // negative. The low 62 bits hold the UTC ticks, hence the mask in the next check.
        Assert.StartsWith("-", text);
        Assert.Equal(date.ToUniversalTime().Ticks, long.Parse(text) & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.True(User.ReadDateTimeFromPrefs("d", out var read));
        Assert.Equal((date, DateTimeKind.Local), (read, read.Kind));
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData(null)]
    public void UnparsableOrMissingDateReadsAsNotFoundWithNow(string stored)
    {
        using var game = new GameFixture();
        if (stored != null) GamePrefs.SetString("d", stored);
        // A failed read still hands out the current time, so the result is bracketed by two clock
        // readings instead of being compared with one.
        var before = DateTime.Now;
        Assert.False(User.ReadDateTimeFromPrefs("d", out var read));
        Assert.InRange(read, before, DateTime.Now);
    }

    [Fact]
    public void FreshInstallReadsTheDefaults()
    {
        using var game = new GameFixture();
        Assert.Equal(("YOU!", 2, 1, "basic", -1, -1, "0", 0),
            (User.ReadPlayerNickname(), (int)User.ReadSettingsSound(), (int)User.ReadSettingsVibration(), User.ReadLoginType(),
             User.ReadMouseDoorNumber(), User.ReadPowerupEquipped(1, 3), User.ReadTimeTrialResult("2026/01/02"), User.ReadSavedProgressionLevel()));
        // An empty name that was stored is returned as it is; the default "YOU!" stands in only
        // when no name is stored.
        User.SetPlayerNickname("");
        Assert.Equal("", User.ReadPlayerNickname());
    }

    [Fact]
    public void AGuestNameIsDrawnOnceForTheDefaultNicknameAndKept()
    {
        using var game = new GameFixture();
        var names = Enumerable.Range(0, 20).Select(_ => User.ReadPlayerNicknameForCommunication()).ToList();
        Assert.Matches(@"^Guest_\d{4,6}$", names[0]);
        Assert.All(names, n => Assert.Equal(names[0], n));
        // The test never calls Save, so the guest name must have reached the disk as part of being
        // drawn. The nickname itself stays at its default, which keeps the guest name out of what
        // the player sees as their own.
        Assert.Contains(names[0], File.ReadAllText(Rolvex.Engine.Prefs.FilePath));
        Assert.Equal(User.DEFAULT_NICKNAME, User.ReadPlayerNickname());
        User.SetPlayerNickname("Ada");
        Assert.Equal("Ada", User.ReadPlayerNicknameForCommunication());
    }

    [Fact]
    public void NoticeListsAppendOnceAndRemoveOnlyListedIds()
    {
        using var game = new GameFixture();
        // The list is comma-separated text: "3,7" becomes "3,7,12", a second 12 is refused, 5 is
        // not listed so nothing is removed, and taking out 7 leaves 3 and 12 in order.
        GamePrefs.SetString(User.NEW_MARBLES_NOTIFICATIONS, "3,7");
        Assert.True(User.NotifyNewMarble(12));
        Assert.Equal("3,7,12", GamePrefs.GetString(User.NEW_MARBLES_NOTIFICATIONS));
        Assert.False(User.NotifyNewMarble(12));
        Assert.False(User.RemoveMarbleNotification(5));
        Assert.True(User.RemoveMarbleNotification(7));
        Assert.Equal(new[] { "3", "12" }, User.ReadMarblesNotifications());
        Assert.Empty(User.ReadPowersNotifications());
    }

    [Fact]
    public void ProgressionLevelIsSavedOnlyWithServicesAndLevelDataOutsideRandomPlay()
    {
        using var game = new GameFixture();
        // The conditions are lifted one after another: first there are no services or level data,
        // then both exist but random play blocks the save, and only the last call may write the
        // key.
        User.SaveCurrentProgressionLevel(4);
        Assert.False(GamePrefs.HasKey(User.CURRENT_PROGRESSION_LEVEL_KEY));
        new Rolvex.Engine.GameObject("services").AddComponent<Services>();
        LevelsManager.instance.initialise(0);
        LevelsManager.instance.playAnyAtRandom = true;
        User.SaveCurrentProgressionLevel(4);
        Assert.False(GamePrefs.HasKey(User.CURRENT_PROGRESSION_LEVEL_KEY));
        LevelsManager.instance.playAnyAtRandom = false;
        User.SaveCurrentProgressionLevel(4);
        Assert.Equal(4, User.ReadSavedProgressionLevel());
    }

    [Fact]
    public void SessionInfoKeepsTheDaysFirstSessionAndSetsTheCreationDate()
    {
        using var game = new GameFixture();
        var morning = DateTime.Today.AddHours(1);
        User.WriteDateTimeToPrefs(User.FIRST_DAILY_SESSION_KEY, morning);
        User.WriteDateTimeToPrefs(User.FIRST_PLAY_KEY, new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Local));
        User.UpdateSessionInfo();
        Assert.Equal(morning, User.FirstDailySession);
        Assert.Equal("2025/02/03", GameData.instance.playerProfile.create_date);

        // Yesterday at 23:00 can be just a few hours ago, yet it must be replaced: the calendar
        // date decides, not 24 elapsed hours. The new value has to reach both the property and the
        // preferences.
        User.WriteDateTimeToPrefs(User.FIRST_DAILY_SESSION_KEY, DateTime.Today.AddDays(-1).AddHours(23));
        User.UpdateSessionInfo();
        Assert.Equal(DateTime.Today, User.FirstDailySession.Date);
        Assert.True(User.ReadDateTimeFromPrefs(User.FIRST_DAILY_SESSION_KEY, out var stored) && stored.Date == DateTime.Today);
    }
}
