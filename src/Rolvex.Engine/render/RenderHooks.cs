namespace Rolvex.Engine;

/// <summary>Passes drawn after the 3D scene: covers of the scene, the UI, then full-screen effects (such as the curtain); and a call before each camera draws.</summary>
public static class RenderHooks
{
    /// <summary>Before a camera draws its 3D pass (in the window only).</summary>
    public static event Action<Camera> BeforeCamera;
    /// <summary>Draws over the 3D scene and under the UI.</summary>
    public static event Action<IDraw2D> ScenePass;
    /// <summary>Draws the UI trees.</summary>
    public static event Action<IDraw2D> UiPass;
    /// <summary>Draws full-screen effects over everything.</summary>
    public static event Action<IDraw2D> EffectsPass;

    public static void RunBeforeCamera(Camera camera) => BeforeCamera?.Invoke(camera);
    public static void RunUiPass(IDraw2D draw)
    {
        ScenePass?.Invoke(draw);
        UiPass?.Invoke(draw);
    }
    public static void RunEffectsPass(IDraw2D draw) => EffectsPass?.Invoke(draw);

    internal static void Reset() { ScenePass = null; UiPass = null; EffectsPass = null; BeforeCamera = null; }
}
