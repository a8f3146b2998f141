/*
 * Walks depth first from the canvas's object, adding one node per object visited. Placement,
 * alpha, clip and the two flags go down by value, so changes in one subtree never reach its
 * siblings. Collect seeds them with full alpha, no clip and both flags on.
 */
namespace Rolvex.Engine;

/// <summary>Flattens a canvas's tree into drawing order: parents before children, siblings in order.</summary>
internal static class UiTree
{
    internal static void Collect(Canvas canvas, List<UiNode> into)
    {
        Visit(canvas.GameObject, UiLayout.Root(canvas), 1f, null, true, true, into);
    }

    static void Visit(GameObject go, UiPlacement placement, float alpha, RectF? clip, bool blocks, bool interactable, List<UiNode> into)
    {
        // Runs before the node is added, so a group or mask affects its own object too; alphas
        // multiply, 0.5 under 0.5 giving 0.25.
        foreach (var c in go.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable; }
            else if (c is RectMask)
            {
                var bounds = UiLayout.Bounds(placement.LocalRect, placement.ToScreen);
                clip = clip.HasValue ? clip.Value.Intersect(bounds) : bounds;
            }
        }
        into.Add(new UiNode(go, placement, alpha, clip, blocks, interactable));
        foreach (var child in go.Transform.Children)
        {
            var cg = child.GameObject;
            if (!cg.ActiveSelf || cg.IsDestroyed) continue;
            var nested = cg.GetComponent<Canvas>();
            // An enabled nested canvas is left out with its whole subtree; a disabled one is
            // walked like any other object.
            if (nested != null && nested.Enabled) continue;
            Visit(cg, UiLayout.Child(cg, placement), alpha, clip, blocks, interactable, into);
        }
    }
}
