/*
 * Checks how StaticSceneLoader.RestoreLocalDataFromServer turns a server reply into local
 * preferences. Reply builds a well-formed reply with a valid hash, and the tests vary one part of
 * it, then read the stored keys directly or through User and Objectives. An accepted reply returns
 * true and writes progress, currencies, marbles and stars; a refused one returns false, logs an
 * error and leaves the checked keys unset.
 */
using System.Collections.Specialized;
using Rolvex.Tests.Support;
using Rolvex.Core;
using Rolvex.Economy;
using Xunit;

namespace Rolvex.Tests.Startup;

public class RestoreTests
{
    /// <summary>A start-up reply with a matching currency hash; <paramref name="change"/> edits it afterwards.</summary>
    static NameValueCollection Reply(string level = "3", string stars = "a#b#c", string ready = "7%7C8", Action<NameValueCollection> change = null)
    {
        var salt = GameSettings.Salt().ToLowerInvariant();
        // The hashed digits are the reply's own fields run together: coins 120, diamonds 5, energy
        // 30, last_save 2016030112000 and tcounter 09, the zero included. Change one of these in
        // the query below and this text must change too, or the reply is refused.
        string hash = GameUtils.GetMD5Hash($"{salt}|120530201603011200009");
        var reply = GameUtils.parseKeyValueURL(
            $"last_unlocked_level={level}&collected_marbles=0%7C1%7C2&ready_marbles={ready}&energy=30&coins=120&diamonds=5" +
            $"&hash={hash}&total_crowns=25&total_stars=7&level_stars={stars}&last_save=2016030112000&tcounter=09&nickname=Zed");
        // The edit runs after hashing, so a changed hashed field no longer matches, while fields
        // outside the hash can be altered without upsetting it.
        change?.Invoke(reply);
        return reply;
    }

    /// <summary>
    /// The null default tells a level whose key was never written from one stored as empty text.
    /// </summary>
    static string Stars(int level) => GamePrefs.GetString($"STARS_LEVEL_{level}", null);

    [Fact]
    public void AcceptedReplyWritesProgressCurrenciesMarblesAndStars()
    {
        using var game = new GameFixture();
        Assert.True(StaticSceneLoader.RestoreLocalDataFromServer(Reply()));
        Assert.Equal((3, "a", "b", "c", (string)null), (User.ReadSavedProgressionLevel(), Stars(1), Stars(2), Stars(3), Stars(4)));
        Assert.Equal((120, 5, 30), (GamePrefs.GetInt("COINS"), GamePrefs.GetInt("DIAMONDS"), GamePrefs.GetInt("ENERGY")));
        // The reply's counter "09" is read as the decimal number 9 and stored one higher.
        Assert.Equal(10, GamePrefs.GetInt("TRANSACTIONS_COUNTER"));
        Assert.Equal("0|1|2", GamePrefs.GetString("COLLECTED_MARBLES"));
        Assert.Equal("7|8", GamePrefs.GetString("READY_TO_COLLECT_MARBLES"));
        // The reply carries 25 crowns but TotalCrowns reads 20, while the 7 stars come back
        // unchanged.
        Assert.Equal((20, 7), (Objectives.TotalCrowns, Objectives.TotalStars));
        Assert.Equal("Zed", User.ReadPlayerNickname());
    }

    /// <summary>
    /// Entries belong to levels by position, so "a##c" leaves level 2 unset and still gives c to
    /// level 3. Level 2 with three entries drops the third, and a list that is too short or has
    /// empty entries writes nothing for the levels it lacks.
    /// </summary>
    [Theory]
    [InlineData("2", "a#b#c", "a,b,-")]
    [InlineData("3", "#", "-,-,-")]
    [InlineData("3", "a##c", "a,-,c")]
    [InlineData("3", "a", "a,-,-")]
    public void LevelStarsAreWrittenUpToTheRestoredLevel(string level, string stars, string expected)
    {
        using var game = new GameFixture();
        Assert.True(StaticSceneLoader.RestoreLocalDataFromServer(Reply(level, stars)));
        Assert.Equal(expected, string.Join(",", Enumerable.Range(1, 3).Select(i => Stars(i) ?? "-")));
    }

    [Fact]
    public void ReadyMarblesNotAvailableStoresAnEmptyList()
    {
        using var game = new GameFixture();
        GamePrefs.SetString("READY_TO_COLLECT_MARBLES", "4");
        Assert.True(StaticSceneLoader.RestoreLocalDataFromServer(Reply(ready: "N/A")));
        // The earlier "4" must be overwritten, not merely ignored. With null as the default,
        // getting "" shows that the key still exists and holds an empty list.
        Assert.Equal("", GamePrefs.GetString("READY_TO_COLLECT_MARBLES", null));
    }

    [Theory]
    [InlineData(null, "Zed")]
    [InlineData("", "Zed")]
    [InlineData("YOU!", "Zed")]
    [InlineData("Mia", "Mia")]
    public void OnlyADefaultOrEmptyNicknameIsReplaced(string stored, string expected)
    {
        using var game = new GameFixture();
        // A null case leaves the key unset, which differs from storing an empty name; both give
        // way to the server's "Zed", as does the default "YOU!".
        if (stored != null) User.SetPlayerNickname(stored);
        StaticSceneLoader.RestoreLocalDataFromServer(Reply());
        Assert.Equal(expected, User.ReadPlayerNickname());
    }

    /// <summary>
    /// Each row spoils one aspect of a good reply. The hash comparison is case-sensitive, and "7x"
    /// sits in total_stars, which is not hashed, so there it is the number check that must refuse
    /// the reply. The missing-keys message lists the received keys in reply order.
    /// </summary>
    public static IEnumerable<object[]> Refused() => new[]
    {
        new object[] { "hash in upper case", (Action<NameValueCollection>)(r => r["hash"] = r["hash"].ToUpperInvariant()), "Invalid currency values received" },
        new object[] { "missing keys", (Action<NameValueCollection>)(r => { r.Remove("tcounter"); r.Remove("level_stars"); }), "Not all keys present for local restore. received keys=last_unlocked_level,collected_marbles" },
        new object[] { "counter not a number", (Action<NameValueCollection>)(r => r["total_stars"] = "7x"), "Invalid numbers received for local restore: total_stars" },
        new object[] { "level not a number", (Action<NameValueCollection>)(r => r["last_unlocked_level"] = ""), "last_unlocked_level" },
    };

    [ExpectsLoggedError("local restore", "the refused replies are the case")]
    [ExpectsLoggedError("Invalid currency values received", "the refused replies are the case")]
    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusedReplyWritesNothing(string why, Action<NameValueCollection> change, string error)
    {
        using var game = new GameFixture();
        Assert.False(StaticSceneLoader.RestoreLocalDataFromServer(Reply(change: change)), why);
        // A reply must be checked in full before the first write, otherwise a bad late field would
        // leave a half-restored player.
        Assert.False(GamePrefs.HasKey("COINS") || GamePrefs.HasKey("TRANSACTIONS_COUNTER") || GamePrefs.HasKey("STARS_LEVEL_1")
                     || GamePrefs.HasKey(User.CURRENT_PROGRESSION_LEVEL_KEY) || GamePrefs.HasKey(User.PLAYER_NICKNAME_KEY), why);
        Assert.Contains(game.Lines, l => l.StartsWith("ERROR: ") && l.Contains(error));
    }
}
