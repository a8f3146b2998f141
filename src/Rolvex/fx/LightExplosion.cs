using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// A light flash: off at creation, then on, rising by <see cref="lightUpSpeed"/> a frame to its authored
/// intensity, held for <see cref="holdDelay"/> seconds and decaying by <see cref="lightDownSpeed"/> a frame until off.
/// </summary>
public sealed class LightExplosion : Component
{
    public Light light;
    public float lightUpSpeed = 12f;
    public float lightDownSpeed = 0.9f;
    public float holdDelay = 0.05f;
    /// <summary>Raised when the flash reaches its full intensity.</summary>
    public event Action OnLightOn;
    public float max;
    public int step;
    public float timer;

    /// <summary>A flash of a point light under <paramref name="parent"/>: <paramref name="intensity"/> at its height, reaching <paramref name="range"/>.</summary>
    public static LightExplosion Create(Transform parent, ColorF color, float intensity, float range)
    {
        var go = new GameObject("flash", parent);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return go.AddComponent<LightExplosion>();
    }

    public override void Awake()
    {
        light ??= GetComponent<Light>();
        if (light == null) return;
        max = light.Intensity;
        light.Intensity = 0.1f;
        light.Enabled = false;
    }

    public override void Update()
    {
        if (light == null) return;
        switch (step)
        {
            case 0:
                light.Enabled = true;
                step = 1;
                break;
            case 1:
                light.Intensity = Math.Min(light.Intensity * lightUpSpeed, max);
                if (light.Intensity >= max)
                {
                    step = 2;
                    timer = 0f;
                    OnLightOn?.Invoke();
                }
                break;
            case 2:
                timer += Time.DeltaTime;
                if (timer >= holdDelay) step = 3;
                break;
            case 3:
                light.Intensity = Math.Max(light.Intensity * lightDownSpeed, 0f);
                if (light.Intensity <= 0.01f)
                {
                    light.Enabled = false;
                    step = 4;
                }
                break;
        }
    }
}
