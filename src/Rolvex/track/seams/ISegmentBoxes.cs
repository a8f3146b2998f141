using System.Numerics;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>A priority camera box: its world target moves with its segment.</summary>
public interface ISegmentPriorityBox
{
    Vector3 position { get; set; }
}

/// <summary>The camera and turn boxes of a segment take their settings from their records through this.</summary>
public interface ISegmentCameraBox
{
    void FromRecord(TriggerCameraPosFromBallDto dto);
    void FromRecord(TriggerCameraPosPriorityDto dto, Vector3 segmentPosition);
    void FromRecord(TriggerSegmentEndingOrientationDto dto);
}

/// <summary>The LED light of a zoom-out row: its colour and its start delay.</summary>
public interface ITrackLed
{
    void Setup(Block.BlockColour colour, float startDelaySecs);
}
