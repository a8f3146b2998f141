namespace Rolvex.JsonDtos;

/// <summary>Turn marker: the turn about the vertical axis that the track takes after the segment.</summary>
public class TriggerSegmentEndingOrientationDto
{
    public SerializableVector3 position;
    public SerializableVector3 rotation;
    public SerializableVector3 scale;
    public double orientation;
}
