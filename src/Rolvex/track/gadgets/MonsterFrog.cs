using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>
/// The frog: eats the marbles of the race, shuts its mouth, shakes and spits them out one every 0.1 s. A
/// batch starts when every racing marble that can still arrive is inside: a marble that has finished or is
/// further along the path than the marbles inside (a jump or a teleport took it past the frog) never comes. A
/// marble that stays away <see cref="NEVER_ARRIVES_LIMIT"/> seconds after the first arrival (off the path for
/// good) is taken for one that never comes, so that it keeps nobody inside for good.
/// </summary>
public sealed class MonsterFrog : Component
{
    public enum ProcessState { CLOSING_MOUTH = 0, SHUFFLING = 1, SHAKING = 2, RELEASING = 3, DONE = 4 }

    public const float NEVER_ARRIVES_LIMIT = 30f;
    static MonsterFrog _instance;
    static MonsterFrog() => EngineLoop.Resetting += () => _instance = null;

    public List<Ball> balls = new();
    public bool processing;
    public float timer;
    public ProcessState state;
    public System.Numerics.Vector3 camPos = new(0.6f, 0.6f, 0.6f);
    public float waited;

    public static MonsterFrog instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    public override void Start() => _instance = this;

    Animator Anim => GetComponent<Animator>();

    public void openMouth() => Anim?.SetInteger("state", 1);

    public void eatBall(Ball ball)
    {
        if (ball == null || balls.Contains(ball)) return;
        ball.visible = processing;
        balls.Add(ball);
        if (processing)
        {
            state = ProcessState.RELEASING;
            return;
        }
        if (EveryoneInside()) StartBatch();
    }

    /// <summary>Every marble of the racing list that can still arrive is inside.</summary>
    bool EveryoneInside()
    {
        var state = RaceState.instance;
        if (state == null) return true;
        int frogStep = balls.Max(b => b.step);
        foreach (var b in state.balls_fallingdown)
            if (!balls.Contains(b) && !b.reachedFinishLine && b.step <= frogStep) return false;
        return true;
    }

    void StartBatch()
    {
        Anim?.SetInteger("state", 0);
        timer = 0f;
        state = ProcessState.CLOSING_MOUTH;
        for (int i = balls.Count - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (balls[i], balls[j]) = (balls[j], balls[i]);
        }
        processing = true;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!processing)
        {
            if (balls.Count == 0) return;
            waited += dt;
            // a marble may have left the race, finished or got past since the last arrival
            if (waited >= NEVER_ARRIVES_LIMIT || EveryoneInside()) StartBatch();
            return;
        }
        timer += dt;
        switch (state)
        {
            case ProcessState.CLOSING_MOUTH:
                if (timer <= 0.4f) return;
                state = ProcessState.SHUFFLING;
                timer = 0f;
                RaceState.instance?.cameraFollow?.setPositionFromBall(camPos);
                break;
            case ProcessState.SHUFFLING:
                if (timer <= 0.8f) return;
                state = ProcessState.SHAKING;
                timer = 0f;
                Anim?.SetInteger("state", 2);
                break;
            case ProcessState.SHAKING:
                if (timer <= 0.5f) return;
                state = ProcessState.RELEASING;
                timer = 0f;
                break;
            case ProcessState.RELEASING:
                if (timer <= 0.1f) return;
                timer = 0f;
                if (balls.Count == 0) { state = ProcessState.DONE; return; }
                Release(balls[0]);
                break;
        }
    }

    void Release(Ball ball)
    {
        balls.RemoveAt(0);
        ball.visible = true;
        ball.resetAllForces(true);
        var exit = Transform.Find("Exit") ?? Transform;
        var body = ball.getRigibody();
        body.Position = exit.Position;
        body.AddImpulse(System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, exit.Rotation) * 2f * Time.FixedDeltaTime);
    }
}
