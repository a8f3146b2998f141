/*
 * Drives the wall and the force field by calling their Advance by hand on marbles placed by
 * RaceTestWorld, so elapsed time is exactly what a test steps. Wall builds the wall and two
 * marbles for the wall tests, while the field test sets up its own four-marble race. The world is
 * initialised before marbles are made, and loops that wait for an end are capped so that a stuck
 * effect fails the asserts instead of hanging.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Xunit;

namespace Rolvex.Tests.Powerups;

/// <summary>The wall, the shield and the EMP field on their own, frame by frame.</summary>
public class PowerupObjectTests
{
    static BrickWall Wall(out Ball owner, out Ball other)
    {
        RaceTestWorld.Init();
        owner = RaceTestWorld.MakeBall(0);
        other = RaceTestWorld.MakeBall(1, new Vector3(3, 0, 0));
        var wall = new GameObject("wall").AddComponent<BrickWall>();
        wall.collider = wall.AddComponent<BoxCollider>();
        wall.owner = owner.GameObject;
        return wall;
    }

    [Theory]
    [InlineData("owner", 0.4f, false)]
    [InlineData("owner", 0.6f, true)]
    [InlineData("other", 0.1f, true)]
    [InlineData("nobody", 4.9f, false)]
    [InlineData("nobody", 5.05f, true)]
    public void Wall_ends_when_touched_but_ignores_its_owner_for_half_a_second(string toucher, float at, bool ends)
    {
        var wall = Wall(out var owner, out var other);
        // Rounding of the summed steps may add one step, so the cases keep a margin: 0.4 and 0.6
        // lie around the owner's half second, 4.9 and 5.05 around the end of an untouched wall's
        // life.
        for (float t = 0; t < at; t += 0.05f) wall.Advance(0.05f);
        if (toucher != "nobody") wall.Touched((toucher == "owner" ? owner : other).GetComponent<FakeBallBody>());
        Assert.Equal(ends, wall.disappearing);
    }

    [Fact]
    public void Rammed_wall_loses_its_collider_at_once_and_still_flashes_24_times_before_it_goes()
    {
        var wall = Wall(out var owner, out _);
        wall.hitByRam(owner);
        Assert.False(wall.collider.Enabled);
        int frames = 0;
        // The cap of 600 frames is 10 s, far beyond the 1 s allowed below.
        while (!wall.GameObject.DestroyPending && frames < 600) { wall.Advance(1f / 60f); frames++; }
        Assert.Equal(BrickWall.LAST_FLASH + 1, wall.flashingCount);
        Assert.InRange(frames / 60f, 0.4f, 1f);
    }

    [Fact]
    public void Field_stuns_once_in_reach_after_opening_and_never_through_a_shield()
    {
        RaceTestWorld.Init();
        var firer = RaceTestWorld.MakeBall(0);
        var shielded = RaceTestWorld.MakeBall(1, new Vector3(1, 0, 0));
        // The distances 3.4 and 3.5 bracket the field's reach: the first marble must be stunned,
        // the second must not.
        var near = RaceTestWorld.MakeBall(2, new Vector3(0, 0, 3.4f));
        var far = RaceTestWorld.MakeBall(3, new Vector3(0, 0, 3.5f));
        RaceTestWorld.MakeRace(Track.LevelType.ELIMINATION, firer, shielded, near, far);
        shielded.powerups.shield = new GameObject("shield").AddComponent<MagicShield>();
        var field = new GameObject("field").AddComponent<ForceField>();
        field.ball = firer;
        // 59 frames are just short of a second, so the field must not have stunned the near marble
        // yet.
        for (int i = 0; i < 59; i++) field.Advance(1f / 60f);
        Assert.False(near.powerups.isEMPAffected);
        field.Advance(1f / 60f);
        field.Advance(1f / 60f); // a second of frames, rounding either way
        Assert.True(near.powerups.isEMPAffected && firer.powerups.isEMPAffected);
        // The value 1 is a marker. Only the field is advanced from here on, so a second stun would
        // show as a changed timer in the exact comparison below.
        near.powerups.EMPAffectedTimer = 1f; // a stunned marble is not stunned again
        for (int i = 0; i < 200 && field.state != ForceField.DONE; i++) field.Advance(1f / 60f);
        Assert.Equal(1f, near.powerups.EMPAffectedTimer);
        Assert.False(shielded.powerups.isEMPAffected);
        Assert.False(far.powerups.isEMPAffected);
        Assert.Equal(ForceField.DONE, field.state);
    }
}
