using System.Numerics;

namespace Rolvex.Engine;

/// <summary>
/// The root of a UI tree, laid out in reference units (1920x1080 in landscape, 1080x1920 in portrait) and
/// scaled to the screen. Canvases draw in ascending <see cref="SortOrder"/> (equal orders in scene order);
/// a canvas below another canvas is a separate root with its own order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 LandscapeReference = new(1920f, 1080f);
    public static readonly Vector2 PortraitReference = new(1080f, 1920f);

    Vector2? referenceResolution;

    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>The reference resolution; by default the landscape or portrait one after the screen's orientation.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution ?? (Screen.IsPortrait ? PortraitReference : LandscapeReference);
        set => referenceResolution = value;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var r = ReferenceResolution;
            float sx = Screen.Width / r.X, sy = Screen.Height / r.Y;
            float s = ScaleMode switch
            {
                CanvasScaleMode.MatchWidth => sx,
                CanvasScaleMode.MatchHeight => sy,
                _ => MathF.Min(sx, sy),
            };
            return s > 0f ? s : 1f;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor;

    public override void Awake() => UiSystem.EnsureInstalled();

    static readonly List<Canvas> all = new();
    static int listVersion = -1;

    /// <summary>The active canvases in drawing order (lowest sort order first, equal orders in scene order).</summary>
    internal static List<Canvas> InDrawOrder()
    {
        if (listVersion != SceneGraph.Version)
        {
            all.Clear();
            foreach (var scene in SceneManager.LoadedScenesInOrder())
                foreach (var root in scene.Roots)
                    all.AddRange(root.GetComponentsInChildren<Canvas>());
            listVersion = SceneGraph.Version;
        }
        return all.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
    }

    internal static void ResetCache() { all.Clear(); listVersion = -1; }
}
