/*
 * Runs the funnel dashboard against a scripted count server and checks texts, bar fills and
 * requests once its loading phase reaches END. Labels and images are bare objects wired in by
 * hand, one for each step of the three funnels.
 */
using Rolvex.Engine;
using Rolvex.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Online;

public class FunnelDashboardTests
{
    [Fact]
    public void RowsFillOneStepAtATimeAgainstTheFirstAndAFailedCountIsAskedAgain()
    {
        using var game = new GameFixture();
        int failures = 1;
        using var server = new ScriptedServer
        {
            Handler = r =>
            {
                string step = r["svalue"].Split('|')[0];
                // The countdown is reached just for step 2 of madness, so that step's first
                // request fails and its repeat gets a normal answer.
                if (r["pvalue"] == "madness" && step == "2" && failures-- > 0) return new ScriptedServer.Answer(500, "");
                // Step 1 answers 1000 and later steps use whole division: step 2 gives 250 and
                // step 5 gives 100, shown as 25% and 10% of the first.
                return new ScriptedServer.Answer(200, "r=" + (step == "1" ? "1000" : (1000 / int.Parse(step) / 2).ToString()));
            },
        };
        var dashboard = new GameObject("dashboard").AddComponent<AnalyticsTest>();
        Label L() => new GameObject("t").AddComponent<Label>();
        Image B() => new GameObject("b").AddComponent<Image>();
        dashboard.refresh = L();
        dashboard.startup = new[] { L(), L() };
        dashboard.madness = new[] { L(), L(), L(), L() };
        dashboard.wheel = new[] { L(), L(), L(), L(), L() };
        dashboard.startup_bars = new[] { B(), B() };
        dashboard.madness_bars = new[] { B(), B(), B(), B() };
        dashboard.wheel_bars = new[] { B(), B(), B(), B(), B() };

        game.FramesUntil(() => dashboard.phase == AnalyticsTest.LoadingPhase.END, 1200);
        Assert.Equal(("app starts: 1,000 (100%)", "menu loaded: 250 (25.00%)"), (dashboard.startup[0].Text, dashboard.startup[1].Text));
        Assert.Equal(("payload loaded: 250 (25.00%)", 0.25f), (dashboard.madness[1].Text, dashboard.madness_bars[1].FillAmount));
        Assert.Equal("spin again 5: 100 (10.00%)", dashboard.wheel[4].Text);
        // Two requests for this step: the one that failed and the one that asked again.
        Assert.Equal(2, server.Requests("count/").Count(r => r["pvalue"] == "madness" && r["svalue"].StartsWith("2|")));
        Assert.EndsWith(" secs.", dashboard.refresh.Text);
        Assert.All(server.Requests("count/"), r => Assert.Equal((AnalyticsTest.TABLE_NAME, "Id", "signature"), (r["tname"], r["pkey"], r["skey"])));
    }
}
