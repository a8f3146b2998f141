using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using Rolvex.Race;
using Xunit;

namespace Rolvex.Tests.GameFlow;

/// <summary>The race camera and the bubbles over the marbles in level 1 started from the menu, headless (1280 × 720).</summary>
public class RaceCameraTests
{
    static CameraFollow Cam => (CameraFollow)LevelFixture.Race.cameraFollow;
    static Camera MainCamera => AssetsManager.instance.mainCamera;

    /// <summary>Where a world point lands on the screen, in pixels.</summary>
    static Vector2 OnScreen(Vector3 world)
    {
        var p = MainCamera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, "behind the camera");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The marble's width on the screen, in pixels.</summary>
    static float ScreenWidth(Ball ball)
    {
        var centre = ball.getRigibody().Position;
        float radius = ball.Transform.LocalScale.X * 0.5f;
        return Vector2.Distance(OnScreen(centre - MainCamera.Transform.Right * radius), OnScreen(centre + MainCamera.Transform.Right * radius));
    }

    static void AssertFramed(Ball ball, string when)
    {
        var at = OnScreen(ball.getRigibody().Position);
        Assert.True(Math.Abs(at.X - Screen.Width / 2f) < Screen.Width * 0.2f && Math.Abs(at.Y - Screen.Height / 2f) < Screen.Height * 0.25f,
            $"{when}: the marble is at {at} on a {Screen.Width}x{Screen.Height} screen");
        Assert.InRange(ScreenWidth(ball), 17f, 40f);
    }

    /// <summary>The bubble's tip sits over the marble: where the marble, raised by the bubble's lift, lands on the screen.</summary>
    static void AssertBubbleOver(RaceBubble bubble, Vector3 indicatorAt)
    {
        Assert.True(bubble.face.GameObject.ActiveSelf, bubble.kind + " bubble hidden");
        var canvas = bubble.GetComponentInParent<Canvas>();
        var expected = canvas.ScreenToCanvasPoint(OnScreen(indicatorAt + new Vector3(0f, RaceBubble.LIFT, 0f)));
        Assert.True(Vector2.Distance(expected, bubble.face.AnchoredPosition) < 1f, $"{bubble.kind} at {bubble.face.AnchoredPosition}, not {expected}");
    }

    [Fact]
    public void The_camera_frames_the_players_marble_at_the_default_distance_and_its_bubble_marks_it_at_any_frame_rate()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var player = LevelFixture.Race.selectedBall;
        Assert.Same(player, Cam.ball);
        level.Game.FramesUntil(() => Cam.closeupStep == CameraFollow.CloseUpSteps.NONE && TimeManager.instance.raceTime > 4f, 900);
        level.Game.Frames(30);

        // landscape: 14 from the look-ahead point along the direction, looking back along it, with a 45 degree view
        Assert.Equal(CameraFollow.DEFAULT_ZOOM_LANDSCAPE, Cam.distanceFromBall);
        Assert.Equal(45f, MainCamera.FieldOfView);
        var d = Vector3.Normalize(Cam.getPositionFromBall());
        Assert.True(Vector3.Distance(Cam.shift.position + d * CameraFollow.DEFAULT_ZOOM_LANDSCAPE, Cam.to) < 1e-3f);
        Assert.True(Vector3.Distance(Cam.Transform.Position, Cam.to) < 2.5f, $"the camera is {Vector3.Distance(Cam.Transform.Position, Cam.to)} from its target");
        AssertFramed(player, "at 60 frames a second");

        var assets = AssetsManager.instance;
        level.Game.Frames(1);
        AssertBubbleOver(assets.youBubbleView, player.getRigibody().Position);
        var first = LevelFixture.Race.ballPositionFirst;
        if (first != null && first.visible && !first.reachedFinishLine)
            AssertBubbleOver(assets.starBubbleView, LevelFixture.Race.starBubble.position);

