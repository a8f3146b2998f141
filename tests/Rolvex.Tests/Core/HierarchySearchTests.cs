/*
 * Checks how searches for components and objects below a root treat order and inactive branches.
 * The constructor builds one small tree for each test, with a marker component on the nodes to be
 * found and one branch switched off. The tests then search that tree and compare the names that
 * come back.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class HierarchySearchTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    readonly GameObject root;

    sealed class Mark : Component { }

    public void Dispose() => engine.Dispose();

    // root
    //   a            (Mark)
    //     a1         (Mark)
    //       a11      (Mark)
    //   off          inactive
    //     off1       (Mark)
    //   b            (Mark)
    public HierarchySearchTests()
    {
        root = new GameObject("root");
        var a = Marked("a", root);
        // The inner call runs first, so a1 exists before a11 is hung under it.
        Marked("a11", Marked("a1", a));
        var off = new GameObject("off", root.Transform);
        Marked("off1", off);
        // Only the parent is switched off; off1 stays active itself but is inactive through its
        // parent.
        off.SetActive(false);
        Marked("b", root);
    }

    static GameObject Marked(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<Mark>();
        return go;
    }

    static string Names(IEnumerable<Mark> marks) => string.Join(",", marks.Select(m => m.Name));

    [Theory]
    [InlineData(false, "a,a1,a11,b")]
    [InlineData(true, "a,a1,a11,off1,b")]
    public void Components_in_children_come_in_depth_first_scene_order(bool includeInactive, string expected)
    {
        Assert.Equal(expected, Names(root.GetComponentsInChildren<Mark>(includeInactive)));
    }

    [Fact]
    public void Single_searches_skip_inactive_objects_unless_asked()
    {
        var off = root.Transform.Find("off").GameObject;
        Assert.Null(off.GetComponentInChildren<Mark>());
        Assert.Equal("off1", off.GetComponentInChildren<Mark>(includeInactive: true).Name);
        Assert.Equal("a", root.GetComponentInChildren<Mark>().Name);

        // The defaults differ: FindInChildren includes inactive objects unless told otherwise,
        // while GetComponentInChildren skips them.
        Assert.Null(root.FindInChildren("off1", includeInactive: false));
        Assert.Equal("off1", root.FindInChildren("off1").Name);
        Assert.Equal("a11", root.FindInChildren("a11").Name);
        Assert.Equal("a11", root.Transform.Find("a/a1/a11").GameObject.Name);
    }
}
