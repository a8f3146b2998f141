using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.JsonDtos;
using Rolvex.Race;

namespace Rolvex;

// Level signatures: choosing the signature of the next race and turning it into the list of segment records.
public sealed partial class LevelsManager
{
    const int MASSIVE_LEVEL_NUMBER = 99998;

    /// <summary>START segment ids by number of marbles (rows 1 to 6) and exit width (columns 1 to 3).</summary>
    static readonly string[,] startTable =
    {
        { "1", "59", "60" },
        { "58", "57", "56" },
        { "55", "54", "44" },
        { "53", "52", "51" },
        { "50", "49", "48" },
        { "47", "46", "45" },
    };

    static readonly Block.BlockColour[] raceColours =
    {
        Block.BlockColour.Green, Block.BlockColour.Blue, Block.BlockColour.Orange, Block.BlockColour.Purple, Block.BlockColour.Red,
    };

    /// <summary>The colour of the race track being built.</summary>
    public Block.BlockColour TrackColour => CalculateTrackColour();

    public Block.BlockColour CalculateTrackColour()
    {
        int n;
        if (Progression.ActiveLevel == MASSIVE_LEVEL_NUMBER) n = (GameData.instance?.playerProfile?.races_started ?? 0) % 5;
        else if (Progression.ActiveLevel != 0) n = Progression.RaceIndex % 5;
        else return Block.BlockColour.Green;
        return n < 0 ? Block.BlockColour.Blue : raceColours[n];
    }

    /// <summary>Chooses the signature and marble count of the next race and builds its segment list.</summary>
    public bool setLevelBasedOnCurrentLevel(Track.LevelType levelType)
    {
        string signature;
        switch (levelType)
        {
            case Track.LevelType.TIME_TRIAL:
                totalBalls = 1;
                signature = SimulationControl.web_signature ?? "";
                break;
            case Track.LevelType.MENU:
                totalBalls = 1;
                return true;
            case Track.LevelType.TUTORIAL:
                totalBalls = GetNumberOfBallsForCurrentTrack();
                int r = Progression.RaceIndex;
                signature = r >= 0 && r < tutorial_signatures.Length ? tutorial_signatures[r] : "";
                break;
            case Track.LevelType.MASSIVE:
                totalBalls = GetNumberOfBallsForCurrentTrack();
                string massive = GameData.instance.playerProfile?.massive_signature;
                signature = string.IsNullOrEmpty(massive) ? MASSIVE_FALLBACK_SIGNATURE : massive;
                break;
            default:
                totalBalls = GetNumberOfBallsForCurrentTrack();
                signature = GetNormalTrackSignature();
                break;
        }
        track_signature = signature;
        if (!buildTrackFromSegmentSignatures(levelType)) return false;
        Log.Info($"TRACK loaded, raceIndex:{Progression.RaceIndex}, level:{Progression.ActiveLevel}, totalBalls:{totalBalls}, segments:{getTrackSignature()}");
        return true;
    }

    public int GetNumberOfBallsForCurrentTrack() => Progression.TracksInActiveLevel - Progression.RaceIndex + 1;

    public string GetNormalTrackSignature()
    {
        if (Progression.ActiveLevel == 0)
        {
            int r = Progression.RaceIndex;
            return r >= 0 && r < tutorial_signatures.Length ? tutorial_signatures[r] : "";
        }
        int i = Progression.GetMasterTrackIndex();
        if (i >= 0 && i < tracks_signatures.Length && i < Progression.TrackListLength) return tracks_signatures[i].Trim();
        return "";
    }

    /// <summary>The ids of the built list joined with "." (colour letters left out).</summary>
    public string getTrackSignature() => string.Join(".", track.Select(s => s.id));

    /// <summary>The START segment for the number of marbles and the wanted exit width; the catalogue's own record.</summary>
    public SegmentDto getStartSegmentDTOBasedOnTotalBalls(int blockWidth, Track.LevelType type)
    {
        if (totalBalls >= 1 && totalBalls <= 6 && blockWidth >= 1 && blockWidth <= 3
            && segmentsSourceStartsOnlyDTOs.TryGetValue(startTable[totalBalls - 1, blockWidth - 1], out var dto))
            return dto;
        foreach (var s in segmentsSourceStartsOnlyDTOs.Values)
            if (s.lastBlockWidth == blockWidth) return s;
        return null;
    }

