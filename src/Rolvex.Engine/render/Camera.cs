using System.Numerics;

namespace Rolvex.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective camera looking along its transform's forward (+z) with its up (+y); x is to the right
/// on screen. Cameras draw in order of <see cref="Depth"/>, each the render layers of its culling mask.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    static readonly List<Camera> enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public ColorF BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Bit mask of the render layers drawn (<see cref="RenderLayers.Everything"/> by default).</summary>
    public int CullingMask { get; set; } = RenderLayers.Everything;
    /// <summary>A render target this camera draws into instead of the screen (drawn before the screen's cameras).</summary>
    public Texture TargetTexture { get; set; }

    /// <summary>When set, the camera's image reaches the screen through this material's screen shader (<see cref="Shaders.Distortion"/>).</summary>
    public Material ScreenMaterial { get; set; }

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, else the enabled camera with the lowest depth.</summary>
    public static Camera Main
    {
        get
        {
            Camera tagged = null, any = null;
            foreach (var c in enabled)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (any == null || c.Depth < any.Depth) any = c;
                if (c.GameObject.CompareTag(MainCameraTag) && (tagged == null || c.Depth < tagged.Depth)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Enabled cameras by depth (ties keep the order they were enabled in).</summary>
    public static List<Camera> InDrawOrder() =>
        enabled.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    public static float ScreenAspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>World to view space (row vectors): x right, y up, looking down -z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position)
                 * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation))
                 * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space (row vectors), depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = NearClipPlane, far = FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2f * far * n / (n - far), 0);
    }

    /// <summary>
    /// Screen point (pixels, y downwards) of a world point; z is its distance in front of the camera
    /// along the forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(ScreenAspect));
        float depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, depth);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x + 1f) * 0.5f * Screen.Width, (1f - y) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y downwards); the direction is unit length.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ndcY = 1f - screen.Y / Math.Max(1, Screen.Height) * 2f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var t = Transform;
        var dir = t.Forward + t.Right * (ndcX * tan * ScreenAspect) + t.Up * (ndcY * tan);
        return (t.Position, Vector3.Normalize(dir));
    }

    public override void OnEnable() { if (!enabled.Contains(this)) enabled.Add(this); }
    public override void OnDisable() => enabled.Remove(this);
}
