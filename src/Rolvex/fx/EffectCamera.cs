using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.Fx;

/// <summary>The camera effects follow: the main camera, once the scene has its registry.</summary>
internal static class EffectCamera
{
    public static Camera Main => AssetsManager.instance != null ? Camera.Main : null;
}
