using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>A teleport on a track the game sets up itself, from the level card to the running race.</summary>
public class TeleportRaceTests
{
    [Fact]
    public void A_marble_dropped_into_the_teleport_of_a_played_race_is_taken_and_let_out_at_the_exit()
    {
        // level 22's first race is master line 106 (line 105 counted from 0), which starts with a teleport segment
        using var f = new LevelFixture(level: 22, server: GameServerAddress.OFFLINE);
        var race = LevelFixture.Race;
        var teleports = TeleportControl.LevelTeleports;
        Assert.NotEmpty(teleports);
        Assert.All(teleports, t => Assert.True(t.Transform.IsChildOf(race.current_level.Transform)));

        var box = race.current_level.GameObject.GetComponentsInChildren<BoxTrigger>()
            .First(b => b.triggerType == BoxTriggerType.TELEPORT);
        var exit = teleports.Single(t => t.acceptedTriggers.ContainsKey(box));
        var marble = race.selectedBall;
        var body = marble.getRigibody();
        body.Position = box.Transform.Position;
        body.Velocity = Vector3.Zero;
        f.Game.FramesUntil(() => exit.balls.Contains(marble), 60);
        Assert.False(marble.visible);

        // the other marbles are far behind: the teleport lets it out 3 s after its arrival, through the exit
        f.Game.FramesUntil(() => marble.visible, 5 * 60);
        Assert.True(Vector3.Distance(exit.Transform.Position, body.Position) < 0.5f);
    }

    [Fact]
    public void The_players_marble_entering_a_teleport_while_the_clairvoyance_highlight_shows_ends_it()
    {
        using var f = new LevelFixture(level: 22, server: GameServerAddress.OFFLINE);
        var race = LevelFixture.Race;
        var materials = RolvexGame.instance.materialManager;
        materials.startClairVoyance();
        f.Game.Frames(30);
        Assert.Equal((1, 1f), (materials.c_dir, materials.pipesMaterial.GetFloat("_EffectEnabled")));

        var box = race.current_level.GameObject.GetComponentsInChildren<BoxTrigger>()
            .First(b => b.triggerType == BoxTriggerType.TELEPORT);
        var exit = TeleportControl.LevelTeleports.Single(t => t.acceptedTriggers.ContainsKey(box));
        var body = race.selectedBall.getRigibody();
        body.Position = box.Transform.Position;
        body.Velocity = Vector3.Zero;
        f.Game.FramesUntil(() => exit.balls.Contains(race.selectedBall), 60);
        f.Game.Frames(10);

        Assert.Equal(0, materials.c_dir);
        Assert.False(materials.applyClairVoyanceEffect);
        Assert.Equal(0f, materials.pipesMaterial.GetFloat("_EffectEnabled"));
    }
}
