using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>
/// The time trial's ghost marble, which playback moves: it flashes when the ghost's run finishes, respawns or uses
/// a power-up. The engine's lights are directional, so the flash also shows as a white glow on the ghost's material.
/// </summary>
public sealed class TimeTrialBall : Component
{
    public const float FLASH_INTENSITY = 10f;
    const float FADE_PER_FRAME = 0.98f, OFF_BELOW = 0.01f;

    public Light light;
    public AudioSource audioSource;
    public MeshRenderer glow;

    public override void Awake()
    {
        if (light != null) light.Enabled = false;
    }

    public void flashLight()
    {
        if (light != null)
        {
            light.Enabled = true;
            light.Intensity = FLASH_INTENSITY;
        }
        SoundManagerX.instance?.setPreSource(audioSource);
        SoundManagerX.playUISound(SoundManagerX.SoundClipId.RECORDING_POWERUP, 1f);
        Glow();
    }

    public override void Update()
    {
        if (light == null || !light.Enabled) return;
        light.Intensity *= FADE_PER_FRAME;
        light.Enabled = light.Intensity > OFF_BELOW;
        Glow();
    }

    void Glow()
    {
        var material = glow?.Material;
        if (material == null || light == null) return;
        material.SetFloat("_WhiteTranx", light.Enabled ? Math.Clamp(light.Intensity / FLASH_INTENSITY, 0f, 1f) : 0f);
    }

    /// <summary>The ghost marble of the current race scene; none outside one.</summary>
    public static GameObject ghost => Core.AssetsManager.instance?.timetrialGhostBall;

    /// <summary>Flashes the ghost of the current race scene.</summary>
    public static void Flash() => ghost?.GetComponent<TimeTrialBall>()?.flashLight();
}
