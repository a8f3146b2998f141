namespace Rolvex.Engine;

/// <summary>A sprite (or, without one, a plain rectangle) tinted by <see cref="Graphic.Color"/>, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>Shown part in [0, 1]; used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = MathUtil.Clamp01(value); }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Direction of a radial fill on screen.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Radius of rounded corners in canvas units (0: square corners; half the size: a pill or a disc).</summary>
    public float CornerRadius { get; set; }
}
