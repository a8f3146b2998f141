using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// Delivers the pointer to the UI: every active canvas is hit-tested topmost first (highest sort order,
/// then reverse drawing order); the first element that is a raycast target takes the pointer and the event
/// goes to the nearest object, from it up through its ancestors, that handles it. Once a frame it reads
/// <see cref="Input"/>; tests may call <see cref="Process"/> directly with pointer samples.
/// </summary>
public static class EventSystem
{
    static readonly PointerEvent evt = new();
    static readonly List<UiNode> nodes = new();
    static List<GameObject> hovered = new();
    static GameObject pressObject, dragObject;
    static bool pressExited, dragging, wasDown;
    static Vector2 lastPosition;
    static InputField focused;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The input field that receives typing, if any.</summary>
    public static InputField Focused => focused != null && focused.IsActiveAndEnabled ? focused : null;

    /// <summary>Handles one pointer sample: position in screen pixels, whether it is down, wheel notches.</summary>
    public static void Process(Vector2 position, bool down, float wheel = 0f)
    {
        var hit = Raycast(position, out bool interactable);
        var chain = new List<GameObject>();
        if (hit != null && interactable)
            for (var t = hit.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);

        evt.Position = position;
        evt.Delta = position - lastPosition;
        evt.Wheel = wheel;
        evt.Hit = hit;

        foreach (var old in hovered)
            if (!chain.Contains(old)) Send<IPointerExitHandler>(old, h => h.OnPointerExit(evt));
        hovered = chain;
        if (pressObject != null && !chain.Contains(pressObject)) pressExited = true;

        if (down && !wasDown) Press(position, chain);
        else if (down && dragObject != null) Move(position);
        else if (!down && wasDown) Release(chain);

        if (wheel != 0f)
        {
            var target = FirstWith<IScrollHandler>(chain);
            if (target != null) Send<IScrollHandler>(target, h => h.OnScroll(evt));
        }
        wasDown = down;
        lastPosition = position;
    }

    static void Press(Vector2 position, List<GameObject> chain)
    {
        evt.PressPosition = position;
        pressObject = chain.FirstOrDefault(go => Has<IPointerDownHandler>(go) || Has<IPointerUpHandler>(go) || Has<IPointerClickHandler>(go));
        pressExited = false;
        dragObject = FirstWith<IDragHandler>(chain);
        dragging = false;
        if (focused != null && (pressObject == null || focused.GameObject != pressObject)) focused.Blur();
        if (pressObject != null) Send<IPointerDownHandler>(pressObject, h => h.OnPointerDown(evt));
    }

    static void Move(Vector2 position)
    {
        if (!dragging)
        {
            if (Vector2.Distance(position, evt.PressPosition) < DragThreshold) return;
            dragging = true;
            if (pressObject != null && pressObject != dragObject)
            {
                // the drag takes the pointer: the pressed element lets go without a click
                if (!pressExited) Send<IPointerExitHandler>(pressObject, h => h.OnPointerExit(evt));
                Send<IPointerUpHandler>(pressObject, h => h.OnPointerUp(evt));
                pressObject = null;
            }
            Send<IDragHandler>(dragObject, h => h.OnBeginDrag(evt));
        }
        Send<IDragHandler>(dragObject, h => h.OnDrag(evt));
    }

