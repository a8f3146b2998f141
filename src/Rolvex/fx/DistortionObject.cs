using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>
/// Shows one material to the main camera and another to the distortion effect's camera, whose texture
/// offset scrolls with <see cref="tilingSpeed"/>. Cameras of any other name leave the material as it is.
/// </summary>
public sealed class DistortionObject : Component
{
    public const string MAIN_CAMERA = "Main Camera", EFFECT_CAMERA = "EffectCamera";

    public Material matForMainCam;
    public Material matForEffectCam;
    public float tilingSpeed = 1f;
    MeshRenderer _renderer;

    public override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null) _renderer.SharedMaterial = matForEffectCam;
    }

    public override void OnEnable() => RenderHooks.BeforeCamera += OnWillRenderObject;
    public override void OnDisable() => RenderHooks.BeforeCamera -= OnWillRenderObject;

    /// <summary>Before a camera draws this object.</summary>
    public void OnWillRenderObject(Camera camera)
    {
        if (_renderer == null || camera == null) return;
        if (camera.Name == MAIN_CAMERA) _renderer.SharedMaterial = matForMainCam;
        else if (camera.Name == EFFECT_CAMERA)
        {
            _renderer.SharedMaterial = matForEffectCam;
            if (matForEffectCam == null) return;
            var offset = matForEffectCam.MainTextureOffset;
            offset.Y += MathF.Floor(tilingSpeed * Time.DeltaTime * 10000f) / 10000f;
            while (MathF.Abs(offset.Y) > 1f) offset.Y -= MathF.Sign(offset.Y);
            matForEffectCam.MainTextureOffset = new Vector2(offset.X, offset.Y);
        }
    }
}
