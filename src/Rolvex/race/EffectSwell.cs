/*
 * Swells and fades its object over the duration: Start reads the material's alpha, and each Update
 * adds the frame time, applies the new size and alpha and destroys the object once the time is up.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>A short-lived effect that grows from one size to another and fades out, then goes.</summary>
public sealed class EffectSwell : Component
{
    public float duration = 0.5f;
    public float startScale = 0.2f, endScale = 1f;
    public float elapsed;
    Material _material;
    float _alpha = -1f;

    public override void Start()
    {
        _material = GetComponentInChildren<MeshRenderer>()?.Material;
        _alpha = _material?.Color.A ?? 1f;
        Apply();
    }

    public override void Update()
    {
        elapsed += Time.DeltaTime;
        Apply();
        if (elapsed >= duration) GameObject.Destroy(GameObject);
    }

    void Apply()
    {
        // Halfway through the defaults (0.25 of 0.5 s) the scale is 0.6 and the alpha half its
        // starting value.
        float k = Math.Clamp(elapsed / duration, 0f, 1f);
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * k);
        if (_material != null) _material.Color = _material.Color with { A = _alpha * (1f - k) };
    }
}
