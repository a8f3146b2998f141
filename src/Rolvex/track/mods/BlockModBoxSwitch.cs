/*
 * Queues marbles that touch the trigger and releases them in order of arrival. Enter hides a
 * marble, stops it and adds it to the queue; Tick takes out the first one whenever the interval
 * has passed, and moveBall turns the switch and places the marble at the chosen exit. The current
 * direction can also be changed from outside through switchNext and SetDirection.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>The three-way box switch: holds the marbles that enter and lets them out one by one into its current exit.</summary>
public sealed class BlockModBoxSwitch : Component, IBlockMod
{
    /// <summary>
    /// The first three values index the path's outs and outsPos and form the cycle in Next, so
    /// their numbers must stay as they are.
    /// </summary>
    public enum Direction { RIGHT = 0, FORWARD = 1, LEFT = 2, NONE = 3 }

    public Direction currentDirection;
    public Direction blockedDirection = Direction.NONE;
    public float timeInterval = 0.05f;
    public Block block;
    public List<Ball> balls = new();
    public float timer;
    public float soundPitchCounter;

    public void processIn(Block b, Component ball) { }
    public void processOut(Block b, Component ball) { }

    public override void Start() => soundPitchCounter = 0f;

    public override void OnTriggerEnter(Component other) => Enter(other?.GetComponentInParent<Ball>());

    public void Enter(Ball ball)
    {
        // The lastMod mark outlasts the release, so a marble still touching the trigger on its way
        // out is not taken in again.
        if (ball == null || ReferenceEquals(ball.lastMod, this) || balls.Contains(ball)) return;
        ball.lastMod = this;
        ball.visible = false;
        ball.resetAllForces(true);
        ball.resetAllEffects();
        balls.Add(ball);
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (balls.Count == 0) return;
        timer += dt;
        if (timer < timeInterval) return;
        // Keeping the remainder holds the average pace: steps of 0.02 release at 0.06 and carry
        // 0.01 over. At most one marble leaves per call.
        timer -= timeInterval;
        var ball = balls[0];
        balls.RemoveAt(0);
        moveBall(ball);
        ball.PlaySound(SoundClipId.MARIMBA_NOTE, soundPitchCounter);
        soundPitchCounter = (soundPitchCounter + 1f) % 12f;
    }

    /// <summary>The next exit: right, forward, left and round again, passing over the blocked one.</summary>
    public static Direction Next(Direction current, Direction blocked)
    {
        // With FORWARD blocked, RIGHT goes to LEFT. A blocked value of NONE never matches, as the
        // remainder stays below 3.
        var next = (Direction)(((int)current + 1) % 3);
        return next == blocked ? (Direction)(((int)next + 1) % 3) : next;
    }

    public void switchNext() => currentDirection = Next(currentDirection, blockedDirection);

    public void SetDirection(Direction dir) => currentDirection = dir;

    public void moveBall(Ball ball)
    {
        // The turn comes before the release, so a switch standing at RIGHT sends its next marble
        // FORWARD.
        switchNext();
        ball.visible = true;
        var path = block?.path;
        if (path == null || currentDirection == Direction.NONE) return;
        int exit = (int)currentDirection;
        if (path.outs.Count <= exit || path.outsPos.Count <= exit) return;
        ball.setNewPathSegment(path.outs[exit], Vector3.Zero, true);
        var body = ball.getRigibody();
        body.Position = path.outsPos[exit];
        var t = block.Transform;
        var push = currentDirection switch
        {
            Direction.RIGHT => t.Forward * 10f,
            Direction.FORWARD => -t.Right * 10f,
            _ => t.Forward * -10f,
        };
        body.AddVelocityChange(push);
    }
}
