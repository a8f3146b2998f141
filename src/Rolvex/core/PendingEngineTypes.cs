using Rolvex.Engine;

namespace Rolvex.Core;

// Minimal display types the start-up writes to until the engine's render and UI layers are merged;
// they are removed then and the fields take the engine's material, text and image types.

/// <summary>A material's property bag.</summary>
public sealed class Material
{
    readonly Dictionary<string, object> props = new();
    public void SetColor(string name, ColorF c) => props[name] = c;
    public void SetFloat(string name, float v) => props[name] = v;
    public ColorF GetColor(string name) => props.TryGetValue(name, out var v) && v is ColorF c ? c : ColorF.White;
    public float GetFloat(string name) => props.TryGetValue(name, out var v) && v is float f ? f : 0f;
}

/// <summary>A UI text.</summary>
public sealed class UIText { public string text = ""; }

/// <summary>A UI image with a fill amount.</summary>
public sealed class UIImage { public float fillAmount = 1f; }
