/*
 * Creates an inactive track root and fills it from the segment list built beforehand. The menu
 * level picks a station and leaves the rest to MenuTrack; other levels turn each record into a
 * segment and chain them in list order. The result is null when no root could be made, and a root
 * with an empty segments array when the list is not raceable.
 */
using System.Numerics;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

// Track assembly: the track root and the segments of the built list, joined end to start and snapped to whole units.
public sealed partial class LevelsManager
{
    public const string BASE_LEVEL = "BASE_LEVEL";

    /// <summary>Makes the (inactive) track root of the level and builds its segments.</summary>
    public GameObject generateTrack(Track.LevelType levelType)
    {
        var root = TrackUtils.CreateEmptyTrack();
        if (root == null) return null;
        root.SetActive(false);
        var trackComponent = root.GetComponent<Track>();
        if (levelType == Track.LevelType.MENU)
        {
            // With 4 as last seen and 3 as current, the final station case below, if reached,
            // picks the episode's last level.
            if (Progression.CurrentEpisode > 3) { Progression.LastSeenEpisode = 4; Progression.CurrentEpisode = 3; }
            if (trackComponent != null) trackComponent.camera_position_from_ball = new Vector3(-0.5f, 0.2f, 0);
            int station;
            // The first matching case wins: a fired ball goes before the active level, and its
            // station is capped at 40.
            if (Progression.BallWasFired) station = Math.Min(Progression.LastUnlockedLevel, 40);
            else if (Progression.ActiveLevel >= Progression.FirstLevelFromCurrentEpisode && Progression.ActiveLevel <= Progression.LastLevelFromCurrentEpisode) station = Progression.ActiveLevel;
            else if (Progression.CurrentEpisode == Progression.LastUnlockedEpisode) station = Progression.LastUnlockedLevel;
            else station = Progression.LastSeenEpisode < Progression.CurrentEpisode ? Progression.FirstLevelFromCurrentEpisode : Progression.LastLevelFromCurrentEpisode;
            if (station == 0) station = 1;
            Menu.MenuTrack.CreateMenuTrack(root, segmentsSourceDTOsList, (ushort)station, out _, out _);
            return root;
        }
        if (!trackRaceable)
        {
            // A list without a start or a finish is never placed or raced.
            Log.Error("Track not generated, the signature did not build: " + lastError);
            segments = Array.Empty<Segment>();
            return root;
        }
        var list = new List<Segment>();
        foreach (var dto in track) list.Add(SegmentFromDto(dto, root));
        segments = list.ToArray();
        if (segments.Length > 0) segments[0].Transform.Position = Vector3.Zero;
        // Order matters, since each segment is placed against a predecessor already in position. A
        // failed join is only logged, and the track is still returned.
        for (int i = 1; i < segments.Length; i++)
        {
            if (!TrackUtils.JoinSegments(segments[i - 1], segments[i]))
                Log.Error($"Segment {segments[i].id} cannot be joined to segment {segments[i - 1].id}");
        }
        if (levelType == Track.LevelType.MASSIVE && segments.Length > 0) StarterBucket.Build(segments[0]);
        return root;
    }

    public Segment SegmentFromDto(SegmentDto dto, GameObject newTrack) =>
        TrackUtils.NewSegment(dto, TrackColour, GetBlockTypes(), newTrack);
}
