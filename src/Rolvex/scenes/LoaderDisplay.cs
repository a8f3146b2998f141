using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>The loading display: background material ("_Color", "_Hue"), status text and progress bar.</summary>
internal sealed class LoaderDisplay
{
    public Material background;
    public UIText status;
    public UIImage progress;

    internal static LoaderDisplay Build() => new()
    {
        background = new Material(Shaders.Unlit, "LoadingBackground"),
        status = new UIText(),
        progress = new UIImage { fillAmount = 0f },
    };
}
