/*
 * Collects marbles that enter a teleport's boxes, hides them, and sends them out again one at a
 * time at this component's position. ResetAll must run at level set-up, because it fills the
 * static list that TeleportToAll hands each marble to. A marble waits in balls, moves to
 * teleporting_balls when Tick starts its exit flash, and becomes visible again when that flash
 * calls teleportFlashBallEnds. Tick first waits for enough marbles or the timeout, then releases
 * from the front of the queue.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>
/// The exit of a teleport: takes the marbles that enter its TELEPORT boxes, waits for every marble that
/// started (or 3 s after the first arrival) and emits them one every 0.5 s through a flash-ball at its exit.
/// </summary>
public sealed class TeleportControl : Component
{
    public const string FLASH_BALL_TEMPLATE = "TELEPORT_FLASH_BALL";

    public Block startingPath;
    public GameObject teleportOutRings;
    public float startTeleportingAtTimeout = 3f;
    public float teleportInterval = 0.5f;
    public float teleportOutForce = 2f;
    /// <summary>
    /// The key is an accepted box and the value its index among all box triggers of the level;
    /// teleportBall tests only the key.
    /// </summary>
    public Dictionary<BoxTrigger, int> acceptedTriggers = new();
    /// <summary>
    /// Hidden marbles waiting for release, in order of arrival.
    /// </summary>
    public List<Ball> balls = new();
    /// <summary>
    /// Marbles whose exit flash has started but not yet ended.
    /// </summary>
    public List<Ball> teleporting_balls = new();
    public bool teleporting;
    /// <summary>
    /// Time towards the next release; timeout instead measures the wait before releasing begins.
    /// </summary>
    public float timer;
    public float timeout;
    public GameObject container;
    public TeleportRingsContainer[] teleportRings = Array.Empty<TeleportRingsContainer>();
    public int startTeleportingAtTotalBalls;

    /// <summary>The teleports of the current level, listed when the level is set up.</summary>
    public static IReadOnlyList<TeleportControl> LevelTeleports => levelTeleports;
    static List<TeleportControl> levelTeleports = new();

    /// <summary>Lists and resets every teleport of a level (at its set-up).</summary>
    public static void ResetAll(GameObject level)
    {
        levelTeleports = level == null ? new() : level.GetComponentsInChildren<TeleportControl>(true);
        foreach (var t in levelTeleports) t.reset(level);
    }

    /// <summary>Hands a marble entering a TELEPORT box to every teleport of the level.</summary>
    public static void TeleportToAll(Ball ball, BoxTrigger box)
    {
        // Loops over a copy, so a call that leads to a new level list cannot disturb the loop, and
        // skips teleports destroyed since set-up.
        foreach (var t in levelTeleports.ToArray()) if (!t.IsDestroyed) t.teleportBall(ball, box);
    }

    public void reset(GameObject level)
    {
        // The order found here matters: a box's triggerIndex picks its entry rings by position in
        // this array.
        teleportRings = level.GetComponentsInChildren<TeleportRingsContainer>(true).ToArray();
        // Without a race state the total is 0, so the first marble to arrive starts the release at
        // once.
        startTeleportingAtTotalBalls = RaceState.instance?.totalRacingBallsStarted ?? 0;
        balls.Clear();
        teleporting_balls.Clear();
        teleporting = false;
        timer = 0f;
        if (container != null) GameObject.Destroy(container);
        container = new GameObject("container", Transform);
        container.Transform.LocalPosition = new Vector3(0, 0, 3);
        // Each teleport takes the TELEPORT boxes of its own segment only.
        var own = GetComponentInParent<Segment>()?.GameObject ?? level;
        acceptedTriggers = new Dictionary<BoxTrigger, int>();
        var all = level.GetComponentsInChildren<BoxTrigger>(true);
        for (int i = 0; i < all.Count; i++)
            if (all[i].triggerType == BoxTriggerType.TELEPORT && all[i].Transform.IsChildOf(own.Transform)) acceptedTriggers[all[i]] = i;
    }

    public void teleportBall(Ball ball, BoxTrigger box)
    {
        // TeleportToAll offers the marble to every teleport, so one whose boxes do not include
        // this one must ignore it here.
        if (ball == null || box == null || !acceptedTriggers.ContainsKey(box) || !ball.GameObject.ActiveSelf) return;
        var sounds = Fx.SoundManagerX.instance;
        sounds?.play(SoundClipId.TELEPORT_IN, ball.index == 0 ? 1f : 0.3f);
        balls.Add(ball);
        ball.resetAllEffects();
        ball.resetAllForces(true);
        if (RaceState.instance?.selectedBall == ball) RolvexGame.instance?.materialManager.resetAll();
        // The marble is hidden, not deactivated, and stays so until teleportFlashBallEnds shows it
        // again.
        ball.visible = false;
        if (box.triggerIndex >= 0 && box.triggerIndex < teleportRings.Length) AnimateRings(teleportRings[box.triggerIndex]?.GameObject);
        // Without a marble the flash has no teleport to call back, so its end only removes it.
        Flash(box.Transform, null);
        // Once releasing has begun it stays on until the next reset, so later arrivals just join
        // the queue.
        if (!teleporting && balls.Count >= startTeleportingAtTotalBalls) startTeleporting();
    }

    static void AnimateRings(GameObject holder)
    {
        if (holder == null) return;
        foreach (var child in holder.Transform.Children)
            foreach (var view in child.GameObject.GetComponentsInChildren<TeleportRingView>(true)) view.animate();
    }

    /// <summary>
    /// Gives no flash when the template or its component is missing. With a marble, the flash also
    /// carries the callback that hands the marble out.
    /// </summary>
    TeleportFlashBall Flash(Transform parent, Ball ball)
    {
        var go = Templates.Has(FLASH_BALL_TEMPLATE) ? Templates.Instantiate(FLASH_BALL_TEMPLATE) : null;
        if (go == null) return null;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        var flash = go.GetComponent<TeleportFlashBall>();
        if (flash == null) return null;
        flash.teleport = ball == null ? null : this;
        flash.ball = ball;
        return flash;
    }

    public void startTeleporting()
    {
        teleporting = true;
        var player = RaceState.instance?.selectedBall;
        var cam = RaceState.instance?.cameraFollow;
        // The camera is sent to the exit only when the player's marble is among those waiting.
        if (player != null && cam != null && balls.Contains(player)) cam.priority_position = Transform.Position;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!teleporting)
        {
            // The timeout counts only while a marble is waiting, so an unused teleport never
            // starts by itself.
            if (balls.Count == 0) return;
            timeout += dt;
            if (timeout >= startTeleportingAtTimeout) startTeleporting();
            return;
        }
        timer += dt;
        if (timer < teleportInterval || balls.Count == 0) return;
        // Subtracting keeps the overshoot: at 0.52 s with an interval of 0.5 s, 0.02 s counts
        // towards the next release.
        timer -= teleportInterval;
        var ball = balls[0];
        balls.RemoveAt(0);
        teleporting_balls.Add(ball);
        executeTeleport(ball);
    }

    void executeTeleport(Ball ball)
    {
        startingPath?.enableCollider(true, false);
        Flash(container.Transform, ball);
    }

    public void teleportFlashBallEnds(Ball ball)
    {
        // reset empties this list, so a flash left over from before it cannot release its marble
        // into the new run.
        if (!teleporting_balls.Contains(ball)) return;
        AnimateRings(teleportOutRings);
        teleporting_balls.Remove(ball);
        if (startingPath?.path != null) ball.setNewPathSegment(startingPath.path, Vector3.Zero, true);
        ball.visible = true;
        var body = ball.getRigibody();
        body.Position = Transform.Position;
        body.AngularVelocity = Vector3.Zero;
        // The marble leaves against the exit's forward direction, at a speed of teleportOutForce.
        body.Velocity = Transform.Forward * -teleportOutForce;
        ball.PlaySound(SoundClipId.TELEPORT_OUT, 1f);
    }
}
