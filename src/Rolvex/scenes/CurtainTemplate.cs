using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.scenes;

/// <summary>The curtain template: one object with the wipe.</summary>
internal static class CurtainTemplate
{
    internal static GameObject Build()
    {
        var go = new GameObject(Curtain.TEMPLATE);
        go.AddComponent<Curtain>();
        return go;
    }
}
