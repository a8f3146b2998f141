using Rolvex.Engine;

namespace Rolvex;

/// <summary>A blinking light of a zoom-out area: after its start delay, on for 0.25 s and off for 0.75 s, in its row's colour.</summary>
public sealed class LedLight : Component
{
    public const float LIGHT_TIME = 0.25f;

    public float startDelaySecs;
    public Block.BlockColour colour = Block.BlockColour.Blue;
    public bool lightON;
    public GameObject led;
    public Material materialWhiteOff, materialYellow, materialGreen, materialBlue;
    public MeshRenderer mr;
    public ColorF yellow = new(1f, 0.8117647f, 0f, 1f), green = new(0.03529412f, 1f, 0f, 1f), blue = new(0f, 0.62352943f, 0.85882354f, 1f);
    public float timer;

    /// <summary>Set by the track assembly for each light of a row.</summary>
    public void Setup(Block.BlockColour c, float delay)
    {
        colour = c;
        startDelaySecs = delay;
    }

    public override void Update() => Tick(Time.DeltaTime);

    public void Tick(float dt)
    {
        if (startDelaySecs > 0f) { startDelaySecs -= dt; return; }
        timer += dt;
        if (timer < LIGHT_TIME) return;
        timer -= LIGHT_TIME;
        lightON = !lightON;
        if (lightON)
        {
            led?.SetActive(true);
            var (tint, mat) = colour switch
            {
                Block.BlockColour.Green => (green, materialGreen),
                Block.BlockColour.Yellow => (yellow, materialYellow),
                _ => (blue, materialBlue),
            };
            if (mr != null && mat != null) { mr.SharedMaterial = mat; mat.Color = tint; }
        }
        else
        {
            led?.SetActive(false);
            if (mr != null && materialWhiteOff != null) mr.SharedMaterial = materialWhiteOff;
            timer -= 0.5f;
        }
    }
}
