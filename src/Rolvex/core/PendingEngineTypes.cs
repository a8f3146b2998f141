namespace Rolvex.Core;

// Minimal display types the start-up writes to until the engine's UI layer is merged;
// they are removed then and the fields take the engine's text and image types.

/// <summary>A UI text.</summary>
public sealed class UIText { public string text = ""; }

/// <summary>A UI image with a fill amount.</summary>
public sealed class UIImage { public float fillAmount = 1f; }
