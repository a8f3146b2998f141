using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex.Menu;

/// <summary>
/// Builds the menu tower of the current episode: eleven segments, one station each, numbered with the episode's
/// levels and given their states, wrapped in tower sections coloured by episode.
/// </summary>
public static class MenuTrack
{
    public const string CANNON_SEGMENT = "2000", MOUSE_DOOR_SEGMENT = "1033";
    /// <summary>The turn of the tower's track at each of its elbows about the vertical axis, in degrees: a quarter turn to the right.</summary>
    public const float ELBOW_TURN_DEGREES = -90f;

    /// <summary>
    /// The built-in menu signatures by episode modulo 4. The segments with a power-up box (1013, 1030, 1035) stand
    /// where the marble rolls through the box on its way to the station of the level that opens the box's power-up.
    /// </summary>
    public static readonly string[] Signatures =
    {
        "1000.1036.1030.1002.1017.1037.1035.1021.1022.1024.2000",
        "1000.1030.1038.1029.1036.1035.1016.1026.1032.1031.2000",
        "1000.1013.1036.1020.1019.1035.1040.1022.1029.1031.2000",
        "1000.1035.1010.1021.1038.1030.1028.1016.1039.1033.2000",
    };

    /// <summary>The state a station is given.</summary>
    public enum StationState { CURRENT, NEXT_TO_UNLOCK, BEATEN, LOCKED, CANNON }

    public static string SignatureOfEpisode(int episode) => Signatures[((episode % 4) + 4) % 4];

    /// <summary>
    /// The level of the tower's first station: the previous episode's while its last level was just beaten, that is
    /// while the shown station is the episode's first level and the one just unlocked (a replay of it shows its own tower).
    /// </summary>
    public static int FirstLevel(ushort shownStationNumber, int lastUnlocked, int episode, bool levelTransition) =>
        shownStationNumber % Progression.LEVELS_PER_EPISODE == 1 && shownStationNumber == lastUnlocked && episode >= 1 && levelTransition
            ? Progression.LEVELS_PER_EPISODE * (episode - 1) + 1
            : episode * Progression.LEVELS_PER_EPISODE + 1;

    /// <summary>The state of a station of a level, with the last unlocked level.</summary>
    public static StationState StateOf(int level, int lastUnlocked) =>
        level == lastUnlocked ? StationState.CURRENT
        : level == lastUnlocked + 1 ? StationState.NEXT_TO_UNLOCK
        : level <= lastUnlocked ? StationState.BEATEN
        : StationState.LOCKED;

    public static bool CreateMenuTrack(GameObject parent, List<SegmentDto> segmentsSourceDtos, ushort shownStationNumber, out Segment lastSegment, out string errMsg)
    {
        lastSegment = null;
        var candidates = segmentsSourceDtos.Where(IsMenuSegment).ToList();
        var ids = SignatureOfEpisode(Progression.CurrentEpisode).Split('.');
        if (ids.Length != Progression.LEVELS_PER_EPISODE + 1 || ids[^1] != CANNON_SEGMENT)
            Log.Error(string.Format("Menu signature needs to have {0} segments and segment 2000", Progression.LEVELS_PER_EPISODE));
        var copies = new List<SegmentDto>();
        foreach (var id in ids)
        {
            var source = candidates.FirstOrDefault(c => c.id == id);
            if (source == null) { Log.Error("Menu segment " + id + " was not found"); continue; }
            copies.Add(TrackUtils.CloneSegmentDto(source));
        }
        var segments = TrackUtils.AddAllSegmentsToTrack(copies, Block.BlockColour.Blue, parent);
        TrackUtils.PositionAllSegmentsOnTrack(segments, out _);

        bool transition = User.ReadShowLevelTransition();
        int first = FirstLevel(shownStationNumber, Progression.LastUnlockedLevel, Progression.CurrentEpisode, transition);
        float posY = 0f;
        for (int g = 0; g < segments.Count; g++)
        {
            var segment = segments[g];
            lastSegment = segment;
            var rotation = segment.Transform.Rotation;
            if (segment.id == MOUSE_DOOR_SEGMENT && segment.first != null && segment.last != null)
            {
                CreateMenuDecorations(segment.first, rotation, posY, false);
                CreateMenuDecorations(segment.last, rotation, ConnectorHeight(segment.first), true);
                posY = ConnectorHeight(segment.last) + 1f;
            }
            AddElbowMarker(segment);
            var station = segment.GameObject.GetComponentInChildren<MenuStation>(true);
            if (station == null) { Log.Error("Menu segment " + segment.id + " has no station"); continue; }
            var cannon = segment.GameObject.GetComponentInChildren<MenuShufflerCannon>(true);
            ushort level = (ushort)(first + g);
            if (cannon != null) { station.number = level; continue; }
            station.RefreshDigits(level);
            switch (StateOf(level, Progression.LastUnlockedLevel))
            {
                case StationState.CURRENT: station.MakeItCurrentLevelPlayable(!transition); break;
                case StationState.NEXT_TO_UNLOCK: station.MakeItLocked(true); break;
                case StationState.BEATEN: station.MakeItPlayable(Objectives.ReadCompletedObjectives(level).Count); break;
                default: station.MakeItLocked(false); break;
            }
        }
        Progression.ShownStation = shownStationNumber;
        if (lastSegment?.last != null) CreateMenuDecorations(lastSegment.last, lastSegment.Transform.Rotation, posY, false);
        errMsg = "";
        return true;
    }

    /// <summary>
    /// The segment's ending marker, which the menu camera reads at the segment's elbows. It has no volume: the
    /// tower's segments are placed without turns, so no marble meets it.
    /// </summary>
    static void AddElbowMarker(Segment segment)
    {
        var go = new GameObject("SegmentEndingOrientation");
        go.Transform.SetParent(segment.Transform, false);
        go.AddComponent<SetSegmentEndingOrientation>().orientation = ELBOW_TURN_DEGREES;
    }

    static bool IsMenuSegment(SegmentDto d) =>
        (d.type == Segment.SegmentType.MENUSTART || d.type == Segment.SegmentType.MENU) && int.TryParse(d.id, out int n) && n >= 1000;

    static float ConnectorHeight(Block b) => b.GetConnectorFromChilds()?.Position.Y ?? b.Transform.Position.Y;

    /// <summary>Adds one tower section for a block at a height.</summary>
    public static bool CreateMenuDecorations(Block block, Quaternion rotation, float posY, bool asMouseDoor)
    {
        var go = Templates.Instantiate(MenuTowerPart.TEMPLATE);
        var part = go?.GetComponent<MenuTowerPart>();
        if (part == null) { Log.Error("Template " + MenuTowerPart.TEMPLATE + " has not been found."); return true; }
        var root = block.segment?.Transform.Parent;
        if (root != null) go.Transform.SetParent(root, false);
        go.Transform.Rotation = rotation;
        if (posY < 0f) part.roof?.GameObject.SetActive(false);
        if (asMouseDoor)
        {
            part.normal_walls?.GameObject.SetActive(false);
            part.mouse_doors_walls?.GameObject.SetActive(true);
        }
        part.SetLength(block, posY + 0.5f);
        part.SetColourBasedOnEpisode();
        return true;
    }
}
