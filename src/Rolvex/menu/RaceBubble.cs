using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// A bubble drawn over a marble of the race: "YOU" over the player's marble, the star over the leader, the skull over
/// the last marble. It shows where the race's indicator says, projected through the main camera every late frame (after
/// the race has placed its indicators and the camera has moved), with its tip just over the marble.
/// </summary>
public sealed class RaceBubble : Component
{
    public enum Kind { You, Star, Skull }

    public const string CANVAS_NAME = "RaceBubbles";
    /// <summary>Under the HUD and the popups.</summary>
    const int CANVAS_SORT_ORDER = 5;
    /// <summary>World units from the marble's centre to the bubble's tip.</summary>
    public const float LIFT = 0.4f;

    public Kind kind;
    /// <summary>The drawn bubble; its tip is its bottom centre.</summary>
    public RectTransform face;
    Canvas canvas;

    public RaceIndicator Indicator => RaceState.instance is not { } race ? null : kind switch
    {
        Kind.You => race.youBubble,
        Kind.Star => race.starBubble,
        _ => race.skullBubble,
    };

    /// <summary>Builds the three bubbles on a canvas of their own; the registry takes them as its bubble views.</summary>
    public static void Build(AssetsManager assets)
    {
        var canvas = Ui.Canvas(CANVAS_NAME, CANVAS_SORT_ORDER);
        assets.youBubbleView = Create(canvas, Kind.You);
        assets.starBubbleView = Create(canvas, Kind.Star);
        assets.skullBubbleView = Create(canvas, Kind.Skull);
    }

    static RaceBubble Create(Canvas canvas, Kind kind)
    {
        var root = Ui.Node(canvas, kind + "Bubble");
        var bubble = root.AddComponent<RaceBubble>();
        bubble.kind = kind;
        bubble.canvas = canvas;
        Image face;
        if (kind == Kind.You)
        {
            face = PopupStyle.Rounded(root, "Face", 104f, 48f, PopupStyle.Green, 24f);
            var pointer = Ui.Image(face, "Pointer", PopupStyle.Green, 22f, 22f);
            pointer.RectTransform.Anchor(new Vector2(0.5f, 1f)).At(0f, -4f);
            pointer.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            pointer.RectTransform.Rotation = 45f;
            PopupStyle.Text(face, "Label", "YOU", 32f, ColorF.White, bold: true);
        }
        else face = Ui.Image(root, "Face", kind == Kind.Star ? Dialogs.IconArt.StarOn : RaceHud.Skull, 52f, 52f);
        var rect = face.RectTransform.Anchor(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 1f);
        bubble.face = rect;
        face.GameObject.SetActive(false);
        return bubble;
    }

    public override void LateUpdate() => Place();

    /// <summary>Shows the bubble at its indicator's place on screen, or hides it when the indicator is off or behind the camera.</summary>
    public void Place()
    {
        var indicator = Indicator;
        var camera = AssetsManager.instance?.mainCamera;
        bool show = indicator is { shown: true } && camera != null && !camera.IsDestroyed;
        if (show)
        {
            var screen = camera.WorldToScreenPoint(indicator.position + new Vector3(0f, LIFT, 0f));
            show = screen.Z > camera.NearClipPlane && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
            if (show)
            {
                var at = canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
                face.At(at.X, at.Y);
            }
        }
        if (face.GameObject.ActiveSelf != show) face.GameObject.SetActive(show);
    }
}
