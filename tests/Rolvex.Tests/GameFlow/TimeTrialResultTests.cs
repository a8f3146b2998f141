using Rolvex.fsm;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>How a finished time trial is judged against its challenge and described against the day's best run.</summary>
public class TimeTrialResultTests
{
    [Theory]
    // player, challenge (hundredths; 0: no challenge), the failed card
    [InlineData(2000, 0, false)]
    [InlineData(999, 1000, false)]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, true)]
    [InlineData(995, 1005, false)]
    public void A_run_fails_a_challenge_it_is_not_faster_than(int player, int challenge, bool fails) =>
        Assert.Equal(fails, ShowCompletedObjectivesPopupAction.FailsChallenge(player, challenge));

    [Theory]
    [InlineData(995, 1005, "Ann", ShowCompletedObjectivesPopupAction.TOP_TEXT)]
    [InlineData(1000, 1000, "Ann", ShowCompletedObjectivesPopupAction.TOP_TEXT)]
    [InlineData(1005, 995, "Ann", "ALTHOUGH 'Ann' SUBMITTED AN EVEN FASTER RESULT <color=#11AA66>9\"95</color>")]
    // a reply without a best run's duration: the player is not top
    [InlineData(1873, 0, "", "ALTHOUGH '' SUBMITTED AN EVEN FASTER RESULT <color=#11AA66>0\"00</color>")]
    public void The_end_card_says_whether_the_run_is_the_days_best(int player, int best, string name, string text) =>
        Assert.Equal(text, ShowCompletedObjectivesPopupAction.Describe(player, best, name));

    [Theory]
    [InlineData(23, 45, "2345")]
    [InlineData(9, 5, "905")]
    [InlineData(120, 0, "12000")]
    public void The_uploaded_duration_is_the_total_of_hundredths(int secs, int cent, string text) =>
        Assert.Equal(text, ShowCompletedObjectivesPopupAction.DurationText(secs, cent));
}