        // a slow window: frames of 0.2 s keep the same framing, the camera does not trail behind
        for (int i = 0; i < 20; i++)
        {
            level.Game.Frames(1, 0.2f);
            if (player.reachedFinishLine) break;
        }
        if (!player.reachedFinishLine) AssertFramed(player, "at 5 frames a second");
    }

    [Fact]
    public void After_the_players_finish_the_camera_looks_from_a_quarter_or_one_behind_and_the_players_bubble_goes()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        var player = LevelFixture.Race.selectedBall;
        level.Game.FramesUntil(() => player.reachedFinishLine, 4000);
        level.Game.Frames(120);

        // whichever marble it follows now (the race may send it to the last one)
        var followed = Cam.ball;
        Assert.NotNull(followed);
        Assert.False(AssetsManager.instance.youBubbleView.face.GameObject.ActiveSelf);
        var d = Vector3.Normalize(Cam.getPositionFromBall());
        float z = MathF.Abs(d.Z) > 0.25f ? -0.25f : -1f;
        var anchor = Cam.priority_position != CameraFollow.INVALID_POSITION ? Cam.priority_position : Cam.shift.position;
        Assert.True(Vector3.Distance(anchor + new Vector3(d.X, d.Y, z) * Cam.distanceFromBall, Cam.to) < 1e-3f);
        if (followed.reachedFinishLine)
        {
            // the look-ahead fades once the marble is in: the camera aims at the marble in the finish
            Assert.True(Cam.shift.radius < 0.8f * ShiftCam.MAX_RADIUS, $"look-ahead {Cam.shift.radius}");
        }
        var at = OnScreen(followed.getRigibody().Position);
        Assert.InRange(at.X, 0f, Screen.Width);
        Assert.InRange(at.Y, 0f, Screen.Height);
    }

    [Fact]
    public void The_power_up_flashes_fire_waves_and_explosions_run_in_the_race_and_the_camera_carries_its_heat_haze()
    {
        using var level = new LevelFixture();
        level.Game.FramesUntil(() => LevelFixture.Race.raceRunning);
        level.Game.Frames(60);
        var race = LevelFixture.Race;
        var player = race.selectedBall;

        // the race camera's distortion: an effect camera of the heat layer that follows the main camera, into its texture
        var distortion = MainCamera.GetComponent<SpaceDistortion>();
        Assert.NotNull(distortion);
        Assert.Equal(DistortionObject.EFFECT_CAMERA, distortion.effectCamera.Name);
        Assert.NotNull(distortion.effectCamera.GetComponent<FogCamera>());
        Assert.Same(distortion.heatTex, distortion.effectCamera.TargetTexture);
        Assert.Same(distortion.heatTex, distortion.screenMat.GetTexture(SpaceDistortion.DISTORTION_TEX));
        Assert.Equal(RenderLayers.MaskOf(HeatHaze.LAYER), distortion.effectCamera.CullingMask);
        Assert.Equal(0, MainCamera.CullingMask & RenderLayers.MaskOf(HeatHaze.LAYER));

        // the time trial's ghost draws after the other transparent things
        var ghost = AssetsManager.instance.timetrialGhostBall;
        Assert.NotNull(ghost.GetComponent<GhostRenderingOrderSetter>());
        Assert.Equal(3004, ghost.GetComponent<MeshRenderer>().Material.RenderQueue);

        player.powerups.shockwaveEffect();
        var wave = race.current_level.GameObject.GetComponentsInChildren<ShockwaveBooster>().Single().GameObject;
        race.createSmallExplotion(player.getRigibody().Position);
        player.powerups.EMPEffect();
        AssetsManager.instance.showBallExplotionParticles(player.getRigibody().Position);
        var flashes = race.current_level.GameObject.GetComponentsInChildren<LightExplosion>()
            .Concat(AssetsManager.instance.ballsContainer.GameObject.GetComponentsInChildren<LightExplosion>()).ToList();
        Assert.Equal(4, flashes.Count);
        var firewaves = race.current_level.GameObject.GetComponentsInChildren<Firewave>().ToList();
        Assert.Equal(2, firewaves.Count);
        var holders = firewaves.Select(f => f.Transform.Parent.GameObject).ToList();
        var heat = firewaves.Select(f => f.GetComponentInChildren<DistortionObject>()).ToList();
        Assert.All(heat, h => Assert.Equal(HeatHaze.LAYER, h.GetComponent<MeshRenderer>().RenderLayer));

        // a frame on: every flash is on and rising, each fire wave has grown and pulses
        level.Game.Frames(3);
        Assert.All(flashes, f => Assert.True(f.step >= 2 && f.light.Enabled, $"flash at step {f.step}"));
        // the lit shaders take the brightest flash as their point light; the sun stays the main light
        Assert.Contains(Light.Flash, flashes.Select(f => f.light));
        Assert.Equal(LightType.Directional, Light.Main.Type);
        Assert.All(firewaves, f => Assert.InRange(f.Transform.LocalScale.X, 0.01f, f.m_EndScale));
        Assert.All(firewaves, f => Assert.True(f.GetComponent<ShockwaveEffect>().intensity > 0f));

        // the waves end and take their holders; the flashes decay until off
        level.Game.Frames(45);
        Assert.All(holders, h => Assert.True(h.IsDestroyed));
        level.Game.Frames(30);
        Assert.All(flashes.Where(f => !f.IsDestroyed), f => Assert.True(f.step == 4 && !f.light.Enabled, $"flash at step {f.step}"));
        Assert.True(wave.IsDestroyed);
    }
}
