/*
 * Follows StaticSceneLoader from the loading display through its phases to the start-up request,
 * and ends with the ClosingGame scene. The loader is static: its owner, display objects, phase,
 * clock and last retry time are shared state that a test sets directly or reaches by booting. Load
 * progress runs to 0.9 and is scaled to a full bar, and the loaded scene is let in by a later
 * update. The retry test swaps the clock for a fixed time, so the waiting limit can be checked
 * exactly.
 */
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Online;
using Xunit;

namespace Rolvex.Tests.Startup;

public class LoaderTests
{
    static (Material bg, Label status, Image bar) Display() => (new Material(), new Label(), new Image());

    /// <summary>
    /// Progress is divided by 0.9, the value at which a load counts as done, so 0.45 shows as 50%.
    /// The background tint applies to alpha as well as to the three colours.
    /// </summary>
    [Fact]
    public void ProgressHalfWayShowsFiftyPercentGreyAndHalfBar()
    {
        using var game = new GameFixture();
        var (bg, status, bar) = Display();
        StaticSceneLoader.SetNewOwner(new GameObject("owner").AddComponent<Owner>(), bg, status, bar);
        StaticSceneLoader.ShowProgress(0.45f);
        Assert.Equal("Loading... 50%", status.Text);
        Assert.Equal(0.5f, bar.FillAmount, 5);
        var c = bg.GetColor("_Color");
        Assert.Equal(new[] { 0.9f, 0.9f, 0.9f, 0.9f }, new[] { c.R, c.G, c.B, c.A }, new FloatComparer(1e-5f));
    }

