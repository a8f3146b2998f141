/*
 * Leads a marble in through inDoor and out through a random exit. Initialise wires three trigger
 * boxes: two open and close inDoor, the third calls Capture, which freezes and hides the marble
 * and starts the timer. Tick counts down and calls dropBall, which puts the marble at the exit.
 * The field ball is the marble held inside, null when there is none.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The mouse door: hides a marble behind a closed door for 3 s and lets it out through one of three doors at random.</summary>
public sealed class ShufflerMouseDoor : ShufflerBase
{
    public Animator inDoor;
    public Animator[] exitDoors = Array.Empty<Animator>();
    public Ball ball;
    public float timer;
    public bool playSound;
    public bool initialised;

    public const float HOLD_SECS = 3f;

    protected override string[] PaintedParts => new[]
    {
        "elbow_in", "love_pipe", "peace_pipe", "wealth_pipe", "love_exit", "peace_exit", "wealth_exit", "spiral",
    };

    public override void Awake() => Initialise();

    /// <summary>Subscribes to the three named trigger boxes, once.</summary>
    public void Initialise()
    {
        // A second subscription would run each handler twice for one marble.
        if (initialised) return;
        initialised = true;
        Box("BOX_TRIGGER_before_enter", _ => Door(inDoor, false, SoundClipId.DOOR_OPEN));
        Box("BOX_TRIGGER_after_enter", _ => Door(inDoor, true, SoundClipId.DOOR_CLOSES));
        Box("BOX_TRIGGER_capture", Capture);
    }

    void Box(string name, Action<Ball> handler)
    {
        var box = Transform.Find(name)?.GameObject.GetComponent<SimpleTriggerBox>();
        if (box != null) box.onBallHit += handler;
    }

    static void Door(Animator door, bool closed, SoundClipId sound)
    {
        if (door != null)
        {
            door.Enabled = true;
            // The animator's state is true for closed and false for open.
            door.SetBool("state", closed);
        }
        PlayRaceSound(sound);
    }

    /// <summary>Holds a marble; one still held from an earlier capture leaves first, so no marble stays hidden.</summary>
    public void Capture(Ball b)
    {
        if (b == null || b == ball) return;
        // Must come before ball is overwritten, as dropBall releases whatever that field holds.
        if (ball != null && timer > 0f) dropBall(Rng.Range(0, 3));
        ball = b;
        b.setKinematic(true);
        b.visible = false;
        playSound = true;
        timer = HOLD_SECS;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        // The suspense sound plays once the timer is below 2, about 1 s after the capture; the
        // marble leaves at 3 s.
        if (CountDown(ref timer, ref playSound, dt, 2f, SoundClipId.SUSPENSE)) dropBall(Rng.Range(0, 3));
    }

    public void dropBall(int doorNum)
    {
        User.SetMouseDoorNumber(doorNum);
        var exit = Transform.Find(string.Format(System.Globalization.CultureInfo.InvariantCulture, "BOX_TRIGGER_exit{0}", doorNum));
        // The number picks both the exit box and its door, so BOX_TRIGGER_exit1 goes with
        // exitDoors[1]; if either is missing, the marble stays held.
        if (exit == null || doorNum < 0 || doorNum >= exitDoors.Length || exitDoors[doorNum] == null || ball == null) return;
        var b = ball;
        ball = null;
        // Comes before the push, since a kinematic body does not respond to a velocity change.
        b.setKinematic(false);
        b.visible = true;
        var body = b.getRigibody();
        body.Position = exit.Position;
        body.AddVelocityChange(exit.Forward * 0.5f);
        Door(exitDoors[doorNum], false, SoundClipId.DOOR_OPEN);
    }

    /// <summary>
    /// Cancels only the pending suspense sound; the timer and the held marble carry on.
    /// </summary>
    public void resetAll() => playSound = false;
    public void animationComplete() { }
}
