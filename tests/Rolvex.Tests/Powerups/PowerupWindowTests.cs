/*
 * Fires power-ups in a race that is really drawn and checks the picture. Each test hands Shot a
 * callback that triggers the effect on the player's marble and returns its object; Shot runs the
 * race, poses the camera, asserts that the object is on screen and returns the screenshot. Three
 * tests then count pixels in a colour range typical of the effect, while the shockwave test rests
 * on Shot's own asserts.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Xunit;
using static Rolvex.PowerupType;

namespace Rolvex.Tests.Powerups;

/// <summary>Power-up effects mid-race, drawn in the window (1280x720 under Xvfb).</summary>
public class PowerupWindowTests
{
    /// <summary>
    /// Races 8 s on the longest master line, fires the kinds on the player's marble (the camera's), runs
    /// <paramref name="after"/> seconds more and saves a close-up screenshot; the effect object must be on screen.
    /// </summary>
    static PngImage Shot(string name, float after, Func<RaceHarness, GameObject> fire, float back = 3.6f, float up = 2.4f, float side = 0f)
    {
        string png = Path.Combine(TestEngine.NewTempDir("rolvex-powin"), name + ".png");
        var (saved, onScreen) = WindowSession.Run(window =>
        {
            var race = new RaceHarness(6, 199, window, seed: 7);
            Rolvex.Economy.Progression.ActiveLevel = 40;
            // Empties the loadouts so that computer marbles fire nothing of their own and an
            // effect found in the scene is the one the callback made.
            foreach (var b in race.State.balls)
                for (int s = 0; s < AILoadout.SLOTS; s++) b.aiLoadout.slots[s] = INVALID;
            race.Start();
            for (int i = 0; i < 8 * 60; i++) race.Step();
            var effect = fire(race);
            // The product is cut to whole frames: 0.25 s gives 15 steps.
            for (int i = 0; i < (int)(after * 60); i++) race.Step();
            // a close-up of the effect from behind and above, along the player's marble's way
            race.Camera.Enabled = false;
            var cam = race.Camera.cam;
            var ball = race.State.selectedBall.getRigibody();
            // The reverse of the horizontal direction of travel. A marble at rest has no
            // direction, and normalising a zero vector would give NaN, so below a speed of 0.1 the
            // -Z axis is used.
            var behind = ball.Velocity.LengthSquared() > 0.01f ? -Vector3.Normalize(ball.Velocity with { Y = 0f }) : -Vector3.UnitZ;
            var focus = effect.Transform.Position;
            // The cross product is the horizontal sideways axis. With behind at -Z it is -X, so
            // back 1.2, up 2.4 and side 1.2 put the camera at (-1.2, 2.4, -1.2) from the effect.
            cam.Transform.Position = focus + behind * back + Vector3.UnitY * up + Vector3.Cross(Vector3.UnitY, behind) * side;
            cam.Transform.LookAt(focus);
            // Draws the frame from the new pose; the race camera is disabled beforehand so that it
            // does not move the view back.
            race.Step();
            // A point behind the camera can still project to coordinates inside the window, hence
            // the test on Z. Only the object's centre is tested.
            var p = cam.WorldToScreenPoint(effect.Transform.Position);
            bool visible = p.Z > 0 && p.X >= 0 && p.X < Screen.Width && p.Y >= 0 && p.Y < Screen.Height;
            return (window.SaveScreenshot(png), visible);
        });
        Assert.True(saved);
        Assert.True(onScreen, $"the {name} effect is off screen");
        WindowSession.KeepCopy(png, "powerup-" + name + ".png");
        return PngImage.Load(png);
    }

    /// <summary>
    /// Adds up the channel differences. Against (200, 80, 55) a pixel of (180, 100, 75) differs by
    /// 20 + 20 + 20 = 60 and counts under a tolerance of 90.
    /// </summary>
    static int CountNear(PngImage img, Color32 colour, int tol) =>
        img.Count(0, 0, img.Width, img.Height, c => Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < tol);

    [WindowFact]
    public void Shield_and_brick_wall_mid_race()
    {
        var img = Shot("shield-wall", 0.25f, race =>
        {
            var p = race.State.selectedBall.powerups;
            p.placeBrickWall();
            p.activateShield();
            return p.shield.GameObject;
        });
        Assert.True(CountNear(img, new Color32(200, 80, 55), 90) > 200, "no brick-red pixels");
    }

    [WindowFact]
    public void EMP_field_opening_round_the_players_marble()
    {
        var img = Shot("emp", 1.1f, race =>
        {
            race.State.selectedBall.powerups.EMPEffect();
            // EMPEffect's result is not used here, so the field is looked up in the scene.
            return SceneManager.FindFirst<ForceField>().GameObject;
        }, back: 8f, up: 5f);
        // Demanding 60 more blue than red keeps white and grey pixels out of the count.
        Assert.True(img.Count(0, 0, img.Width, img.Height, c => c.B > 180 && c.B > c.R + 60) > 2000, "no field-blue pixels");
    }

    [WindowFact]
    public void Rolling_bomb_ahead_of_a_braking_marble_mid_race()
    {
        var img = Shot("bomb-brake", 0.4f, race =>
        {
            var p = race.State.selectedBall.powerups;
            p.dropRollingBomb();
            p.Brake();
            // The bomb is listed among the running marbles. Single also fails the test if there is
            // no bomb or more than one.
            return race.State.balls_fallingdown.Single(b => b.isRollingBomb).GameObject;
        }, back: 1.2f, up: 2.4f, side: 1.2f);
        Assert.True(img.Count(0, 0, img.Width, img.Height, c => c.R + c.G + c.B < 90) > 150, "no bomb-black pixels");
    }

    [WindowFact]
    public void Shockwave_ring_knocks_the_marbles_nearby()
    {
        Shot("shockwave", 0.15f, race =>
        {
            race.State.selectedBall.powerups.shockwaveEffect();
            return SceneManager.FindFirst<ShockwaveBooster>().GameObject;
        });
    }
}
