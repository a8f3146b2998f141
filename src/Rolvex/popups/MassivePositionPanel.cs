using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Dialogs;

/// <summary>The massive race's panel of who leads and where the player's marble is (every frame after 10 s of race time).</summary>
public sealed class MassivePositionPanel : Component
{
    public const string NOBODY = "- - -";
    public Label player1st, player2nd, player2ndPosition, player3rd, playerOther, playerOtherPosition;

    public static MassivePositionPanel Of(AssetsManager assets) => assets?.massivePositionPanel?.GetComponent<MassivePositionPanel>();

    public void refresh()
    {
        var state = RaceState.instance;
        var leader = state?.ballPositionFirst;
        if (leader == null || leader.reachedFinishLine)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        player1st.Text = NOBODY;
        player2nd.Text = NOBODY;
        player1st.Text = GetBallName(leader.meshID);
        var group = state.selectedGroupBall;
        bool playerLeads = group != null && group.meshID == leader.meshID;
        int position = group?.racePosition ?? 0;
        bool second = !playerLeads && position >= 1 && position <= 99;
        Line(player2nd, second);
        if (second)
        {
            player2nd.Text = GetBallName(group.meshID);
            player2ndPosition.Text = Ordinal(position);
        }
        Line(player3rd, false);
        Line(playerOther, false);
    }

    static void Line(Label text, bool shown) => text?.Transform.Parent?.GameObject.SetActive(shown);

    /// <summary>The position with its English ordinal suffix: 1ST, 2ND, 3RD, 4TH, 11TH, 12TH, 13TH, 21ST.</summary>
    public static string Ordinal(int position)
    {
        int lastTwo = position % 100, last = position % 10;
        string suffix = lastTwo is 11 or 12 or 13 ? "TH" : last switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return position.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The player's nickname for the player's marble, else the bidder's name.</summary>
    public static string GetBallName(byte meshID) =>
        meshID == User.ReadBallPlayer() ? User.ReadPlayerNickname() : Names.MassiveNames.GetValueOrDefault(meshID, "");
}
