using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex.Tests.Tracks;

/// <summary>A headless engine with the track templates, a fresh level manager and progression held in memory.</summary>
public sealed class TrackWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();

    public TrackWorld(bool loadContent = false)
    {
        Log.ToConsole = false;
        Economy.Progression.Reset();
        Economy.Progression.ActiveLevel = 0;
        LevelsManager.ResetInstance();
        SharedAssets.UVsMeshColoursCached.Clear();
        TrackTemplates.RegisterAll();
        if (loadContent)
        {
            LevelsManager.loadBlockTypesLocally();
            Levels.loadSegmentsLocally();
            Levels.loadLevelsLocally();
        }
    }

    public LevelsManager Levels => LevelsManager.instance;

    /// <summary>Loads the given segment records and the kit's block types.</summary>
    public void UseSegments(params SegmentDto[] segments)
    {
        LevelsManager.blockTypeDtos = BlockKit.TypeRecords.ToList();
        Levels.loadSegmentsSources(segments);
    }

    /// <summary>A segment record of one straight pipe (or a start) of a width.</summary>
    public static SegmentDto Seg(string id, Segment.SegmentType type, int firstWidth = 1, int lastWidth = 1, string blockType = "PIPE_STRAIGHT") => new()
    {
        id = id,
        type = type,
        firstBlockWidth = firstWidth,
        lastBlockWidth = lastWidth,
        blocks = new BlockArray { blocks = new[] { new BlockDto { typeName = blockType, colour = Block.BlockColour.Blank } } },
    };

    public void Dispose()
    {
        Engine.Dispose();
    }
}
