using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Fx;

/// <summary>The golden marble's glow: it stays on the race's golden marble (the player's when it races one).</summary>
public sealed class GoldenEffect : Component
{
    public override void LateUpdate()
    {
        var ball = GoldenBall(RaceState.instance);
        if (ball != null) Transform.Position = ball.Transform.Position;
    }

    static Ball GoldenBall(RaceState race)
    {
        if (race == null) return null;
        if (race.selectedBall is { } player && player.isGoldenBall()) return player;
        foreach (var b in race.balls) if (b != null && b.isGoldenBall() && b.visible) return b;
        return null;
    }
}
