namespace Rolvex.Engine;

/// <summary>Alpha and input flags for a UI subtree; nested groups multiply their alphas.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathUtil.Clamp01(value); }
    /// <summary>When off, pointer events are not delivered to elements in the subtree (they still block).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When off, elements in the subtree are not hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
