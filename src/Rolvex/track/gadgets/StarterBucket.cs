using System.Globalization;
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>
/// The crane of a massive race: turns with the marbles in its bucket and opens in its second turn at the
/// recorded angle, so a replayed massive race drops its marbles where the recorded one did.
/// </summary>
public sealed class StarterBucket : Component
{
    public Animator crane;
    public bool animating;
    public Transform[] dropPoints = Array.Empty<Transform>();
    public Transform cameraShiftPoint;
    public bool open;
    public bool _release;
    public Transform _oldBallsParent;
    public float ROT = 1.2f;
    public float _targetAngle;
    public float _angle;
    public float _cycle = 360f;
    Transform _container;

    /// <summary>The massive race's marble counter, hidden when the crane opens.</summary>
    public GameObject marbleCounter;
    /// <summary>The plate under the bucket's hole; opening the crane takes it away.</summary>
    public GameObject door;

    /// <summary>Starts turning with the marbles' container (the scene's, else <paramref name="container"/>) in the bucket.</summary>
    public void initialise(Transform container = null)
    {
        animating = true;
        _container = AssetsManager.instance?.ballsContainer ?? container;
        if (_container == null) return;
        _oldBallsParent = _container.Parent;
        _container.SetParent(Transform, true);
    }

    public void setCraneRotation(Vector3 r)
    {
        _targetAngle = _cycle + r.Y - 12f * ROT;
        _cycle = 2f * _cycle;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "target_angle: {0}, angle:{1}, cycle:{2}", _targetAngle, _angle, _cycle));
    }

    public bool hasReleasedBalls() => _release;

    public override void FixedUpdate()
    {
        if (animating) Step();
    }

    public void Step()
    {
        float a = (_angle + ROT) % _cycle;
        if (!_release && _targetAngle > 0f && a > _targetAngle && _targetAngle > _angle) _release = true;
        _angle = a;
        Transform.LocalRotation = MathUtil.Euler(0, a, 0);
        if (_release && !open) Open();
    }

    void Open()
    {
        open = true;
        if (crane != null)
        {
            crane.Enabled = true;
            crane.SetBool("state", true);
        }
        door?.SetActive(false);
        Fx.SoundManagerX.instance?.play(SoundClipId.DOOR_OPEN, 1f);
        (marbleCounter ?? AssetsManager.instance?.massiveBigMarbleCounter)?.SetActive(false);
        if (_container != null) _container.SetParent(_oldBallsParent, true);
        var own = RaceState.instance?.game?.recorder;
        own?.RecordExtraCraneRotation(Transform.EulerAngles);
        SimulationControl.recorder.RecordExtraCraneRotation(Transform.EulerAngles);
    }

    /// <summary>The start crane among a track's children, or none.</summary>
    public static StarterBucket Of(Track track) => track == null ? null : track.GameObject.GetComponentInChildren<StarterBucket>(true);

    // The bucket: a hopper whose four floor plates slope to a hole over the start's dead end, walls around it.
    public const int LATTICE_SIDE = 5, LATTICE_LAYERS = 4;
    public const float SPACING = 0.38f, INNER_HALF = 1.05f, HOLE_HALF = 0.42f, FLOOR_DROP = 0.8f;
    /// <summary>Where the hole sits over the start segment's origin.</summary>
    public static readonly Vector3 HOLE_OFFSET = new(0f, 0.75f, -0.6f);

    /// <summary>
    /// Builds the crane over a start segment: its start grid gives way to the bucket's places for
    /// <see cref="RaceState.MASSIVE_TOTAL_BALLS"/> marbles (layers of a square lattice, bottom first).
    /// </summary>
    public static StarterBucket Build(Segment start)
    {
        var own = start.GetComponent<BallsInitializer>();
        if (own != null)
        {
            own.ballsPosition = Array.Empty<Vector3>();
            own.ballsRotation = Array.Empty<Vector3>();
        }
        var go = new GameObject("StarterBucket", start.Transform);
        go.Transform.LocalPosition = HOLE_OFFSET;
        var bucket = go.AddComponent<StarterBucket>();
        var t = go.Transform;
        var wood = ObstacleParts.Paint(Block.BlockColour.BrownDark);
        var metal = ObstacleParts.Paint(Block.BlockColour.Yellow);

        float mid = (HOLE_HALF + INNER_HALF) / 2f, run = INNER_HALF - HOLE_HALF;
        float slope = MathF.Atan2(FLOOR_DROP, run);
        float plateHalf = MathF.Sqrt(run * run + FLOOR_DROP * FLOOR_DROP) / 2f;
        for (int side = 0; side < 4; side++)
        {
            var about = MathUtil.Euler(0, side * 90f, 0);
            var plate = ObstacleParts.Box(t, "plate" + side, Vector3.Transform(new Vector3(0, FLOOR_DROP / 2f, mid), about),
                new Vector3(INNER_HALF + 0.1f, 0.04f, plateHalf + 0.06f), wood, solid: true);
            plate.Transform.LocalRotation = about * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
            // the walls stop the marbles; only their low rim is drawn, so the marbles show in the bucket
            var wall = new GameObject("wall" + side, t);
            wall.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 1.3f, INNER_HALF + 0.05f), about);
            wall.Transform.LocalRotation = about;
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f * INNER_HALF + 0.2f, 2.6f, 0.1f);
            ObstacleParts.Box(t, "rim" + side, Vector3.Transform(new Vector3(0, FLOOR_DROP + 0.1f, INNER_HALF + 0.05f), about),
                new Vector3(INNER_HALF + 0.1f, 0.12f, 0.05f), metal).Transform.LocalRotation = about;
        }
        bucket.door = ObstacleParts.Box(t, "door", new Vector3(0, -0.05f, 0), new Vector3(HOLE_HALF + 0.05f, 0.03f, HOLE_HALF + 0.05f), metal, solid: true);
        ObstacleParts.Box(t, "mast", new Vector3(0, 2.9f, 0), new Vector3(0.06f, 0.8f, 0.06f), metal);
        ObstacleParts.Box(t, "arm", new Vector3(0, 3.7f, 0), new Vector3(INNER_HALF, 0.06f, 0.06f), metal);
        bucket.cameraShiftPoint = ObstacleParts.Point(t, "cameraShiftPoint", new Vector3(0, FLOOR_DROP + 0.6f, 0));

        var grid = go.AddComponent<BallsInitializer>();
        var places = new List<Vector3>();
        float from = -(LATTICE_SIDE - 1) * SPACING / 2f;
        for (int layer = 0; layer < LATTICE_LAYERS; layer++)
            for (int row = 0; row < LATTICE_SIDE; row++)
                for (int col = 0; col < LATTICE_SIDE; col++)
                    places.Add(new Vector3(from + col * SPACING, FLOOR_DROP + 0.3f + layer * SPACING, from + row * SPACING));
        grid.ballsPosition = places.ToArray();
        grid.ballsRotation = new Vector3[places.Count];
        return bucket;
    }
}
