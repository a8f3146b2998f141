/*
 * Writes the player's marble, count, stake and total into the panel built by MassiveHud, which
 * stays hidden until Fill activates it.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Dialogs;

/// <summary>The in-race panel of the player's bet in a massive race: marbles × stake = total.</summary>
public sealed class MassivePlayerBetPanel : Component
{
    public Label bet, coins, totalBet;
    public UIBall ball;

    public static MassivePlayerBetPanel Of(AssetsManager assets) => assets?.massivePlayerBetPanel?.GetComponent<MassivePlayerBetPanel>();

    public void Fill(byte marble, int count, int stake)
    {
        ball?.setUV(marble);
        bet.Text = count.ToString(CultureInfo.InvariantCulture);
        coins.Text = stake.ToString(CultureInfo.InvariantCulture);
        // The cast widens the product to long before multiplying, so a large bet does not overflow
        // int; 3 marbles at 50 give =150.
        totalBet.Text = "=" + GameUtils.formatThousands((long)count * stake, false);
        GameObject.SetActive(true);
    }
}
