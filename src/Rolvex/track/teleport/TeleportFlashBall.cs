using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>The flash of a marble entering or leaving a teleport; its animation's end event hands the marble out and removes it.</summary>
public sealed class TeleportFlashBall : Component
{
    public const string END_EVENT = "end";

    public TeleportControl teleport;
    public Ball ball;
    bool done;

    public override void Start() => GetComponent<Animator>()?.OnEvent(END_EVENT, animationEnd);

    public void animationEnd()
    {
        if (done) return;
        done = true;
        if (teleport != null && ball != null) teleport.teleportFlashBallEnds(ball);
        GameObject.Destroy(GameObject);
    }
}
