namespace Rolvex.Engine;

/// <summary>Hooks the UI into the frame: pointer and typing before the per-frame callbacks, drawing in the UI pass.</summary>
public static class UiSystem
{
    static bool installed;

    static UiSystem()
    {
        EngineLoop.Resetting += () =>
        {
            installed = false;
            EventSystem.Reset();
            TextInput.Reset();
            Canvas.ResetCache();
        };
    }

    /// <summary>Installs the hooks once per engine run; the first canvas does it.</summary>
    public static void EnsureInstalled()
    {
        if (installed) return;
        installed = true;
        EngineLoop.BeforeUpdate += EventSystem.Update;
        RenderHooks.UiPass += UiRenderer.Draw;
    }
}
