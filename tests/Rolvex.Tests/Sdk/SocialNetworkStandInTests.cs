/*
 * Tests a simulated social network whose initialisation, login and profile query all answer later,
 * on a tick, and not inside the call. The first test reaches it through the engine loop, whose
 * frames do the ticking and whose static state must be reset afterwards. The others create their
 * own instance and tick it directly.
 */
using Rolvex.Tests.Support;
using System.Text.Json;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Sdk;

public class SocialNetworkStandInTests
{
    [Fact]
    public void It_initialises_on_the_next_frame_not_logged_in()
    {
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(TestEngine.RunDir, "rolvex-sdk") }, new HeadlessPlatform());
        try
        {
            var social = SdkStandIns.SocialNetwork;
            int completions = 0;
            social.Init(() => completions++);
            Assert.False(social.IsInitialized);
            EngineLoop.Frame();
            Assert.Equal((1, true, false), (completions, social.IsInitialized, social.IsLoggedIn));
            // A further frame must not run the completion callback again.
            EngineLoop.Frame();
            Assert.Equal(1, completions);
        }
        finally { EngineLoop.Reset(); }
    }

    [Theory]
    [InlineData(SocialLoginOutcome.Success, true, false, false)]
    [InlineData(SocialLoginOutcome.Cancel, false, true, false)]
    [InlineData(SocialLoginOutcome.Error, false, false, true)]
    public void A_login_answers_as_configured(SocialLoginOutcome outcome, bool loggedIn, bool cancelled, bool error)
    {
        var social = new SocialNetworkStandIn { LoginOutcome = outcome };
        // A null completion callback is allowed; the tick after it finishes the initialisation
        // before the login is tried.
        social.Init(null);
        social.Tick(0f);
        var results = new List<SocialLoginResult>();
        social.LogInWithReadPermissions(["public_profile", "email"], results.Add);
        Assert.Empty(results);
        social.Tick(0f);
        var r = Assert.Single(results);
        // Cancelled and Error are separate signals: a cancelled login carries no error, and a
        // failed one is not marked as cancelled.
        Assert.Equal((loggedIn, cancelled, error), (social.IsLoggedIn, r.Cancelled, r.Error != null));
        Assert.False(string.IsNullOrEmpty(r.RawResult));
        // Without a token the comparison yields null, which counts as false, so the cancelled and
        // failed rows pass. On success the permissions must match in order as well.
        Assert.Equal(loggedIn, r.AccessToken?.Permissions.SequenceEqual(["public_profile", "email"]) ?? false);
    }

    [Theory]
    [InlineData(new[] { "public_profile", "email" }, true)]
    [InlineData(new[] { "public_profile" }, false)]
    public void The_profile_query_returns_the_fake_user_and_the_email_only_with_its_permission(string[] permissions, bool withEmail)
    {
        var social = new SocialNetworkStandIn { User = new SocialUser("42", "Zo\u00e9", "zoe@example.com") };
        social.Init(null);
        // Login and query are both issued before the first tick, so they wait behind the
        // initialisation; two ticks must be enough to answer everything.
        social.LogInWithReadPermissions(permissions, _ => { });
        string raw = null;
        // Both rows ask for the email, so its absence in the second comes from the permission that
        // was not granted.
        social.GraphGet("/me?fields=first_name,email", r => raw = r.RawResult);
        social.Tick(0f);
        social.Tick(0f);
        // Throws if no reply has arrived and raw is still null, or if a value in the reply is not
        // a JSON string.
        var reply = JsonSerializer.Deserialize<Dictionary<string, string>>(raw);
        Assert.Equal(("42", "Zo\u00e9"), (reply["id"], reply["first_name"]));
        Assert.Equal(withEmail, reply.ContainsKey("email"));
    }
}