    /// <summary>Developer track: builds the trimmed signature as an elimination track of six marbles.</summary>
    public bool setCustomSignature(string signature)
    {
        customSignature = true;
        Progression.ActiveLevel = -1;
        totalBalls = 6;
        track_signature = signature?.Trim();
        if (!buildTrackFromSegmentSignatures(Track.LevelType.ELIMINATION)) return false;
        AssetsManager.instance?.refreshTrackNumber(0);
        Log.Info($"TRACK loaded, segments:{getTrackSignature()}");
        return true;
    }

    /// <summary>Why a segment of the built list cannot be made: a block type it names is not in the catalogue; none when all are.</summary>
    string MissingBlockType()
    {
        var known = new HashSet<string>(GetBlockTypes().Select(t => t.name), StringComparer.Ordinal);
        foreach (var segment in track)
            foreach (var block in segment.blocks.blocks ?? Array.Empty<BlockDto>())
                if (block.typeName == null || !known.Contains(block.typeName))
                    return $"Error loading track, segment {segment.id} needs the block type {block.typeName ?? "<none>"}, which is not loaded";
        return null;
    }

    void Fail(string message)
    {
        lastError = message;
        Log.Error(message);
    }

    /// <summary>
    /// The built list can be raced: it built, or its build failed after a list that runs from a start segment to an
    /// end segment with every block type loaded. Any other list left by a failed build has no start or no finish.
    /// </summary>
    public bool trackRaceable => trackBuildSucceeded
        || (track.Count > 0 && track[0].type == Segment.SegmentType.START && track[^1].type == Segment.SegmentType.END && MissingBlockType() == null);

    /// <summary>Turns <see cref="track_signature"/> into <see cref="track"/>; false with the reason in <see cref="lastError"/>.</summary>
    public bool buildTrackFromSegmentSignatures(Track.LevelType levelType)
    {
        track = new List<SegmentDto>();
        trackBuildSucceeded = false;
        bool error = false;
        if (string.IsNullOrEmpty(track_signature))
        {
            Fail("Signature is empty, it has not segments listed.");
        }
        else
        {
            bool startSeen = false, endSeen = false;
            string stop = null;
            var tokens = track_signature.Split('.');
            for (int i = 0; i < tokens.Length && stop == null; i++)
            {
                string raw = tokens[i];
                if (!TrackUtils.TryDecodeColour(raw.Trim(), out var colour, out var id))
                {
                    Fail("Error loading track signatures, invalid segment ID: " + raw);
                    error = true;
                    continue;
                }
                if (!segmentsSourceDTOs.TryGetValue(id, out var source))
                {
                    stop = "Error loading track signatures, segment ID not found: " + id;
                    break;
                }
                var copy = TrackUtils.CloneSegmentDto(source);
                copy.colour = colour;
                if (i == 0)
                {
                    bool isStart = copy.type == Segment.SegmentType.START;
                    if (isStart && levelType == Track.LevelType.MASSIVE) track.Add(copy);
                    else
                    {
                        int width = isStart ? copy.lastBlockWidth : copy.firstBlockWidth;
                        var start = getStartSegmentDTOBasedOnTotalBalls(width, levelType);
                        if (start == null)
                        {
                            // Every entry must be a record; a signature without a start is not built.
                            stop = "Error loading track signatures, no start segment for width: " + width;
                            break;
                        }
                        track.Add(start);
                        if (!isStart) track.Add(copy);
                    }
                }
                else track.Add(copy);

                if (copy.type == Segment.SegmentType.END)
                {
                    if (endSeen) { stop = "End segment was already added, segment ID: " + id; break; }
                    endSeen = true;
                }
                else if (copy.type == Segment.SegmentType.START)
                {
                    if (startSeen) { stop = "Start segment was already added, segment ID: " + id; break; }
                    startSeen = true;
                }
            }
            if (stop != null) { Fail(stop); error = true; }
        }
        if (track.Count == 0)
        {
            Fail("Error loading track, signatures list is empty");
            return false;
        }
        if (error) return false;
        var last = track[^1];
        if (last.type != Segment.SegmentType.END)
        {
            foreach (var end in segmentsSourceEndsOnlyDTOs.Values)
                if (end.firstBlockWidth == last.lastBlockWidth && end.id != "136") { track.Add(end); break; }
        }
        if (MissingBlockType() is { } missing)
        {
            Fail(missing);
            return false;
        }
        trackBuildSucceeded = true;
        return true;
    }
}
