using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>The race scene: its asset registry and its curtain.</summary>
internal static class MainGameScene
{
    internal static void Build(Scene scene)
    {
        new GameObject("AssetsManager").AddComponent<AssetsManager>();
        Templates.Instantiate(Fx.Curtain.TEMPLATE);
    }
}
