using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// A heat-haze over its camera's image: <see cref="effectCamera"/> draws the distortion objects into
/// <see cref="heatTex"/>, and this camera's image reaches the screen shifted by it through <see cref="screenMat"/>.
/// </summary>
public sealed class SpaceDistortion : Component
{
    public const string DISTORTION_TEX = "_DistortionTex";

    public Camera effectCamera;
    public Material screenMat;
    public int renderTextureWidth = 512;
    public int renderTextureHeight = 512;
    public Texture heatTex;
    Camera own;

    public override void Start()
    {
        own = GetComponent<Camera>();
        heatTex = Texture.RenderTarget("heat", renderTextureWidth, renderTextureHeight);
        if (effectCamera != null)
        {
            effectCamera.TargetTexture = heatTex;
            var main = EffectCamera.Main;
            if (main != null) effectCamera.FieldOfView = main.FieldOfView;
        }
        screenMat?.SetTexture(DISTORTION_TEX, heatTex);
        if (own != null) own.ScreenMaterial = screenMat;
    }

    public override void OnDisable()
    {
        if (own != null && own.ScreenMaterial == screenMat) own.ScreenMaterial = null;
    }

    public override void OnEnable()
    {
        if (own != null && heatTex != null) own.ScreenMaterial = screenMat;
    }
}
