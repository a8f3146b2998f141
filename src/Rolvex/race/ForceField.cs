/*
 * Runs the field as a small state machine: Update passes the frame time to Advance, which counts
 * progress up in seconds and restarts it from zero for the next phase. Start bakes the ramp and
 * collects the materials that PushReveal writes to. Opening and closing drive the reveal value,
 * while Stun runs in the active state.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The EMP's field: it opens for 1 s, stuns every marble in reach for its effect length, closes for 1 s and goes.
/// It stays where it was made; its materials get the reveal value and a ramp baked from its gradient.
/// </summary>
public sealed class ForceField : Component
{
    public const string RAMP = "_Ramp", RAMP_TINT = "_RampColorTint", REVEAL = "_MaskAppearProgress";
    /// <summary>Squared reach of the stun (about 3.46).</summary>
    public const float REACH_SQR = 12f;
    public const int OPENING = -1, ACTIVE = 0, CLOSING = 1, DONE = 2;

    public Ball ball;
    public float EffectLength = 0.8f;
    public Material[] materialLayers = Array.Empty<Material>();
    public (float t, ColorF colour)[] procedrualGradientRamp =
    {
        (0f, new ColorF(0.1f, 0.3f, 1f, 0f)), (0.5f, new ColorF(0.35f, 0.8f, 1f, 0.6f)), (1f, new ColorF(1f, 1f, 1f, 0.9f)),
    };
    public ColorF procedrualRampColorTint = ColorF.White;
    /// <summary>
    /// Runs from -0.7 (closed) to 2 (open); the start value matches a progress of 0 in the opening.
    /// </summary>
    public float openCloseProgress = -0.7f;
    public float progress;
    public int state = OPENING;
    public Texture rampTexture;

    public override void Start()
    {
        // Renderers that share a material give it once, and inactive ones count too.
        materialLayers = GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial).Where(m => m != null).Distinct().ToArray();
        rampTexture = new Texture("emp_ramp", 256, 1);
        for (int i = 0; i < 256; i++)
        {
            // The last texel samples 255/256, just short of the end key; the casts cut fractions
            // off, so 0.5 is stored as 127.
            var c = Evaluate(i / 256f);
            rampTexture.Pixels[i] = new Color32((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
        }
        rampTexture.Apply();
        foreach (var m in materialLayers)
        {
            m.SetTexture(RAMP, rampTexture);
            m.SetColor(RAMP_TINT, procedrualRampColorTint);
        }
        PushReveal();
    }

    /// <summary>The gradient at <paramref name="t"/>, clamped at its ends.</summary>
    public ColorF Evaluate(float t)
    {
        // The keys must be in ascending order and there must be at least one. At 0.25 the default
        // keys blend halfway, giving an alpha of 0.3.
        var keys = procedrualGradientRamp;
        if (t <= keys[0].t) return keys[0].colour;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].t) continue;
            float k = (t - keys[i - 1].t) / (keys[i].t - keys[i - 1].t);
            var a = keys[i - 1].colour;
            var b = keys[i].colour;
            return new ColorF(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k);
        }
        return keys[^1].colour;
    }

    public override void Update() => Advance(Time.DeltaTime);

    /// <summary>One rendered frame of the field.</summary>
    public void Advance(float delta)
    {
        // Without a marble the field stays frozen in its state.
        if (ball == null) return;
        switch (state)
        {
            case OPENING:
                progress = MathF.Min(1f, progress + delta);
                // The cube makes the opening start slowly: at half a second the value is still
                // about -0.36, and it ends at 2.
                openCloseProgress = progress * progress * progress * 2.7f - 0.7f;
                PushReveal();
                if (progress >= 1f)
                {
                    progress = 0f;
                    state = ACTIVE;
                    // The active state begins in the same frame, with that frame's time already
                    // counted in it.
                    goto case ACTIVE;
                }
                break;
            case ACTIVE:
                progress += delta;
                if (progress >= EffectLength)
                {
                    progress = 0f;
                    state = CLOSING;
                }
                // Runs on the frame that ends the state as well, so even a very short effect
                // length stuns once.
                Stun();
                break;
            case CLOSING:
                progress = MathF.Min(1f, progress + delta);
                openCloseProgress = 2f - progress * progress * progress * 2.7f;
                PushReveal();
                if (progress >= 1f)
                {
                    // No case handles this state, so a further call changes nothing.
                    state = DONE;
                    GameObject.Destroy(GameObject);
                }
                break;
        }
    }

    void Stun()
    {
        var race = RaceState.instance;
        if (race == null) return;
        var centre = Transform.Position;
        // Walks a copy, so the list may change while marbles are stunned.
        foreach (var b in race.balls_fallingdown.ToArray())
        {
            var p = b.powerups;
            if (p.isShieldBoosterActive || b.reachedFinishLine || p.isEMPAffected) continue;
            if (Vector3.DistanceSquared(b.getRigibody().Position, centre) >= REACH_SQR) continue;
            p.applyEMP();
            if (b.IsLocalPlayer) AssetsManager.instance?.setPowerupButtonsTransparency(0.4f);
        }
    }

    /// <summary>The reveal value on the materials; the shell's size and opacity follow it on the standard shaders.</summary>
    void PushReveal()
    {
        float shown = Math.Clamp((openCloseProgress + 0.7f) / 2.7f, 0f, 1f);
        var c = Evaluate(0.5f);
        foreach (var m in materialLayers)
        {
            m.SetFloat(REVEAL, openCloseProgress);
            m.Color = new ColorF(c.R * procedrualRampColorTint.R, c.G * procedrualRampColorTint.G, c.B * procedrualRampColorTint.B, c.A * (0.3f + 0.7f * shown));
        }
        var shell = Transform.Children.Count > 0 ? Transform.GetChild(0) : null;
        // Grows from about 1.04 closed to 6.93 open, twice the stun's reach.
        if (shell != null) shell.LocalScale = new Vector3(MathF.Sqrt(REACH_SQR) * 2f * (0.15f + 0.85f * shown));
    }
}