    /// <summary>
    /// The load rests at 0.9 while the Loading scene is still active, so loaded and entered are
    /// separate states. At that point the bar is full and the tint has reached white.
    /// </summary>
    [Fact]
    public void ProgressAtNinetyPercentMarksTheSceneLoadedAndShowsDone()
    {
        using var game = new GameFixture(boot: true);
        game.FramesUntil(() => StaticSceneLoader.isPhaseLoaded(StaticSceneLoader.SHARED_ASSETS_LOADED));
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        Assert.Equal(0.9f, StaticSceneLoader.async.Progress, 5);
        Assert.Equal("Done!", StaticSceneLoader.status.Text);
        Assert.Equal(1f, StaticSceneLoader.progress.FillAmount);
        Assert.Equal(ColorF.White, StaticSceneLoader.backgroundMaterial.GetColor("_Color"));
        Assert.Contains(game.Lines, l => l.Contains("SharedAssets scene loaded 0.9"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachPhaseTakesAnUpdateOfItsOwnOnScreenAsHeadless(bool headless)
    {
        using var game = new GameFixture(boot: true, server: "none", platform: headless ? null : new Audio.DesktopWithoutWindow());
        // what each frame ends with, up to the frame that lets the shared-assets scene in
        var frames = new List<(LoadingPhase phase, bool loaded, string scene, string status)>();
        for (int i = 0; i < 30 && SceneManager.ActiveScene?.Name != StaticSceneLoader.SHARED_ASSETS_SCENE; i++)
        {
            game.Frames(1);
            frames.Add((StaticSceneLoader.phase, StaticSceneLoader.isPhaseLoaded(StaticSceneLoader.SHARED_ASSETS_LOADED),
                SceneManager.ActiveScene?.Name, StaticSceneLoader.status?.Text));
        }
        Assert.Equal(StaticSceneLoader.SHARED_ASSETS_SCENE, frames[^1].scene);
        // FindIndex gives -1 when no frame matches, so the check below has to reject a missing
        // phase change before either index is used.
        int made = frames.FindIndex(f => f.phase != LoadingPhase.LOAD_GAME_DATA);
        int seenLoaded = frames.FindIndex(f => f.loaded);
        Assert.True(made >= 0 && seenLoaded > made);
        // the frame that makes the game data only moves on to the load, and the scene comes in an update after the one that saw it loaded
        Assert.Equal(LoadingPhase.LOAD_SHARED_ASSETS_SCENE, frames[made].phase);
        Assert.Equal("Loading", frames[seenLoaded].scene);
        // the bar is shown at its start before it is shown done
        int started = frames.FindIndex(f => f.status == "Loading... 0%");
        Assert.InRange(started, made, seenLoaded - 1);
        Assert.Equal("Done!", frames[^1].status);
    }

    /// <summary>
    /// The refusal depends on the owner alone: new display objects passed with the same owner are
    /// ignored, and the first ones stay in use.
    /// </summary>
    [Fact]
    public void SameOwnerIsRefusedAndKeepsTheDisplay()
    {
        using var game = new GameFixture();
        var (bg, status, bar) = Display();
        var owner = new GameObject("owner").AddComponent<Owner>();
        StaticSceneLoader.SetNewOwner(owner, bg, status, bar);
        Assert.False(StaticSceneLoader.SetNewOwner(owner, new Material(), new Label(), new Image()));
        Assert.Same(status, StaticSceneLoader.status);
        Assert.Same(bg, StaticSceneLoader.backgroundMaterial);
        Assert.Contains(game.Lines, l => l.Contains("StaticSceneLoader trying to assign same owner... owner"));
    }

    /// <summary>
    /// The limit is inclusive: 4.9 seconds sends nothing and 5.0 sends. Once the start-up reply has
    /// been accepted, no further request goes out, however long ago the failure was.
    /// </summary>
    [Theory]
    [InlineData(4.9, false, false)]
    [InlineData(5.0, false, true)]
    [InlineData(60.0, true, false)]
    public void RetryGateWaitsFiveSecondsAndStopsOnceAccepted(double secondsSinceFailure, bool accepted, bool sends)
    {
        using var game = new GameFixture();
        var go = new GameObject("singletons");
        var singletons = go.AddComponent<Singletons>();
        singletons.server = go.AddComponent<ServerCall>();
        game.Frames(1);
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        // Both the clock and the last retry are built from one fixed time, so the 5.0 row lies
        // exactly on the limit and cannot drift with the real clock.
        StaticSceneLoader.clock = () => now;
        StaticSceneLoader._lastRetry = now.AddSeconds(-secondsSinceFailure);
        GameData.instance.playerProfile.startupLambdaLoaded = accepted;

        using var server = new Online.ScriptedServer { Handler = r => Online.ScriptedServer.StartupReply(r) };
        StaticSceneLoader.TryToCallStartUpIfItHasntLoadedYet();

        Assert.Equal(sends ? 1 : 0, server.WaitFor("startup/", sends ? 1 : 0).Count);
        // The request is sent at once, but its reply is handled in later frames, so the levels are
        // checked only after waiting for them.
        if (sends) game.FramesUntil(() => LevelsManager.instance.initialised, 300);
        Assert.Equal(sends, LevelsManager.instance.initialised);
        Assert.Equal(accepted || sends, GameData.instance.playerProfile.startupLambdaLoaded);
    }

    /// <summary>
    /// One frame is spent entering the scene, and counting starts after it: quitting must come in
    /// the fourth frame and not earlier. Even an object marked to survive scene loads is destroyed,
    /// but the closing object is spared, as it still has to reach the quit.
    /// </summary>
    [Fact]
    public void ClosingGameQuitsInItsFourthFrameAndSparesItsOwnScene()
    {
        using var game = new GameFixture();
        scenes.SceneBuilders.RegisterAll();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("ClosingGame");
        game.Frames(1);
        var closing = SceneManager.ActiveScene.Roots.Single().GetComponent<ClosingGame>();
        for (int frame = 1; frame <= 4; frame++)
        {
            game.Frames(1);
            Assert.Equal(frame == 4, Application.QuitRequested);
        }
        Assert.True(kept.IsDestroyed);
        Assert.False(closing.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Serves only as an identity to hand to the loader.
    /// </summary>
    sealed class Owner : Component { }

    /// <summary>
    /// Values within the tolerance count as equal, so they must also share a hash code; the
    /// constant 0 guarantees that.
    /// </summary>
    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}
