using Rolvex.Engine;

namespace Rolvex;

/// <summary>
/// The obstacle list of a track: its <see cref="IShuffler"/> components in depth-first scene order, those on
/// objects switched off inside the track left out (the track root itself may be off). An obstacle's index
/// is its number in recordings, so a track carries at most 255.
/// </summary>
public static class TrackObstacles
{
    public const int MAX_OBSTACLES = 255;

    public static List<IShuffler> Collect(GameObject trackRoot) => Collect(trackRoot, out _);

    /// <summary>The obstacle list, with <paramref name="total"/> the number found before the cap.</summary>
    public static List<IShuffler> Collect(GameObject trackRoot, out int total)
    {
        var list = new List<IShuffler>();
        if (trackRoot != null) Walk(trackRoot, list);
        total = list.Count;
        if (list.Count > MAX_OBSTACLES)
        {
            Log.Error($"Track {trackRoot.Name} carries {list.Count} obstacles, only the first {MAX_OBSTACLES} are used");
            list.RemoveRange(MAX_OBSTACLES, list.Count - MAX_OBSTACLES);
        }
        return list;
    }

    static void Walk(GameObject go, List<IShuffler> into)
    {
        foreach (var c in go.Components) if (!c.IsDestroyed && c is IShuffler s) into.Add(s);
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveSelf) Walk(child.GameObject, into);
    }

    /// <summary>Registers every obstacle of the track, in list order (right after the track is generated).</summary>
    public static void RegisterAll(GameObject trackRoot) { foreach (var s in Collect(trackRoot)) s.register(); }

    /// <summary>Unregisters every obstacle (before the track is deactivated and destroyed).</summary>
    public static void UnregisterAll(GameObject trackRoot) { foreach (var s in Collect(trackRoot)) s.unregister(); }
}
