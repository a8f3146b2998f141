using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Tests.Startup;

namespace Rolvex.Tests.Dialogs;

/// <summary>A headless game with a popup manager that also knows three probe popup types, and frame helpers.</summary>
public sealed class PopupHarness : IDisposable
{
    public readonly GameFixture Game = new();
    public readonly Rolvex.Dialogs.Popups Manager;

    public PopupHarness()
    {
        var canvas = Ui.Canvas(Rolvex.Dialogs.Popups.CANVAS_NAME, Rolvex.Dialogs.Popups.CANVAS_SORT_ORDER);
        Manager = Ui.Node(canvas, "Popups").GameObject.AddComponent(new Rolvex.Dialogs.Popups
        {
            templates = PopupTemplates.All.Concat(new[] { PopupTemplate.Of<ProbeA>(), PopupTemplate.Of<ProbeB>(), PopupTemplate.Of<ProbeC>() }).ToArray(),
        }) as Rolvex.Dialogs.Popups;
        ProbePopup.Done.Clear();
    }

    /// <summary>Runs frames until no popup slides (at most two seconds).</summary>
    public void Settle()
    {
        for (int i = 0; i < 120; i++)
        {
            Game.Frames(1);
            if (!AnyAnimating()) return;
        }
        throw new Xunit.Sdk.XunitException("popups still sliding after 120 frames");
    }

    static bool AnyAnimating() =>
        SceneManager.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<BasePopup>(true)).Any(p => p.IsVisible() && p.animating);

    /// <summary>Runs frames until the popup of a type is on screen and has arrived.</summary>
    public T Shown<T>(int max = 240) where T : BasePopup
    {
        var p = Rolvex.Dialogs.Popups.Get<T>();
        Game.FramesUntil(() => p.IsVisible() && !p.animating && Rolvex.Dialogs.Popups.IsPopupTypeShown<T>(), max);
        return p;
    }

    /// <summary>Waits until the ad card on screen has found no video, then closes it unrewarded.</summary>
    public void CloseAdCardWithoutVideo()
    {
        var ad = Shown<PopupAdvertising>();
        Game.FramesUntil(() => ad.contentField.Text == PopupAdvertising.UNAVAILABLE_TEXT, 400);
        ad.dismiss();
        Settle();
    }

    /// <summary>The app singleton initialised, with its ads manager on the ad stand-in.</summary>
    public static void App()
    {
        Core.RolvexApp.CreateAppInstance(null);
        Core.RolvexApp.instance.Init(null, null, null, null);
    }

    /// <summary>A race state whose current level has a type (the popups read it), with the player's marble.</summary>
    public static Rolvex.Race.Ball Race(Track.LevelType type)
    {
        var state = Rolvex.Race.RaceState.Create(null);
        state.current_level = new GameObject("Track").AddComponent<Track>();
        state.current_level.type = type;
        state.selectedBall = Marble("Player");
        state.selectedBall.meshID = 3;
        return state.selectedBall;
    }

    /// <summary>A marble on a stand-in body, as the race's marbles have a body.</summary>
    public static Rolvex.Race.Ball Marble(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Rolvex.Tests.Race.FakeBallBody>();
        return go.AddComponent<Rolvex.Race.Ball>();
    }

    public void Dispose()
    {
        Rolvex.Race.RaceState.Clear();
        Game.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}

/// <summary>A popup whose requests carry a tag; each completion records its tag and may run a follow-up.</summary>
public abstract class ProbePopup : BasePopup
{
    public static readonly List<string> Done = new();
    public string tag = "";

    protected internal override void BuildLayout()
    {
        Ui.Backdrop(this);
        PopupStyle.Rounded(this, "Panel", 400, 300, PopupStyle.Blue);
        PopupStyle.Slides(this);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        tag = task.GetParam("tag", "");
        return true;
    }

    public static void Show<T>(string tag, PopupPriority priority, bool autoDismiss, Action then = null) where T : ProbePopup
    {
        var p = Rolvex.Dialogs.Popups.Get<T>();
        var ps = Params(() => { Done.Add(tag); then?.Invoke(); });
        ps["tag"] = tag;
        p.AddToQueue(priority, autoDismiss, ps);
    }
}

public sealed class ProbeA : ProbePopup { }
public sealed class ProbeB : ProbePopup { }
public sealed class ProbeC : ProbePopup { }
