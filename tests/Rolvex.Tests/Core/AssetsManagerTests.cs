/*
 * Checks how AssetsManager.instance follows the component's life, from none to made to destroyed
 * to replaced, on a headless engine made anew for each test.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class AssetsManagerTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_registry_is_found_once_made_even_asleep_and_lost_once_destroyed()
    {
        Assert.Null(AssetsManager.instance);
        Assert.Null(AssetsManager.instance);

        var asleep = new GameObject("registry");
        // Put to sleep before the component is added, so the registry is found without ever having
        // been on an active object.
        asleep.SetActive(false);
        var registry = asleep.AddComponent<AssetsManager>();
        Assert.Same(registry, AssetsManager.instance);

        GameObject.DestroyImmediate(asleep);
        Assert.Null(AssetsManager.instance);

        var next = new GameObject("next").AddComponent<AssetsManager>();
        Assert.Same(next, AssetsManager.instance);
    }
}