    static void Release(List<GameObject> chain)
    {
        if (dragging && dragObject != null) Send<IDragHandler>(dragObject, h => h.OnEndDrag(evt));
        var pressed = pressObject;
        bool clicked = pressed != null && !pressExited && FirstWith<IPointerClickHandler>(chain) == pressed;
        pressObject = dragObject = null;
        dragging = false;
        if (pressed == null) return;
        Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(evt));
        if (clicked) Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(evt));
    }

    /// <summary>The topmost UI element under a screen point that takes the pointer, or null.</summary>
    public static GameObject Raycast(Vector2 screen) => Raycast(screen, out _);

    /// <summary>Whether the pointer at a screen point is over UI that takes it (so the scene behind should ignore it).</summary>
    public static bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary>
    /// The object a tap at a screen point would click: of the topmost element there, when it takes the pointer,
    /// the nearest object (it or an ancestor) that handles a press; null when that one does not handle a click.
    /// </summary>
    public static GameObject TapTarget(Vector2 screen)
    {
        var hit = Raycast(screen, out bool interactable);
        if (hit == null || !interactable) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (Has<IPointerDownHandler>(go) || Has<IPointerUpHandler>(go) || Has<IPointerClickHandler>(go))
                return TakesClicks(go) ? go : null;
        }
        return null;
    }

    /// <summary>
    /// Every element that a tap would click now, each with a screen point where a tap reaches it: the centre of
    /// its rectangle, else one of eight points around it (an element partly covered still counts; one wholly
    /// under a modal backdrop or another element does not).
    /// </summary>
    public static List<(GameObject Target, Vector2 At)> TapTargets()
    {
        var found = new List<(GameObject, Vector2)>();
        var tree = new List<UiNode>();
        foreach (var canvas in Canvas.InDrawOrder())
        {
            tree.Clear();
            UiTree.Collect(canvas, tree);
            foreach (var n in tree)
            {
                if (!n.BlocksRaycasts || !n.Interactable || !TakesClicks(n.Object)) continue;
                var r = n.Placement.LocalRect;
                foreach (var (fx, fy) in SamplePoints)
                {
                    var at = Vector2.Transform(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), n.Placement.ToScreen);
                    if (TapTarget(at) != n.Object) continue;
                    found.Add((n.Object, at));
                    break;
                }
            }
        }
        return found;
    }

    static bool TakesClicks(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IPointerClickHandler && c.IsActiveAndEnabled && c is not Button { Interactable: false }) return true;
        return false;
    }

    static readonly (float, float)[] SamplePoints =
        { (0.5f, 0.5f), (0.2f, 0.2f), (0.5f, 0.2f), (0.8f, 0.2f), (0.2f, 0.5f), (0.8f, 0.5f), (0.2f, 0.8f), (0.5f, 0.8f), (0.8f, 0.8f) };

    static GameObject Raycast(Vector2 screen, out bool interactable)
    {
        interactable = false;
        var canvases = Canvas.InDrawOrder();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            nodes.Clear();
            UiTree.Collect(canvases[ci], nodes);
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var n = nodes[i];
                if (!n.BlocksRaycasts || (n.Clip.HasValue && !n.Clip.Value.Contains(screen)) || !IsTarget(n.Object)) continue;
                if (!n.Placement.Contains(screen)) continue;
                interactable = n.Interactable;
                return n.Object;
            }
        }
        return null;
    }

    static bool IsTarget(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) return true;
        return false;
    }

    static bool Has<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    static GameObject FirstWith<T>(List<GameObject> chain) where T : class => chain.FirstOrDefault(Has<T>);

    static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        if (go == null) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
    }

    internal static void SetFocus(InputField field)
    {
        if (focused == field) return;
        var old = focused;
        focused = field;
        old?.Blur();
    }

    internal static void ClearFocus(InputField field) { if (focused == field) focused = null; }

    /// <summary>The per-frame step: the pointer from <see cref="Input"/> (when it has a source) and typing for the focused field.</summary>
    internal static void Update()
    {
        if (Input.Source != null)
        {
            // a press and release within one frame is a whole click: deliver both samples
            if (Input.PointerTapped && !wasDown) Process(Input.PointerPosition, true);
            Process(Input.PointerPosition, Input.GetPointer(), Input.Wheel);
        }
        var field = Focused;
        if (field == null) { focused = null; return; }
        // the keys pressed while a field has focus are its typing
        Input.ConsumeHeldKeys();
        var source = TextInput.Source;
        if (source != null) field.Type(source.Read());
    }

    internal static void Reset()
    {
        hovered = new List<GameObject>();
        pressObject = dragObject = null;
        pressExited = dragging = wasDown = false;
        lastPosition = Vector2.Zero;
        focused = null;
        nodes.Clear();
    }
}
