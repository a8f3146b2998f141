using System.Numerics;
using Rolvex.Core;
using Rolvex.Online;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The golden marble a player won races with the golden glow of the race scene's registry.</summary>
public class GoldenMarbleTests
{
    [Fact]
    public void The_players_golden_marble_carries_the_golden_glow_while_it_is_shown()
    {
        using var f = new LevelFixture(level: 3, server: GameServerAddress.OFFLINE);
        var race = LevelFixture.Race;
        var player = race.selectedBall;
        var glow = AssetsManager.instance.goldenEffect;
        Assert.NotNull(glow);
        Assert.False(glow.ActiveInHierarchy);

        // as the race's set-up gives the player the golden marble it won
        race.swapBallMesh(player, Ball.GOLDEN_MARBLE_MESHID);
        Assert.True(glow.ActiveInHierarchy);

        f.Game.Frames(40);
        Assert.True(Vector3.Distance(player.Transform.Position, glow.Transform.Position) < 1e-3f);
        Assert.NotEmpty(glow.GetComponentsInChildren<Engine.MeshRenderer>());

        player.visible = false;
        Assert.False(glow.ActiveInHierarchy);
    }
}
