/*
 * Checks in offline level 3 races that the objects held by `AssetsManager` are the ones the race
 * really uses. One class follows the golden glow through a mesh swap, some frames of play and
 * hiding the marble; the other drops a rolling bomb and compares its name and materials with the
 * registry's.
 */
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

        // The marble moves on during these frames, so matching positions afterwards show that the
        // glow follows it and was not just placed there once.
        f.Game.Frames(40);
        Assert.True(Vector3.Distance(player.Transform.Position, glow.Transform.Position) < 1e-3f);
        Assert.NotEmpty(glow.GetComponentsInChildren<Engine.MeshRenderer>());

        player.visible = false;
        Assert.False(glow.ActiveInHierarchy);
    }
}

/// <summary>The race scene's registry holds the power-up effects' templates and looks that the race makes them from.</summary>
public class RaceRegistryTests
{
    [Fact]
    public void A_rolling_bomb_dropped_in_a_race_is_made_from_the_registrys_template_and_blinks_between_its_two_looks()
    {
        using var f = new LevelFixture(level: 3, server: GameServerAddress.OFFLINE);
        var assets = AssetsManager.instance;
        // The registry stores these templates by name, so a wrong name would surface only when the
        // effect is made; the name doubles as the failure message.
        Assert.All(new[] { assets.bombPrefab, assets.brickWallPrefab, assets.magicShieldPrefab, assets.EMPEffectPrefab,
            assets.shockwavePrefab, assets.BallRingPrefab, assets.BrakeEffectPrefab, assets.smokePuffPrefab, assets.smallExplotionPrefab },
            name => Assert.True(Engine.Templates.Has(name), name));

        LevelFixture.Race.selectedBall.powerups.dropRollingBomb();
        // `Single` also fails when the drop made no bomb or more than one.
        var bomb = assets.ballsContainer.GameObject.GetComponentsInChildren<Ball>().Single(b => b.isRollingBomb);
        Assert.Equal(assets.bombPrefab, bomb.GameObject.Name.Replace("(Clone)", ""));
        var look = bomb.meshRenderer();
        Assert.Same(assets.rollingBombBlack, look.SharedMaterial);
        // The swap changes the material on the same renderer, so `look` stays valid: black, red,
        // then black again.
        PowerupObjects.SwapBombMesh(bomb);
        Assert.Same(assets.rollingBombRed, look.SharedMaterial);
        PowerupObjects.SwapBombMesh(bomb);
        Assert.Same(assets.rollingBombBlack, look.SharedMaterial);
    }
}
