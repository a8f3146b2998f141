using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Sdk;

public class PlatformStandInTests
{
    [Fact]
    public void Notifications_are_kept_in_a_file_until_cancelled_or_shown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rolvex-notif-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "notifications.json");
        // A fixed noon keeps due times independent of the real clock: energy falls due at 13:00,
        // chest at 14:00 and daily at noon the next day.
        var now = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local);
        try
        {
            var first = new LocalNotificationsStandIn(file) { Now = () => now };
            string chest = first.ScheduleLocalNotification(new LocalNotification { Body = "chest", FireDate = now.AddHours(2), UserInfo = { ["type"] = "chest" } });
            string energy = first.ScheduleLocalNotification(new LocalNotification { Body = "energy", FireDate = now.AddHours(1) });
            string daily = first.ScheduleLocalNotification(new LocalNotification { Body = "daily", FireDate = now.AddDays(1) });
            Assert.Equal(3, new[] { chest, energy, daily }.Distinct().Count());
            first.CancelLocalNotification(energy);

            // A second instance on the same file, with its clock at 15:00. Energy was cancelled
            // and chest is already past due, so only daily still counts as scheduled.
            var later = new LocalNotificationsStandIn(file) { Now = () => now.AddHours(3) };
            var left = Assert.Single(later.Scheduled);
            Assert.Equal((daily, now.AddDays(1)), (left.Id, left.FireDate));
            later.ClearShownNotifications();
            // The new id must differ even from those of cancelled and cleared entries, so ids are
            // not reused after a reload.
            string next = later.ScheduleLocalNotification(new LocalNotification { Body = "again", FireDate = now.AddDays(2) });
            Assert.DoesNotContain(next, new[] { chest, energy, daily });

            // The clock goes back to noon, when chest would again lie in the future. Its absence
            // shows that clearing removed it from the file, rather than the later clock merely
            // hiding it.
            var again = new LocalNotificationsStandIn(file) { Now = () => now };
            Assert.Equal(["daily", "again"], again.Scheduled.Select(n => n.Body));
            Assert.Empty(new LocalNotificationsStandIn(Path.Combine(dir, "none.json")).Scheduled);

            // An unreadable file counts as an empty schedule and must not throw, just like the
            // missing file above.
            File.WriteAllText(file, "{ not json");
            Assert.Empty(new LocalNotificationsStandIn(file) { Now = () => now }.Scheduled);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("https://example.com/privacy?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    public void The_url_opener_accepts_only_web_and_mail_addresses(string url, bool accepted)
    {
        var opener = new UrlOpenerStandIn();
        Assert.Equal(accepted, opener.Open(url));
        // Each call is recorded in exactly one of the two lists, so a refused address leaves a
        // trace as well.
        Assert.Equal(accepted ? 1 : 0, opener.Opened.Count);
        Assert.Equal(accepted ? 0 : 1, opener.Refused.Count);
    }

    [Fact]
    public void Platform_services_that_do_not_exist_here_answer_no()
    {
        var results = new List<(bool, string)>();
        var services = new GameServicesStandIn();
        services.Authenticate((ok, error) => results.Add((ok, error)));
        Assert.Equal([(false, GameServicesStandIn.UnavailableError)], results);
        Assert.False(services.IsAvailable || new AppleSignInStandIn().IsCurrentPlatformSupported);

        // The token starts as "none" so that the expected null can only come from the callback
        // having run.
        string token = "none", error = null;
        new LocalNotificationsStandIn(Path.Combine(Path.GetTempPath(), "unused.json")).RegisterForRemoteNotifications((t, e) => (token, error) = (t, e));
        Assert.Equal((null, LocalNotificationsStandIn.RemoteUnavailableError), (token, error));
    }
}
