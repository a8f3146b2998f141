/*
 * Holds the track data a race reads and decides which blocks collide. Blocks are joined through
 * path segments that list their neighbours on both sides, and a block's kind is read from the text
 * of its typeName. The track's collider pass asks each block whether a participating marble is
 * near and stores the answer in colliderEnabled.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex;

// The least of the track's types that the race reads, until the track building is merged; this file is
// removed then and the race takes the track's own Track, Block, PathSegment and Segment.

public class Track : Component
{
    public enum LevelType { RACE = 0, ELIMINATION = 1, MENU = 2, MASSIVE = 3, TUTORIAL = 4, TIME_TRIAL = 5 }

    public LevelType type;
    public float fininshLineBestTime;
    public Vector3 camera_position_from_ball;
    public Vector3 lowestBlockPos;
    public int maxSteps;
    public Block[] allBLocks = Array.Empty<Block>();

    /// <summary>
    /// Works both ways: a block with no participating marble near it is switched off again, so an
    /// empty list switches them all off.
    /// </summary>
    public void checkBlocksCollidersFarFromBalls(List<Race.Ball> ballsFallingdown)
    {
        foreach (var b in allBLocks)
        {
            bool near = false;
            foreach (var ball in ballsFallingdown)
                if (ball.isParticipating() && b.isPositionInColliderRange(ball.Transform.Position)) { near = true; break; }
            b.colliderEnabled = near;
        }
    }
}

public class Block : Component
{
    public enum BlockMinSpeed { MIN_SPEED_RAMP_PIPE = 0, MIN_SPEED_FLAT_PIPE = 1, MIN_SPEED_RAMP_RAIL = 2, MIN_SPEED_FLAT_RAIL = 3, MIN_SPEED_TANK = 4, MIN_SPEED_SUPER_LOOP = 5, MIN_SPEED_ZERO = 6 }

    public string typeName = "";
    public BlockMinSpeed minSpeed;
    public PathSegment path;
    public Segment segment;
    public Vector3 orientation = new(0, 0, -0.01f);
    public bool colliderEnabled;
    public Vector3 pos { get; set; }

    /// <summary>
    /// The kind tests are case-sensitive; this one takes a bare "RAIL" too, while the funnel and
    /// shuffler prefixes include the underscore.
    /// </summary>
    public bool isRail() => typeName.StartsWith("RAIL", StringComparison.Ordinal);
    public bool IsFunnel() => typeName.StartsWith("TANK_", StringComparison.Ordinal);
    public bool IsFinishBasket() => typeName == "FINISH_BASKET";
    public bool IsShuffler() => typeName.StartsWith("SHUFFLER_", StringComparison.Ordinal);
    public Vector3 getCenterPos() => Transform.Position;
    /// <summary>
    /// 144 is 12 squared, which saves a square root. An offset of (8, 8, 0) gives 128 and is in
    /// range; (9, 8, 0) gives 145 and is out, as is exactly 12.
    /// </summary>
    public bool isPositionInColliderRange(Vector3 p) => Vector3.DistanceSquared(p, Transform.Position) < 144f;
    public void processModIn(Race.Ball b) { }
    public void processModOut(Race.Ball b) { }
}

public class PathSegment
{
    public Block block;
    public uint step;
    public uint index;
    public readonly List<PathSegment> ins = new();
    public readonly List<PathSegment> outs = new();
    public bool existsIns(PathSegment seg) => ins.Contains(seg);
}

public class Segment : Component
{
    public Vector3 cameraPositionFromBall;
}
