/*
 * Steps small scene components through engine frames and compares their fields with numbers worked
 * out from rates and times. A test first initialises a world (TestEngine, RaceTestWorld or
 * SoundTestWorld), then builds its component, mostly through Make, which configures it before
 * activation, and moves time on with Frames. Several tests stop one frame short of a change and
 * then step once more, which pins the change to that frame. Where a component reacts to a camera
 * rather than to time, the test calls RenderHooks.RunBeforeCamera by hand.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Tests.Race;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Fx;

/// <summary>The small effect components, frame by frame on a headless engine at 60 frames a second.</summary>
public class EffectBehaviourTests
{
    /// <summary>
    /// Zero is a valid count and runs nothing; the zero-delay case of the self-destroy test relies
    /// on this when it asks for Frames(1 - 1).
    /// </summary>
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineLoop.Frame(1f / 60f);
    }

    /// <summary>
    /// Returns the component on an active object. The setup callback runs while the object is still
    /// inactive, so sibling components, parents and fields it supplies are in place when the
    /// component is activated; with a null setup the component keeps its defaults.
    /// </summary>
    static T Make<T>(string name = "effect", Action<T> setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        // This has to precede AddComponent, or the component could become active before setup has
        // filled its fields.
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(1f, 2, 1f)]     // on, then 0.1 × 12 = 1.2 reaches 1 on the first rising frame
    [InlineData(0.05f, 2, 0.05f)] // below 0.1: at once
    [InlineData(50f, 4, 50f)]   // on, then 1.2, 14.4, 50
    public void A_light_flash_rises_holds_and_decays_until_off(float authored, int framesToFull, float max)
    {
        TestEngine.Init();
        int raised = 0;
        var flash = Make<LightExplosion>("flash", f =>
        {
            // The authored intensity becomes the flash's max, so the Light must carry it before
            // activation; afterwards the light itself stands at 0.1 and is off.
            f.GameObject.AddComponent<Light>().Intensity = authored;
            f.OnLightOn += () => raised++;
        });
        Assert.Equal((max, 0.1f, false), (flash.max, flash.light.Intensity, flash.light.Enabled));
        Frames(framesToFull - 1);
        // One frame short of full the flash is still in its rising step. The next frame must reach
        // max without overshooting it and enter step 2, with the event raised once however many
        // frames the rise took.
        Assert.Equal(1, flash.step);
        Frames(1);
        Assert.Equal((2, max, 1), (flash.step, flash.light.Intensity, raised));
        Assert.True(flash.light.Enabled);
        Frames(3); // 0.05 s
        Assert.Equal(3, flash.step);
        int frames = 0;
        // The limit of 200 ends the loop should step 3 never finish; the longest case needs 81
        // frames.
        while (flash.step == 3 && frames < 200) { Frames(1); frames++; }
        Assert.Equal((4, false), (flash.step, flash.light.Enabled));
        // A decay frame multiplies the intensity by 0.9, and the light goes off once 0.01 is
        // passed, so the count is the smallest n with max × 0.9^n below 0.01. For max 1 that is
        // 43.7 rounded up to 44; for 0.05 it is 16 and for 50 it is 81.
        Assert.Equal((int)Math.Ceiling(Math.Log(0.01 / max) / Math.Log(0.9)), frames);
    }

    /// <summary>
    /// With 0.99 s, 59 frames make 0.983 s, which is too short, and the 60th makes 1 s. A zero
    /// delay still takes one frame, because the object must exist before it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.99f, 60)]
    public void Self_destroy_waits_its_delay(float delay, int frames)
    {
        TestEngine.Init();
        var d = Make<SelfDestroy>(setup: s => s.delaySecs = delay);
        Frames(frames - 1);
        Assert.False(d.GameObject.IsDestroyed);
        Frames(1);
        Assert.True(d.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_firewave_waits_for_the_registry_and_camera_then_grows_pulses_and_removes_its_parent()
    {
        TestEngine.Init();
        var holder = new GameObject("firewave holder");
        var wave = Make<Firewave>(setup: f =>
        {
            // The wave gets a parent because it is the parent that the effect turns and finally
            // destroys.
            f.Transform.SetParent(holder.Transform);
            f.GameObject.AddComponent<ShockwaveEffect>();
        });
        // With neither registry nor camera present, ten frames must leave the wave's clock at
        // zero; otherwise the later frame counts would start too far on.
        Frames(10);
        Assert.Equal((0f, Vector3.Zero), (wave.m_Time, wave.Transform.LocalScale));

        new GameObject("AssetsManager").AddComponent<AssetsManager>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        Frames(15); // half of 0.5 s
        Assert.Equal(0.5f, wave.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, wave.GetComponent<ShockwaveEffect>().intensity, 3);
        // The camera stands at z = 10 and the holder at the origin, so facing the camera means a
        // forward axis along +Z.
        Assert.True(Vector3.Dot(holder.Transform.Forward, Vector3.UnitZ) > 0.99f);
        // Together with the 15 frames above this makes 31, or 0.517 s, just past the 0.5 s life.
        Frames(16);
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void The_distortion_object_swaps_materials_by_camera_name_and_scrolls_for_the_effect_camera()
    {
        TestEngine.Init();
        Material main = new(), effect = new();
        var d = Make<DistortionObject>(setup: o =>
        {
            o.GameObject.AddComponent<MeshRenderer>();
            (o.matForMainCam, o.matForEffectCam, o.tilingSpeed) = (main, effect, 30f);
        });
        var r = d.GetComponent<MeshRenderer>();
        Assert.Same(effect, r.SharedMaterial);
        // Gives the scroll a frame time to work with: 30 × 1/60 = 0.5 for one pass of the effect
        // camera.
        Frames(1);
        RenderHooks.RunBeforeCamera(new GameObject(DistortionObject.MAIN_CAMERA).AddComponent<Camera>());
        Assert.Same(main, r.SharedMaterial);
        // A camera with any other name must leave the material as the previous camera set it.
        RenderHooks.RunBeforeCamera(new GameObject("Other").AddComponent<Camera>());
        Assert.Same(main, r.SharedMaterial);
        var effectCam = new GameObject(DistortionObject.EFFECT_CAMERA).AddComponent<Camera>();
        RenderHooks.RunBeforeCamera(effectCam);
        Assert.Same(effect, r.SharedMaterial);
        Assert.Equal(0.5f, effect.MainTextureOffset.Y, 3);
        // No frame runs between these passes, so each adds the same 0.5: 0.5, 1.0, then 1.5, which
        // wraps to 0.5.
        RenderHooks.RunBeforeCamera(effectCam);
        RenderHooks.RunBeforeCamera(effectCam);
        Assert.Equal(0.5f, effect.MainTextureOffset.Y, 3); // 1.5 brought back into [-1, 1]
    }

    [Fact]
    public void Walking_reaches_minus_five_after_five_seconds_then_turns_back()
    {
        TestEngine.Init();
        var w = Make<Walking>();
        Assert.True(Vector3.Dot(w.Transform.Forward, -Vector3.UnitX) > 0.99f);
        // At one unit a second 299 frames reach -4.983; the 300th reaches -5 and reverses the
        // direction within the same frame.
        Frames(299);
        Assert.InRange(w.Transform.Position.X, -5f, -4.9f);
        Frames(1);
        Assert.Equal(-5f, w.Transform.Position.X, 4);
        Assert.Equal(Vector3.UnitX, w.direction);
        Assert.True(Vector3.Dot(w.Transform.Forward, Vector3.UnitX) > 0.99f);
        Frames(60);
        Assert.Equal(-4f, w.Transform.Position.X, 3);
    }

    [Fact]
    public void Spinners_and_floaters_move_at_their_rates()
    {
        TestEngine.Init();
        var screw = Make<ScrewSpinning>();
        var deco = Make<DecoRotation>();
        // The tilt of 90 degrees and the setup order matter: the object is already tilted when it
        // starts to turn, so turning about its own axis and about the world's give different
        // results.
        var demo = Make<DemoRotate>(setup: d => { d.Transform.EulerAngles = new Vector3(90, 0, 0); d.rotateSpeed = 90f; });
        var floater = Make<DFloating>(setup: f => { f.Transform.Position = new Vector3(1, 2, 3); f.direction = new Vector3(0, 2, 0); });
        float halfPi = MathF.PI / 2f;
        // π/2 × 60 = 94.2 rounds to 94 frames. The expected values use t = 94/60 = 1.567 s, the
        // time that really passed, rather than π/2 itself.
        Frames((int)MathF.Round(halfPi * 60f)); // about a quarter turn of the floater
        float t = MathF.Round(halfPi * 60f) / 60f;

        Assert.Equal(Vector3.Transform(Vector3.UnitX, MathUtil.Euler(new Vector3(0, 0, 60f * t))), screw.Transform.Right, new Vec3Close());
        Assert.Equal(Vector3.Transform(Vector3.UnitX, MathUtil.Euler(new Vector3(0, -10f * t, 0))), deco.Transform.Right, new Vec3Close());
        // turned about the world's up axis, whatever its own tilt
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * t * MathUtil.Deg2Rad) * MathUtil.Euler(new Vector3(90, 0, 0));
        // The tilt makes the forward axis vertical, so a turn about world up leaves it in place,
        // while a turn about the object's own up axis would swing it away.
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, expected), demo.Transform.Forward, new Vec3Close());
        // sin(1.567) is almost 1, so y ends near 2 + 3 = 5, the top of the swing; x and z must not
        // move.
        Assert.Equal(new Vector3(1, 2 + 3 * MathF.Sin(t), 3), floater.Transform.Position, new Vec3Close());
    }

    /// <summary>
    /// Accumulated frame steps differ from the closed formulas by rounding, so vectors less than
    /// 0.001 apart count as equal. The constant hash keeps the comparer's contract, as two such
    /// vectors must not hash differently.
    /// </summary>
    sealed class Vec3Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Texture_scrolling_wraps_on_the_renderers_own_material()
    {
        TestEngine.Init();
        var shared = new Material();
        var uv = Make<UVTiling>(setup: u => { u.GameObject.AddComponent<MeshRenderer>().SharedMaterial = shared; u.tilingSpeed = 45f; });
        // Two steps of 45/60 = 0.75 make 1.5, which wraps to 0.5.
        Frames(2); // 1.5
        var own = uv.GetComponent<MeshRenderer>().SharedMaterial;
        Assert.NotSame(shared, own);
        Assert.Equal(0.5f, own.MainTextureOffset.Y, 3);
        // The shared material must stay at zero, or other renderers using it would scroll as well.
        Assert.Equal(0f, shared.MainTextureOffset.Y);
    }

    [Fact]
    public void The_render_order_setters_give_a_renderer_its_own_material_with_their_queue()
    {
        TestEngine.Init();
        var shared = new Material(Shaders.Transparent);
        var setter = Make<GhostRenderingOrderSetter>(setup: s => s.GameObject.AddComponent<MeshRenderer>().SharedMaterial = shared);
        Assert.Equal(3004, setter.GetComponent<MeshRenderer>().SharedMaterial.RenderQueue);
        // An unchanged queue here shows that the setter wrote to a copy and not to the material
        // other renderers may share.
        Assert.Equal(Material.DefaultRenderQueue, shared.RenderQueue);
    }

    [Fact]
    public void A_power_up_buttons_stun_sparkles_twinkle_inside_the_button_once_shown()
    {
        TestEngine.Init();
        var button = Rolvex.Menu.PowerUpButton.Create(Ui.Canvas("hud"), "PowerUp", 150f, PowerupType.SPEED, raceButton: false);
        button.setTransparency(0.5f);
        Frames(1);
        var twinkle = button.sparkles.GetComponent<Sparkles>();
        Assert.Equal(4, twinkle.imgs.Length);
        var seen = twinkle.imgs.Select(_ => new HashSet<float>()).ToArray();
        for (int f = 0; f < 60; f++)
        {
            Frames(1);
            // Rounding to two decimals keeps tiny float differences from counting as new values,
            // so more than five distinct alphas in one second means a visible change.
            for (int i = 0; i < 4; i++) seen[i].Add(MathF.Round(twinkle.imgs[i].Color.A, 2));
        }
        Assert.All(seen, alphas => Assert.True(alphas.Count > 5));
        // The limit is 0.42 × 150 = 63 units either way from the centre.
        Assert.All(twinkle.imgs, i => Assert.True(MathF.Abs(i.Transform.LocalPosition.X) <= 0.42f * 150f
            && MathF.Abs(i.Transform.LocalPosition.Y) <= 0.42f * 150f));
    }

    [Fact]
    public void Sparkles_fade_in_hold_fade_out_and_move()
    {
        TestEngine.Init();
        var s = Make<Sparkles>(setup: sp =>
        {
            (sp.minX, sp.maxX, sp.minY, sp.maxY) = (-100, 100, -50, 50);
            for (int i = 0; i < 3; i++) new GameObject("star" + i, sp.Transform).AddComponent<Image>();
        });
        Frames(1);
        Assert.Equal(3, s.imgs.Length);
        Assert.All(s.imgs, i => Assert.InRange(i.Transform.LocalPosition.X, -100, 100));
        (s.states[0], s.timers[0]) = (0, 0f);
        Frames(6); // 0.1 s into the fade-in
        // Alpha rises by 4 a second: 0.4 after 0.1 s and full after 0.25 s, which is 15 frames.
        // The hold then lasts 30 frames and the fade-out another 15.
        Assert.Equal(0.4f, s.imgs[0].Color.A, 3);
        Frames(9);
        Assert.Equal(1, s.states[0]);
        Frames(30);
        Assert.Equal(2, s.states[0]);
        // Taken while the star is fading out; it takes its new position only as it turns
        // invisible.
        var before = s.imgs[0].Transform.LocalPosition;
        Frames(15);
        Assert.Equal((0, 0f), (s.states[0], s.imgs[0].Color.A));
        Assert.NotEqual(before, s.imgs[0].Transform.LocalPosition);
    }

    [Fact]
    public void Power_up_effects_follow_their_marble_and_the_brake_goes_when_it_ends()
    {
        RaceTestWorld.Init();
        var ball = RaceTestWorld.MakeBall(0, new Vector3(1, 2, 3));
        ball.visible = true;
        // The brake effect lives as long as this timer is above zero; the test sets it to zero by
        // hand instead of waiting.
        ball.powerups.brakeBoosterTimer = 1f;
        var shock = Make<ShockwaveBooster>(setup: b => b.ball = ball);
        var brake = Make<BrakeEffect>(setup: b => b.ball = ball);
        Frames(1);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 3)), (shock.Transform.Position, brake.Transform.Position));
        ball.Body().Position = new Vector3(4, 5, 6);
        Frames(1);
        Assert.Equal(new Vector3(4, 5, 6), shock.Transform.Position);
        Assert.False(brake.GameObject.IsDestroyed);
        ball.powerups.brakeBoosterTimer = 0f;
        Frames(1);
        Assert.True(brake.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_explosion_shows_its_particles_at_the_position_and_they_die_out()
    {
        TestEngine.Init();
        var boom = Make<BallExplotion>(setup: b =>
        {
            b.GameObject.AddComponent<ParticleSystem>().Burst = 5;
            new GameObject("sparks", b.Transform).AddComponent<ParticleSystem>().Burst = 7;
        });
        // Make leaves the object active, so it is switched off to show that showExplotionParticles
        // switches it on itself.
        boom.GameObject.SetActive(false);
        boom.showExplotionParticles(new Vector3(3, 4, 5));
        Assert.True(boom.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 5), boom.Transform.Position);
        var systems = boom.GameObject.GetComponentsInChildren<ParticleSystem>(true);
        Assert.Equal([5, 7], systems.Select(p => p.ParticleCount));
        // Without clearing first, the second burst would add to the first and give 10 and 14.
        boom.showExplotionParticles(Vector3.Zero); // restarts: cleared first
        Assert.Equal([5, 7], systems.Select(p => p.ParticleCount));
        Frames(60);
        Assert.All(systems, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void A_play_sound_component_plays_its_event_name_when_it_starts()
    {
        // Disposed at the end of the test, after the played sounds have been read.
        using var w = new SoundTestWorld();
        Make<PlaySound>(setup: p => (p.sound_id, p.param_1) = ("skull", 0.5f));
        Frames(1);
        Assert.Equal([("skull", 0.5f)], w.TakePlayed().Select(p => (p.Clip, p.Volume)));
    }
}
