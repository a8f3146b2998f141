using static Rolvex.Segment.SegmentType;

namespace Rolvex.ContentGen;

/// <summary>
/// The segments of time-trial tracks, each with a checkpoint gate. Their curves come in left-right pairs, so a
/// track of them keeps its heading and never comes back across itself.
/// </summary>
public static class TimeTrialDesigns
{
    const string CP = ObstacleKinds.TIME_TRIAL_CHECKPOINT;

    public static IEnumerable<SegmentDesign> All()
    {
        yield return new SegmentDesign("400", SPEED, 1, $"S {CP} S CL CR");
        yield return new SegmentDesign("401", JUMP, 1, $"R {CP} CR CL S");
        yield return new SegmentDesign("402", GHOST, 1, $"D S {CP} R");
        yield return new SegmentDesign("403", SHRINK, 1, $"S CR CL {CP} S");
    }
}
