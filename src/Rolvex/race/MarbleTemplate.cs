using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The marble template: a marble of default size with its look, a highlight, a trail, three audio sources,
/// a rigid body with a sphere collider and the marble component.
/// </summary>
public static class MarbleTemplate
{
    public const string NAME = "Marble";
    public const int AUDIO_SOURCES = 3;

    /// <summary>Per-second drag of a rolling marble.</summary>
    public const float DRAG = 0.3f;
    public const float ANGULAR_DRAG = 0.05f;

    /// <summary>
    /// The marble's surface. A contact takes the larger friction of its two materials, so the marble's is no higher
    /// than the lowest of the track's (rail 0.2): on every piece the track's own friction applies, and two marbles
    /// touch with 0.2.
    /// </summary>
    public static readonly PhysicsMaterial PhysicMaterial = new("marble") { Friction = 0.2f, Bounciness = 0f };

    public static void Register() => Templates.Register(NAME, Build);

    /// <summary>One for every marble's highlight, so that the highlights drawn one after another share their material's setup.</summary>
    static Material highlightMaterial;
    static MarbleTemplate() => EngineLoop.Resetting += () => highlightMaterial = null;

    public static GameObject Build()
    {
        var go = new GameObject(NAME) { Layer = Ball.BALL_LAYER, Tag = Ball.TAG };
        go.Transform.LocalScale = new Vector3(Ball.DEFAULT_SIZE);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MarbleLooks.Sphere;
        renderer.SharedMaterial = MarbleLooks.Material;

        var highlight = new GameObject("specular", go.Transform);
        highlight.Transform.LocalPosition = new Vector3(-0.17f, 0.25f, -0.17f);
        highlight.Transform.LocalScale = new Vector3(0.22f);
        var shine = highlight.AddComponent<MeshRenderer>();
        shine.Mesh = MarbleLooks.Sphere;
        shine.SharedMaterial = highlightMaterial ??= new Material(Shaders.Transparent, "marble_highlight") { Color = new ColorF(1f, 1f, 1f, 0.55f) };

        go.AddComponent<BallTrail>();
        for (int i = 0; i < AUDIO_SOURCES; i++) go.AddComponent<AudioSource>().SpatialBlend = 1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = Ball.MASS;
        rb.Drag = DRAG;
        rb.AngularDrag = ANGULAR_DRAG;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.Material = PhysicMaterial;
        go.AddComponent<MarbleBody>();
        var ball = go.AddComponent<Ball>();
        ball.specular = highlight;
        return go;
    }
}
