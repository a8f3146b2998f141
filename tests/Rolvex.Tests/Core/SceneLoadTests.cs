/*
 * Checks when a scene switch takes effect and what survives it, driving a headless engine a frame
 * at a time. Builders registered by name run when a load is applied, and small components count
 * their updates or note the active scene, so timing can be read from plain fields. The engine
 * belongs to the test instance and is disposed with it.
 */
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests;

public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessEngine engine = new();
    public void Dispose() => engine.Dispose();

    sealed class Ticker : Component
    {
        public int Updates;
        public bool Destroyed;
        public override void Update() => Updates++;
        public override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// Asks for a load in the middle of a frame, then notes the active scene in Update and again in
    /// LateUpdate, joined by a bar. "First|First" therefore means that the old scene stayed active
    /// through both phases.
    /// </summary>
    sealed class LoadOnUpdate : Component
    {
        public string Scene;
        public string ActiveDuringFrame;
        public override void Update()
        {
            if (Scene == null) return;
            SceneManager.LoadScene(Scene);
            // Clearing the name makes the request a one-off; left set, it would ask for the load
            // again at the next Update.
            Scene = null;
            ActiveDuringFrame = SceneManager.ActiveScene.Name;
        }
        public override void LateUpdate() { if (ActiveDuringFrame != null) ActiveDuringFrame += "|" + SceneManager.ActiveScene.Name; }
    }

    static Ticker Build(Scene scene, string rootName)
    {
        var t = new GameObject(rootName).AddComponent<Ticker>();
        // An object made inside a builder must belong to the scene being built, although the
        // constructor was not told which scene that is.
        Assert.Same(scene, t.GameObject.Scene);
        return t;
    }

    [Fact]
    public void A_scene_load_is_applied_at_the_end_of_its_frame_and_survivors_are_kept()
    {
        Ticker first = null, second = null;
        SceneManager.Register("First", s => first = Build(s, "first-root"));
        SceneManager.Register("Second", s => second = Build(s, "second-root"));
        SceneManager.LoadScene("First");
        engine.Frames(1);
        Assert.Equal("First", SceneManager.ActiveScene.Name);

        var survivor = new GameObject("survivor").AddComponent<Ticker>();
        GameObject.DontDestroyOnLoad(survivor.GameObject);
        var loader = first.AddComponent<LoadOnUpdate>();
        engine.Frames(1);
        // Read before the load is requested, so the frame that applies it and the two after it add
        // exactly 3.
        int survivorUpdates = survivor.Updates;
        loader.Scene = "Second";

        engine.Frames(1);
        Assert.Equal("First|First", loader.ActiveDuringFrame);
        Assert.True(first.Destroyed && first.GameObject.IsDestroyed);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.NotNull(second);
        Assert.False(survivor.GameObject.IsDestroyed);
        Assert.Equal(SceneManager.PersistentScene, survivor.GameObject.Scene);

        engine.Frames(2);
        Assert.Equal(survivorUpdates + 3, survivor.Updates);
        // The new root is built at the end of the loading frame, so it misses that frame's Update
        // and gets the next two.
        Assert.Equal(2, second.Updates);
    }

    [Fact]
    public void A_background_load_follows_its_work_and_holds_at_nine_tenths_until_activation_is_allowed()
    {
        int builds = 0;
        SceneManager.Register("Next", _ => builds++);
        var op = SceneManager.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        float work = 0f;
        op.Work = () => work;
        var seen = new List<float>();
        // The dip to 0.25 must not lower the progress: 0.5 gives 0.45, which is held until
        // finished work gives 0.9. The repeated 1 shows that it waits there.
        foreach (float w in new[] { 0f, 0.5f, 0.25f, 1f, 1f })
        {
            work = w;
            engine.Frames(1);
            seen.Add(op.Progress);
        }
        // the share of the work done, never going back, up to 0.9
        Assert.Equal(new[] { 0f, 0.45f, 0.45f, 0.9f, 0.9f }, seen);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, builds);

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        engine.Frames(1);
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, builds);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_background_load_without_work_to_wait_for_is_ready_in_its_first_frame()
    {
        SceneManager.Register("Next", _ => { });
        var op = SceneManager.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        engine.Frames(1);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        engine.Frames(1);
        Assert.True(op.IsDone);
    }
}
