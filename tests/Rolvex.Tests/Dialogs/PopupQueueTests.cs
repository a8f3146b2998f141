/*
 * Checks the popup queue by running short text scripts against three probe popups and comparing
 * what is visible, what is queued and which completions ran. Run splits a script into steps and
 * sends requests to Request, which parses them and queues a probe through ProbePopup.Show.
 * Completions gather in the static ProbePopup.Done, which the harness empties when built, so the
 * harness must exist before the first request. A separate test leaves the scene with requests
 * still queued.
 */
using Rolvex.Dialogs;
using Xunit;
using static Rolvex.Dialogs.PopupPriority;

namespace Rolvex.Tests.Dialogs;

public class PopupQueueTests
{
    /// <summary>
    /// A script of queue operations, separated by ";": "A a1 N" requests probe A tagged a1 at NORMAL (priorities
    /// L N H X; a trailing "auto" makes it auto-dismissible, "then=C c9 L" requests another popup from its
    /// completion); "settle" runs frames until nothing slides; "hide" hides the popup of the queue's head (or
    /// "hide A" a type); "clear" empties the queue; "clearType B" clears a type.
    /// </summary>
    static void Run(PopupHarness h, string script)
    {
        // Only "settle" runs frames; the other steps follow one another within the same frame. In
        // "A a1 N; B b1 N; settle" both requests are queued before either popup has moved.
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "settle": h.Settle(); break;
                // Without a letter the popup is looked up from the queue's head at that moment.
                // After "clear" the popup on screen is no longer in the queue, so those scripts
                // name it: "hide A".
                case "hide": (w.Length > 1 ? Probe(w[1]) : Rolvex.Dialogs.Popups.Get(Rolvex.Dialogs.Popups.GetCurrentTask().Type)).hide(); break;
                case "clear": Rolvex.Dialogs.Popups.ClearAll(); break;
                case "clearType": Rolvex.Dialogs.Popups.ClearAllPopupsOfType(TypeOf(w[1])); break;
                // The raw step is passed on rather than its words, because the text after "then="
                // is itself a request containing spaces.
                default: Request(raw); break;
            }
        }
    }

    static void Request(string spec)
    {
        // Cuts at the first "then=": "A a1 H then=C c9 L" gives the words A, a1, H and the
        // follow-up "C c9 L". An "auto" for the first request must therefore stand before "then=".
        var then = spec.Contains("then=") ? spec[(spec.IndexOf("then=", StringComparison.Ordinal) + 5)..] : null;
        var w = (then == null ? spec : spec[..spec.IndexOf("then=", StringComparison.Ordinal)]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var priority = w[2] switch { "L" => LOW, "N" => NORMAL, "H" => HIGH, _ => EXTRA_HIGH };
        bool auto = w.Length > 3 && w[3] == "auto";
        // The follow-up is parsed and queued only when the first request completes, so it meets
        // the queue as it is then.
        Action follow = then == null ? null : () => Request(then);
        switch (w[0])
        {
            case "A": ProbePopup.Show<ProbeA>(w[1], priority, auto, follow); break;
            case "B": ProbePopup.Show<ProbeB>(w[1], priority, auto, follow); break;
            default: ProbePopup.Show<ProbeC>(w[1], priority, auto, follow); break;
        }
    }

    /// <summary>
    /// Any letter but A or B means C, as in Request, so a mistyped letter does not fail by itself.
    /// </summary>
    static Type TypeOf(string letter) => letter switch { "A" => typeof(ProbeA), "B" => typeof(ProbeB), _ => typeof(ProbeC) };
    static ProbePopup Probe(string letter) => (ProbePopup)Rolvex.Dialogs.Popups.Get(TypeOf(letter));

    /// <summary>The tags of the visible probes, A to C, e.g. "a1" or "a1,b1" while two are on screen.</summary>
    static string Visible() => string.Join(",", new[] { "A", "B", "C" }.Select(Probe).Where(p => p.IsVisible()).Select(p => p.tag));

    /// <summary>
    /// Head first, and the popup on screen stays in its place: one shown request reads "a1" here as
    /// well as in Visible.
    /// </summary>
    static string Queue() => string.Join(",", Rolvex.Dialogs.Popups.Queue.Select(t => t.GetParam("tag", "?")));

    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // name, script, visible, queue, completions
        { "an empty queue shows at once", "A a1 N", "a1", "a1", "" },
        { "same priority waits behind the one on screen", "A a1 N; B b1 N; settle", "a1", "a1,b1", "" },
        { "...and is shown when it is done", "A a1 N; B b1 N; settle; hide; settle", "b1", "b1", "a1" },
        { "a request goes after the waiting ones of its priority or higher", "A a1 H; B b1 N; C c1 L; settle; B b2 N", "a1", "a1,b1,b2,c1", "" },
        { "an auto-dismissible head gives way for good and completes after its slide-out", "A a1 N auto; settle; B b1 X; settle", "b1", "b1", "a1" },
        { "...and is not shown again", "A a1 N auto; settle; B b1 X; settle; hide; settle", "", "", "a1,b1" },
        { "a head that is not auto-dismissible slides out silently", "A a1 N; settle; B b1 H; settle", "b1", "b1,a1", "" },
        { "...and returns with its own parameters", "A a1 N; settle; B b1 H; settle; hide; settle", "a1", "a1", "b1" },
        { "the same type asked more urgently reverses into the new request", "A a1 N; settle; A a2 H; settle", "a2", "a2,a1", "" },
        { "...then the first request comes back", "A a1 N; settle; A a2 H; settle; hide; settle; hide; settle", "", "", "a2,a1" },
        { "a completion's popup comes before the waiting ones", "A a1 H then=C c9 L; B b1 N; settle; hide; settle", "c9", "c9,b1", "a1" },
        { "a popup sliding out still holds the screen for its priority", "A a1 N; settle; hide; B b1 N; settle", "b1", "b1", "a1" },
        { "...an urgent one displaces it and its completion runs once", "A a1 N auto; settle; hide; B b1 X; settle", "b1", "b1", "a1" },
        { "clearing a type that is not on screen changes nothing", "A a1 N; B b1 N; settle; clearType B", "a1", "a1,b1", "" },
        { "clearing the type on screen hides it without completion and shows the next", "A a1 N; B b1 N; settle; clearType A; settle", "b1", "b1", "" },
        { "ClearAll keeps the popup on screen, whose completion still runs", "A a1 N; B b1 N; settle; clear; hide A; settle", "", "", "a1" },
        { "a popup hidden after ClearAll leaves the new head's request alone", "A a1 N; settle; clear; B b1 N; settle; hide A; settle", "b1", "b1", "a1" },
        { "a waiting request displaced by a chained one keeps its completion", "A a1 N then=C c1 N; B b1 N auto; settle; hide; settle", "c1", "c1", "a1,b1" },
    };

    /// <summary>
    /// Each row starts from a fresh harness, so rows beginning with "..." repeat the steps they
    /// build on. In "A a1 H; B b1 N; C c1 L; settle; B b2 N", b2 passes the LOW c1 but stays behind
    /// b1, its equal, giving a1,b1,b2,c1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void QueueFollowsPrioritiesDismissalAndClears(string name, string script, string visible, string queue, string completions)
    {
        using var h = new PopupHarness();
        Run(h, script);
        // The three results are compared together, and the message prints all of them, since a
        // wrong order often shows in more than one.
        Assert.True((visible, queue, completions) == (Visible(), Queue(), string.Join(",", ProbePopup.Done)),
            $"{name}: visible [{Visible()}] queue [{Queue()}] completions [{string.Join(",", ProbePopup.Done)}]");
    }

    [Fact]
    public void RequestsQueuedWhenTheirSceneIsLeftAreDroppedAndTheirCompletionsRunInQueueOrder()
    {
        using var h = new PopupHarness();
        ProbePopup.Show<ProbeA>("a1", NORMAL, false);
        ProbePopup.Show<ProbeB>("b1", NORMAL, false);
        h.Settle();
        // Taken before the scene changes, so that the old popup object itself can be checked for
        // destruction afterwards.
        var first = Probe("A");
        // The next scene brings its own popup manager that knows both probe types, so a leftover
        // request could be shown there if it survived.
        Engine.SceneManager.Register("Next", _ =>
        {
            var canvas = Engine.Ui.Canvas(Rolvex.Dialogs.Popups.CANVAS_NAME, Rolvex.Dialogs.Popups.CANVAS_SORT_ORDER);
            Engine.Ui.Node(canvas, "Popups").GameObject.AddComponent(new Rolvex.Dialogs.Popups
            {
                templates = new[] { PopupTemplate.Of<ProbeA>(), PopupTemplate.Of<ProbeB>() },
            });
        });
        Engine.SceneManager.LoadScene("Next");
        h.Game.Frames(2);
        h.Settle();
        Assert.True(first.IsDestroyed);
        Assert.Equal(("", ""), (Visible(), Queue()));
        // Both completions run although b1 was never on screen, and a1, the head, comes first.
        Assert.Equal("a1,b1", string.Join(",", ProbePopup.Done));
        // Looks probe A up afresh after the scene change: it must not have been shown again.
        Assert.False(Probe("A").IsVisible());
    }
}

