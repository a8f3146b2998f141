using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// A station of one mode: the marble that rolls in is hidden, the camera closes up, the mode is written for the
/// race scene's graph and the race state is reset; <see cref="releaseBall"/> later lets a marble out of it.
/// </summary>
public abstract class OneModeStation : Component, IShuffler, ILevelStation, IModeStation
{
    public Vector3 cam_position_from_ball = new(0, 0.1f, -0.5f);
    public bool pushBallOut;
    public Ball ball;
    protected ushort _number;
    /// <summary>The block the marble leaves from.</summary>
    public Block block;
    public bool StartingBallPosition { get; set; }

    /// <summary>The mode written when the marble goes in.</summary>
    public abstract Track.LevelType Mode { get; }

    public virtual ushort Number { get => _number; set => _number = value; }

    protected static ICameraFollow Camera => RaceState.instance?.cameraFollow;

    public override void Awake()
    {
        foreach (var t in GameObject.GetComponentsInChildren<ModeStationTrigger>(true)) t.station ??= this;
    }

    public void ballGoesIn(Ball b)
    {
        if (b == null || b == ball) return;
        b.visible = false;
        var cam = Camera;
        if (cam != null)
        {
            cam.setPositionFromBall(cam_position_from_ball);
            cam.zoomInAndHold(1f);
        }
        SoundManagerX.instance?.stopLoop();
        ModeSwitch.Write(Mode);
        RaceState.instance?.resetAll();
        Log.Info($"Ball goes in the {GetType().Name} station");
    }

    /// <summary>The block the marble starts from: the segment's last block unless a station knows better.</summary>
    protected virtual Block StartBlock() => GetComponent<Block>()?.segment?.last ?? GetComponent<Block>();

    /// <summary>Marble shown at once on release, else on the second frame of the push.</summary>
    protected virtual bool ShowAtOnce => false;

    public void releaseBall(Ball b)
    {
        if (b == null) return;
        ball = b;
        var cam = Camera;
        if (cam != null)
        {
            cam.zoomInToBallInmediately();
            cam.setPositionFromBall(cam_position_from_ball);
            cam.zoomOutToDefault(1f);
        }
        // held still until the push lets it go
        b.setKinematic(true);
        block = StartBlock();
        b.resetAllForces(true);
        b.resetAllEffects();
        var path = block?.path?.outs.FirstOrDefault();
        if (path != null) b.setNewPathSegment(path, Vector3.Zero, true);
        var at = block != null ? block.Transform.Position : Transform.Position;
        b.getRigibody().Position = at;
        b.Transform.Position = at;
        if (ShowAtOnce) b.visible = true;
        else b.visible = false;
        OnRelease();
        if (!ShowAtOnce && cam != null)
        {
            cam.ball = b;
            cam.setCameraToBallInmediately();
        }
        pushBallOut = true;
    }

    /// <summary>What a station adds to the release (its counters and timers).</summary>
    protected virtual void OnRelease() { }

    public override void Update()
    {
        Turn(Time.DeltaTime);
        var race = RaceState.instance;
        if (pushBallOut && ball != null && (race?.raceRunning ?? false)) Push();
        AfterPush(Time.DeltaTime);
    }

    protected virtual void Turn(float dt) { }

    protected abstract void Push();

    /// <summary>The held marble moves again with an instant velocity change.</summary>
    protected void LetGo(Vector3 velocityChange)
    {
        ball.setKinematic(false);
        ball.getRigibody().AddVelocityChange(velocityChange);
    }

    protected virtual void AfterPush(float dt) { }

    /// <summary>Shows the marble and gives it 2 along the start block's orientation.</summary>
    protected void ShowAndPush()
    {
        pushBallOut = false;
        ball.visible = true;
        var dir = block != null ? block.orientation : Vector3.UnitX;
        LetGo(2f * dir);
        if (RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
    }

    public void blockInitialise(Block b) { }
    public virtual void register() => pushBallOut = false;
    public virtual void unregister() => pushBallOut = false;
    public virtual void setColour(Block.BlockColour colour) { }
    public virtual void setColour(int col, int row) { }
    public void ballCollisionFromTrigger(Ball b) { }
    public void fastForwardPhysics(float fixedDeltaTime) { }
    public float GetCurrentRecordingPosition() => 0f;
    public void SetCurrentPlaybackPosition(float time) { }
}
