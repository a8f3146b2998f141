namespace Rolvex.Engine;

/// <summary>Passes drawn after the 3D scene: the UI, then full-screen effects (such as the curtain).</summary>
public static class RenderHooks
{
    /// <summary>Draws the UI trees.</summary>
    public static event Action<IDraw2D> UiPass;
    /// <summary>Draws full-screen effects over everything.</summary>
    public static event Action<IDraw2D> EffectsPass;

    public static void RunUiPass(IDraw2D draw) => UiPass?.Invoke(draw);
    public static void RunEffectsPass(IDraw2D draw) => EffectsPass?.Invoke(draw);

    internal static void Reset() { UiPass = null; EffectsPass = null; }
}
