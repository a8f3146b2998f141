using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Economy;

/// <summary>Level objectives: the saved crown and star totals.</summary>
public static class Objectives
{
    public const string TOTAL_CROWNS_KEY = "TOTAL_CROWNS";
    public const string TOTAL_STARS_KEY = "TOTAL_STARS";

    public static int TotalCrowns => GamePrefs.GetInt(TOTAL_CROWNS_KEY, 0);
    public static int TotalStars => GamePrefs.GetInt(TOTAL_STARS_KEY, 0);

    /// <summary>Stores the crown total, capped at the chest's size.</summary>
    public static void SaveTotalCrowns(int value) => GamePrefs.SetInt(TOTAL_CROWNS_KEY, Math.Min(Collectibles.MAX_CROWNS_IN_CHEST, value));

    public static void SaveTotalStars(int value) => GamePrefs.SetInt(TOTAL_STARS_KEY, value);

    /// <summary>Crowns won on the track just finished.</summary>
    public static int CrownsWonThisTrack;

    /// <summary>Marks the active objectives that are not completed as ended (the level objectives are kept by a later subsystem; none are active here).</summary>
    public static void EndLevelObjectives() { }

    /// <summary>Adds this track's crowns to the saved total unless the chest cools down, then saves the preferences and the currency hash.</summary>
    public static void SaveCompletedObjectives(bool chestOnCooldown)
    {
        if (chestOnCooldown) Log.Info("Crowns not accumulated. Cooldown in progress!");
        else SaveTotalCrowns(TotalCrowns + CrownsWonThisTrack);
        Inventory.SaveCurrencyHash();
    }

    /// <summary>The stored end of the crown chest's cooldown lies in the future.</summary>
    public static bool IsChestOnCoolDown() => User.GetCrownChestCooldownTime() > DateTime.Now;
}
