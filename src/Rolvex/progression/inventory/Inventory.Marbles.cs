using System.Globalization;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Economy;

public static partial class Inventory
{
    /// <summary>The marbles the player owns, in stored order; absent before the start-up load.</summary>
    public static List<MarbleItem> CollectedMarbles { get; set; }
    /// <summary>Marbles granted but not collected yet.</summary>
    public static List<MarbleItem> ReadyToCollectMarbles { get; set; }

    static readonly int[] starterMarbles = { 0, 1, 2, 3 };

    static bool CatalogueLoaded => Collectibles.MarblesCollection is { Count: > 0 };

    /// <summary>
    /// Resolves the stored marble ids through the catalogue; a player without marbles gets the four starters.
    /// Without a catalogue nothing is resolved and the stored lists are left as they are.
    /// </summary>
    static void ReadStoredMarbles()
    {
        CollectedMarbles = ResolveStored(COLLECTED_KEY);
        if (CollectedMarbles.Count == 0 && CatalogueLoaded)
        {
            foreach (int id in starterMarbles)
                if (Collectibles.FindMarble(id) is { } marble) CollectedMarbles.Add(marble);
            SaveInventory();
        }
        ReadyToCollectMarbles = ResolveStored(READY_KEY);
    }

    static List<MarbleItem> ResolveStored(string key) =>
        ParseIds(GamePrefs.GetString(key, "")).Select(Collectibles.FindMarble).Where(m => m != null).ToList();

    /// <summary>Decimal ids joined by "|"; empty parts and parts that are not numbers are skipped.</summary>
    internal static List<int> ParseIds(string text)
    {
        var ids = new List<int>();
        foreach (var part in (text ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        return ids;
    }

    static string JoinIds(List<MarbleItem> marbles) =>
        string.Join("|", marbles.Select(m => m.id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Moves a ready marble to the collected ones, flags it as new and stores the lists. True when it is
    /// collected (also when it was before); false when it was neither ready nor collected.
    /// </summary>
    public static bool CollectMarble(MarbleItem marbleItem)
    {
        if (marbleItem == null || CollectedMarbles == null) return false;
        if (CollectedMarbles.Contains(marbleItem)) return true;
        if (ReadyToCollectMarbles == null || !ReadyToCollectMarbles.Remove(marbleItem)) return false;
        CollectedMarbles.Add(marbleItem);
        User.NotifyNewMarble(marbleItem.id);
        SaveInventory();
        return true;
    }

    /// <summary>
    /// Stores the collected ids and, when there are any, the ready ids, then flushes. Without a catalogue the
    /// lists hold nothing that was stored, so nothing is written over the stored ones.
    /// </summary>
    static void SaveInventory()
    {
        if (!CatalogueLoaded)
        {
            Log.Warning("Marble catalogue not loaded: the stored marbles are kept as they are");
            return;
        }
        GamePrefs.SetString(COLLECTED_KEY, JoinIds(CollectedMarbles ?? new List<MarbleItem>()));
        if (ReadyToCollectMarbles is { Count: > 0 }) GamePrefs.SetString(READY_KEY, JoinIds(ReadyToCollectMarbles));
        GamePrefs.Save();
    }
}
