using Rolvex.Core;
using Rolvex.Engine;

namespace Rolvex.scenes;

/// <summary>The scene that shuts the app down.</summary>
internal static class ClosingGameScene
{
    internal static void Build(Scene scene) => new GameObject("ClosingGame").AddComponent<ClosingGame>();
}
