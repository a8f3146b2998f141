using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

/// <summary>Local notifications, the social network's sign-in and events, the safe-area offset.</summary>
public class PlatformServicesTests
{
    /// <summary>
    /// A notification without a type entry yields null here and so matches no kind.
    /// </summary>
    static IReadOnlyList<LocalNotification> Scheduled(string type) =>
        SdkStandIns.Notifications.Scheduled.Where(n => n.UserInfo.GetValueOrDefault("type") == type).ToList();

    [Fact]
    public void ANewChestOrEnergyReminderReplacesThePendingOneOfItsKind()
    {
        using var game = new GameFixture();
        var soon = DateTime.Now.AddHours(1);
        NotificationsManager.ScheduleChestNotification(soon);
        NotificationsManager.ScheduleChestNotification(soon.AddHours(1));
        NotificationsManager.ScheduleEnergyNotification(soon);
        var chest = Assert.Single(Scheduled("chest"));
        // The one left is the later request, two hours from now, and the stored id has to be its
        // id so that a further request can replace it.
        Assert.Equal((soon.AddHours(1), User.ReadChestNotifId(), NotificationsManager.CHEST_NOTIFICATION_BODY, "rolvex_chest"),
            (chest.FireDate, chest.Id, chest.Body, chest.Tag));
        Assert.Equal(User.ReadEnergyNotifId(), Assert.Single(Scheduled("energy")).Id);

        // opened from the chest reminder: the start's telemetry, its id is forgotten, the energy one stays
        var (tracking, _) = TelemetryTests.Senders();
        game.Frames(1);
        // Init reads both launch values, so they are set before it is called.
        SdkStandIns.Notifications.LaunchedFromLocal = chest;
        SdkStandIns.Notifications.LaunchedFromRemote = "Come back!";
        new NotificationsManager().Init();
        Assert.Equal("", User.ReadChestNotifId());
        Assert.NotEqual("", User.ReadEnergyNotifId());
        var launch = Assert.Single(tracking.Queue, f => f.type == "l_n_launch");
        // The second value is the reminder's fire time as digits only: 3:04:05 on 2 January 2026
        // would be 20260102030405.
        Assert.Equal(("chest", chest.FireDate.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)), (launch.v1, launch.v2));
        Assert.Contains(game.Lines, l => l == "[Notifications] Launched with local notification > " + NotificationsManager.CHEST_NOTIFICATION_BODY);
        Assert.Contains("[Notifications] Launched with REMOTE notification > Come back!", game.Lines);
    }

    [Theory]
    [InlineData(10.0, true)]
    [InlineData(31.0, false)]
    [InlineData(null, true)]
    public void TheDailyReminderIsScheduledOnceADayAfterAFirstPlayOfTheLastHalfMinute(double? secondsSinceFirstPlay, bool scheduled)
    {
        using var game = new GameFixture();
        // whole seconds, as the prefs keep them; the stand-in lists only reminders still ahead of the real clock
        var now = DateTime.Today.AddHours(DateTime.Now.Hour);
        // Null stands for a stored date that can't be read, which counts as a first play right
        // now.
        if (secondsSinceFirstPlay.HasValue) User.WriteDateTimeToPrefs(User.FIRST_PLAY_KEY, now.AddSeconds(-secondsSinceFirstPlay.Value));
        else GamePrefs.SetString(User.FIRST_PLAY_KEY, "not a date");
        NotificationsManager.ScheduleSecondDayNotification(now);
        // The same call again must not add a second reminder.
        NotificationsManager.ScheduleSecondDayNotification(now);
        var daily = Scheduled("daily");
        Assert.Equal(scheduled ? 1 : 0, daily.Count);
        // The reminder is due one day after the first play, not after the call: played 10 seconds
        // ago, it fires in a day less 10 seconds.
        if (scheduled) Assert.Equal(now.AddSeconds(-(secondsSinceFirstPlay ?? 0)).AddDays(1), daily[0].FireDate);
    }

    [Fact]
    public void TheSocialSignInStoresTheProfileAndOnlyASignedInPlayerSendsTheRewardedVideoEvent()
    {
        using var game = new GameFixture();
        var social = SdkStandIns.SocialNetwork;
        social.User = new SocialUser("77", "Ren\\u00e9e", "renee@example.com");
        var fb = new FacebookManager(null);
        // Sent before the sign-in, this event has to be left out, while the level start goes
        // through. The list below therefore holds one of each.
        fb.trackRewardedVideo();
        fb.trackStartLevel("3");
        game.Frames(1);
        var results = new List<(string, bool)>();
        fb.login((kind, ok) => results.Add((kind, ok)));
        game.Frames(3);
        Assert.Equal(new[] { ("facebook", true) }, results);
        Assert.Equal(("77", "Renée", "renee@example.com"), (User.ReadFBId(), User.ReadFBName(), User.ReadFBEmail()));
        fb.trackRewardedVideo();
        Assert.Equal(new[] { "start_level", "watched_rewarded_video" }, social.AppEvents.Select(e => e.Name));
        // first_name leads the list whatever is granted. email and user_birthday add a field of
        // the same name; public_profile, user_friends and openid add none.
        Assert.Equal("first_name,email", fb.ProfileFields(new[] { "public_profile", "email", "user_friends" }));
        Assert.Equal("first_name,user_birthday", fb.ProfileFields(new[] { "openid", "user_birthday" }));
    }

    // a text whose escape is no character (a lone UTF-16 half) is left out alone; without a readable id nothing is kept
    [Theory]
    [InlineData("{\"id\": \"77\", \"first_name\": \"Zo\\ud800\", \"email\": \"z@example.com\"}", "77", "", "z@example.com")]
    [InlineData("{\"id\": \"77\", \"first_name\": \"Ren\\u00e9e\", \"email\": \"\\udc00\"}", "77", "Renée", "")]
    [InlineData("{\"id\": \"7\\udfff\", \"first_name\": \"Zoe\"}", "", "", "")]
    [InlineData("{\"id\": \"77\", \"i\\ud800\": 1}", "", "", "")]
    [InlineData("{\"id\": 77", "", "", "")]
    public void A_profile_reply_keeps_what_reads_and_drops_the_rest(string raw, string id, string name, string mail)
    {
        using var game = new GameFixture();
        // A bad escape empties its whole text: "Zo" followed by a lone half gives "", not "Zo". A
        // bad escape in a property's name, or an object cut short, drops even an id that could be
        // read.
        new FacebookManager(null).StoreProfile(raw);
        Assert.Equal((id, name, mail), (User.ReadFBId(), User.ReadFBName(), User.ReadFBEmail()));
    }

    [Theory]
    [InlineData("samsung SM-G975F", true, true, -180f)]
    [InlineData("samsung SM-G975F", true, false, 0f)]
    [InlineData("SM-G975F", true, true, 0f)]
    [InlineData("Desktop", true, true, 0f)]
    [InlineData("samsung SM-G975F", false, true, 0f)]
    public void ThePanelMovesLeftOnceOnlyOnTheOnePhoneWithAShorterSafeArea(string model, bool notched, bool conformY, float x)
    {
        using var game = new GameFixture();
        SdkStandIns.Device.Model = model;
        // Leaves 40 pixels out of the screen's height; without this the device reports no shorter
        // area.
        if (notched) SdkStandIns.Device.ReportedSafeArea = new RectF(0, 40, Screen.Width, Screen.Height - 40);
        var go = new GameObject("Panel");
        // The object stays inactive until ConformY is set, so the component starts up with the
        // tested value.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var safe = go.AddComponent<SafeAreaSamsungS10>();
        safe.ConformY = conformY;
        go.SetActive(true);
        // Several frames show that the shift happens once: repeated in each frame, -180 would grow
        // to -540.
        game.Frames(3);
        Assert.Equal(new Vector2(x, 0f), go.GetComponent<RectTransform>().AnchoredPosition);
        // The component switches itself off in every case, whether it moved the panel or not.
        Assert.False(safe.Enabled);
    }
}
