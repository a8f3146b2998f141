using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex.Economy;

/// <summary>
/// The marble catalogue and the two ways of earning marbles outside the shop: the star road, thirty marbles
/// unlocked every four stars, and the crown chest, which gives a marble when it holds twenty crowns.
/// </summary>
public static class Collectibles
{
    /// <summary>The crowns that fill the crown chest.</summary>
    public const int MAX_CROWNS_IN_CHEST = 20;
    const int STARS_PER_ROAD_MARBLE = 4;

    /// <summary>The marble ids of the star road, in road order.</summary>
    public static readonly int[] starRoadIds =
    {
        22, 4, 47, 5, 6, 28, 38, 26, 29, 20, 40, 42, 27, 45, 44, 36, 46, 39, 41, 23,
        34, 31, 48, 37, 50, 51, 30, 21, 24, 25,
    };

    /// <summary>The catalogue in file order; absent until <see cref="Init"/>.</summary>
    public static List<MarbleItem> MarblesCollection { get; private set; }
    /// <summary>The star road in road order; ids missing from the catalogue are left out.</summary>
    public static List<MarbleItem> StarRoadMarbles { get; private set; }

    /// <summary>
    /// Builds the catalogue and the star road; an empty record leaves both as they were. A marble whose id is
    /// not a marble identifier (0 to 255) or repeats an earlier one is logged and left out.
    /// </summary>
    public static void Init(MarbleCollectionDto marblesDto)
    {
        var collection = new List<MarbleItem>();
        var ids = new HashSet<int>();
        foreach (var m in marblesDto?.marbles.items ?? Array.Empty<MarbleItemDto>())
        {
            if (m == null) throw new InvalidDataException("Empty marble record");
            if (m.id is < 0 or > byte.MaxValue) Log.Error($"Invalid marble \"{m.name}\": its id {m.id} is outside 0 to 255, the marble is left out");
            else if (!ids.Add(m.id)) Log.Error($"Invalid marble \"{m.name}\": its id {m.id} is already taken, the first marble with it is kept");
            else collection.Add(new MarbleItem { id = m.id, name = m.name ?? "" });
        }
        MarblesCollection = collection;
        StarRoadMarbles = starRoadIds.Select(FindMarble).Where(m => m != null).ToList();
    }

    /// <summary>The first catalogue record with the id; none when the catalogue lacks it or is not loaded.</summary>
    public static MarbleItem FindMarble(int id) => MarblesCollection?.Find(m => m.id == id);

    static int Stars => Objectives.TotalStars;
    static int StarsNeeded(int starRoadIndex) => STARS_PER_ROAD_MARBLE * starRoadIndex + STARS_PER_ROAD_MARBLE;

    public static bool IsStarRoadMarbleUnlocked(int starRoadIndex) => Stars >= StarsNeeded(starRoadIndex);

    public static bool IsStarRoadMarbleClaimed(int starRoadIndex) =>
        Inventory.CollectedMarbles != null && Inventory.CollectedMarbles.Contains(StarRoadMarbles[starRoadIndex]);

    /// <summary>The first road index not unlocked; -1 when all are or the road is not built.</summary>
    public static int GetFirstLockedStarRoadMarbleIndex()
    {
        if (StarRoadMarbles == null) return -1;
        for (int i = 0; i < StarRoadMarbles.Count; i++) if (!IsStarRoadMarbleUnlocked(i)) return i;
        return -1;
    }

    /// <summary>The first road index unlocked and not claimed; -1 when none or the road is not built.</summary>
    public static int GetFirstToClaimStarRoadMarbleIndex()
    {
        if (StarRoadMarbles == null) return -1;
        for (int i = 0; i < StarRoadMarbles.Count; i++) if (IsStarRoadMarbleUnlocked(i) && !IsStarRoadMarbleClaimed(i)) return i;
        return -1;
    }

    public static int GetStarRoadCurrentAmount() => Stars;

    /// <summary>The stars the next road marble needs; 0 when everything is unlocked.</summary>
    public static int GetStarRoadGoalAmount() => StarsNeeded(GetFirstLockedStarRoadMarbleIndex());

    /// <summary>The quarters towards the next road marble; 1 when everything is unlocked.</summary>
    public static float GetStarRoadProgress() =>
        GetStarRoadCurrentAmount() < GetStarRoadGoalAmount() ? Stars % STARS_PER_ROAD_MARBLE * 0.25f : 1f;

    public static int GetCrownChestCurrentAmount() => Objectives.TotalCrowns;
    public static int GetCrownChestGoalAmount() => MAX_CROWNS_IN_CHEST;
    public static float GetCrownChestProgress() => Objectives.TotalCrowns / (float)MAX_CROWNS_IN_CHEST;

    /// <summary>The id of the last road marble collected; the first road marble's when none is (0 without a road).</summary>
    public static byte GetStarRoadPreviousUnlockedMarbleUV()
    {
        if (StarRoadMarbles == null || StarRoadMarbles.Count == 0) return 0;
        var last = StarRoadMarbles.LastOrDefault(IsCollected) ?? StarRoadMarbles[0];
        return unchecked((byte)last.id);
    }

    /// <summary>
    /// The id of the marble after the first road marble not collected, when that one lies strictly inside the
    /// road; otherwise the last road marble's id (0 without a road).
    /// </summary>
    public static byte GetStarRoadNextLockedMarbleUV()
    {
        if (StarRoadMarbles == null || StarRoadMarbles.Count == 0) return 0;
        int last = StarRoadMarbles.Count - 1;
        int first = StarRoadMarbles.FindIndex(m => !IsCollected(m));
        var marble = first > 0 && first < last ? StarRoadMarbles[first + 1] : StarRoadMarbles[last];
        return unchecked((byte)marble.id);
    }

    /// <summary>The crown chest's marble: the first catalogue marble neither on the star road nor collected; none when there is none.</summary>
    public static MarbleItem GetCrownChestMarble() =>
        MarblesCollection?.Find(m => !StarRoadMarbles.Contains(m) && !IsCollected(m));

    static bool IsCollected(MarbleItem marble) => Inventory.CollectedMarbles?.Contains(marble) == true;

    static Collectibles() => EngineLoop.Resetting += Reset;

    internal static void Reset()
    {
        MarblesCollection = null;
        StarRoadMarbles = null;
    }
}
