namespace Rolvex.Engine;

/// <summary>One object of a UI tree in drawing order, with what its ancestors impose on it.</summary>
internal readonly record struct UiNode(GameObject Object, UiPlacement Placement, float Alpha, RectF? Clip, bool BlocksRaycasts, bool Interactable);
