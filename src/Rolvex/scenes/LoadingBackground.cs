using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>Shows the loading background material: its base colour turned by "_Hue" (0..1 of a turn) and multiplied by "_Color".</summary>
internal sealed class LoadingBackground : Component
{
    public static readonly ColorF BaseColour = new(0.18f, 0.22f, 0.55f);
    public Material material;
    Image image;

    public override void Awake() => image = GetComponent<Image>();

    // applied just before every draw, so that the first frame after the scene loads already shows the material's colour
    public override void OnEnable() => EngineLoop.BeforeDraw += Apply;
    public override void OnDisable() => EngineLoop.BeforeDraw -= Apply;

    void Apply()
    {
        if (material == null || image == null) return;
        var c = material.GetColor("_Color");
        var tinted = Turn(BaseColour, material.GetFloat("_Hue"));
        image.Color = new ColorF(tinted.R * c.R, tinted.G * c.G, tinted.B * c.B, c.A);
    }

    /// <summary>Rotates a colour's hue by a fraction of a turn about the grey axis.</summary>
    static ColorF Turn(ColorF c, float turn)
    {
        if (turn == 0f) return c;
        float a = turn * MathF.Tau, cos = MathF.Cos(a), sin = MathF.Sin(a), k = (1 - cos) / 3f, s = MathF.Sqrt(1f / 3f) * sin;
        float r = c.R * (cos + k) + c.G * (k - s) + c.B * (k + s);
        float g = c.R * (k + s) + c.G * (cos + k) + c.B * (k - s);
        float b = c.R * (k - s) + c.G * (k + s) + c.B * (cos + k);
        return new ColorF(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), c.A);
    }
}
