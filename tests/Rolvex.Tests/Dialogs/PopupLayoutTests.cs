/*
 * Lays out popups in a headless game and collects layout faults as readable messages, so that one
 * failing run lists everything wrong with a popup. The scene test takes each entry of PopupScenes
 * at two window sizes, shows it, waits for it to stop sliding and hands it to Faults. The time
 * trial test first prepares a game server holding a record, then puts the loaded card through the
 * same check. Faults reads screen rectangles from the live UI tree, so the window size must be set
 * and the popup at rest before it is called.
 */
using Rolvex.Core;
using Rolvex.Tests.Support;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Server;
using Rolvex.Tests.Online;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Dialogs;

/// <summary>
/// Every popup as laid out at two window sizes, read from the UI tree: texts fit their boxes, no text or button
/// overlaps another, and each stays inside the popup's panel and the screen.
/// </summary>
public class PopupLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        // Only the scene's name goes into the row; the test finds the entry again by that name and
        // takes the first match, so names must be unique for each scene to be tested.
        foreach (var (name, _, _) in PopupScenes.All)
        {
            data.Add(name, 1280, 720);
            data.Add(name, 800, 600);
        }
        return data;
    }

    static bool Shown(Component c) => c.GameObject.ActiveInHierarchy && c.Enabled;

    /// <summary>
    /// Walks up the parents from inner, starting with inner itself, so an object counts as within
    /// itself.
    /// </summary>
    static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform; t != null; t = t.Parent)
            if (t.GameObject == outer) return true;
        return false;
    }

    /// <summary>
    /// The shared area must exceed the allowance in both directions: with by = 2, a strip 50 wide
    /// and 2 high is no overlap. With by = 0, rectangles that only touch pass.
    /// </summary>
    static bool Overlap(RectF a, RectF b, float by) => a.Intersect(b) is { } r && r.Width > by && r.Height > by;

    /// <summary>
    /// Allows one pixel on each side for rounding: against a screen starting at 0, an X of -1
    /// passes and -1.5 fails.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.X + inner.Width <= outer.X + outer.Width + 1f && inner.Y + inner.Height <= outer.Y + outer.Height + 1f;

    /// <summary>The faults of a popup on screen as its UI tree lays it out now.</summary>
    public static List<string> Faults(BasePopup popup)
    {
        var measure = new NullDraw2D();
        var faults = new List<string>();
        var screen = new RectF(0, 0, Screen.Width, Screen.Height);
        var panelObject = popup.GameObject.FindInChildren("Panel");
        // Stays null when the popup has no active "Panel"; the panel checks below are then skipped
        // and only the screen bounds apply.
        RectF? panel = panelObject != null && panelObject.ActiveInHierarchy ? panelObject.GetComponent<RectTransform>().ScreenRect : null;
        // the title band holds its title and what is put on it; nothing else may run into it
        var header = panelObject?.FindInChildren("Header");
        // What lies inside the header is exempt, and without an active header nothing is reported.
        bool IntoHeader(GameObject go, RectF r) => header != null && header.ActiveInHierarchy && !Within(go, header)
            && Overlap(r, header.GetComponent<RectTransform>().ScreenRect, 2f);

        var texts = new List<(Label label, RectF rect)>();
        // Empty or fully transparent labels are left out, since they draw nothing that could
        // collide.
        foreach (var label in popup.GameObject.GetComponentsInChildren<Label>().Where(l => Shown(l) && l.Text.Length > 0 && l.Color.A > 0f && l.Alpha > 0f))
        {
            var box = label.RectTransform.ScreenRect;
            // The rectangle of the drawn text, not the label's box, is used from here on: a wide
            // box around a short text may cross its neighbours without a fault.
            var (_, _, rect) = label.Drawn(measure.MeasureText);
            if (rect.Width > box.Width + 1f || rect.Height > box.Height + 1f)
                faults.Add($"'{label.Text}' needs {rect.Width:0}x{rect.Height:0} px in {box.Width:0}x{box.Height:0}");
            // A text off the screen is reported once, not again for the panel. The "X" label may
            // leave the panel but not the screen.
            if (!Inside(rect, screen)) faults.Add($"'{label.Text}' leaves the screen");
            else if (panel is { } p && !Inside(rect, p) && label.Text != "X") faults.Add($"'{label.Text}' leaves the panel");
            if (label.Text != "X" && IntoHeader(label.GameObject, rect)) faults.Add($"'{label.Text}' runs into the title band");
            texts.Add((label, rect));
        }
        // Starting j at i + 1 compares each pair once and no text with itself.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].rect, texts[j].rect, 2f))
                    faults.Add($"'{texts[i].label.Text}' overlaps '{texts[j].label.Text}'");

        // a see-through button is a tap area over the popup, not a button drawn on it
        var buttons = popup.GameObject.GetComponentsInChildren<UIOptionButton>().Where(b => Shown(b) && !(b.GetComponent<Image>() is { } img && img.Color.A <= 0f))
            .Select(b => (root: b.Transform.Parent.GameObject, rect: b.GetComponent<RectTransform>().ScreenRect)).ToList();
        // the corner close button "X" sits on the panel's corner by design
        bool Corner(GameObject go) => go.GetComponentsInChildren<Label>().Any(l => l.Text == "X");
        // A button's root is the parent of the object carrying UIOptionButton, so a label beside
        // that object under the same parent belongs to the button.
        for (int i = 0; i < buttons.Count; i++)
        {
            var (root, rect) = buttons[i];
            if (!Inside(rect, screen)) faults.Add($"button {root.Name} leaves the screen");
            else if (panel is { } p && !Corner(root) && !Inside(rect, p)) faults.Add($"button {root.Name} leaves the panel");
            if (!Corner(root) && IntoHeader(root, rect)) faults.Add($"button {root.Name} runs into the title band");
            // Nested buttons are exempt in both directions; for others, unlike texts with their 2
            // pixels, any shared area is a fault.
            for (int j = i + 1; j < buttons.Count; j++)
                if (!Within(root, buttons[j].root) && !Within(buttons[j].root, root) && Overlap(rect, buttons[j].rect, 0f))
                    faults.Add($"button {root.Name} overlaps button {buttons[j].root.Name}");
            // A button may cover its own label, and a label may hold the button; only unrelated
            // texts count.
            foreach (var (label, textRect) in texts)
                if (!Within(label.GameObject, root) && !Within(root, label.GameObject) && Overlap(rect, textRect, 2f))
                    faults.Add($"button {root.Name} overlaps '{label.Text}'");
        }
        return faults;
    }

    /// <summary>
    /// The window size is set before the popup is shown, and disposing the harness puts it back to
    /// 1280 by 720 for later tests.
    /// </summary>
    [ExpectsLoggedError("RolvexApp hasn't been initialise yet", "the popups are laid out in a bare scene, without the app")]
    [Theory]
    [MemberData(nameof(Screens))]
    public void TextsFitAndNeitherTextsNorButtonsOverlapOrLeaveThePanel(string name, int width, int height)
    {
        using var h = new PopupHarness();
        Screen.Width = width;
        Screen.Height = height;
        PopupScenes.Content();
        var (_, type, show) = PopupScenes.All.First(p => p.name == name);
        show();
        var popup = Rolvex.Dialogs.Popups.Get(type);
        h.Game.FramesUntil(() => popup.IsVisible() && !popup.animating, 240);
        h.Game.Frames(2);
        var faults = Faults(popup);
        // the betting screen's bets panel stays clear of the race HUD's buttons around it
        if (type == typeof(PopupSelectGroup) && SceneManager.FindFirst<RaceHud>() is { } hud)
        {
            var rows = popup.GameObject.FindInChildren("Rows").GetComponent<RectTransform>().ScreenRect;
            // Hidden or disabled HUD buttons are ignored; a covered bets panel joins the popup's
            // own faults, so both appear in one message.
            foreach (var b in hud.GameObject.GetComponentsInChildren<UIOptionButton>().Where(Shown))
                if (Overlap(rows, b.GetComponent<RectTransform>().ScreenRect, 0f)) faults.Add($"the HUD's {b.GameObject.Name} covers the bets panel");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The time trial's card as a player sees it: the record of the day loaded from the game server.</summary>
    [ExpectsLoggedError("Popups instance couldn't be found", "a bare scene: the card makes its popup manager")]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public async Task TheTimeTrialCardWithItsLoadedRecordFits(int width, int height)
    {
        using var game = new GameFixture();
        await using var kit = await ServerKit.StartAsync();
        var me = await kit.StartupAsync("dev-layout");
        // The server address and the player's identity must be in place before the card is shown,
        // because the card loads its record from that server.
        Application.Options.Server = kit.Server.BaseUrl;
        GameData.instance.playerProfile.uid = me["uid"];
        GameData.instance.playerProfile.startupLambdaLoaded = true;
        User.SaveFirstDid(me["first_did"]);
        Screen.Width = width;
        Screen.Height = height;
        // The record is saved under the same date and signature as the challenge the card is
        // opened for, with a long player name to strain the layout.
        var today = TimeTrialChallenge.Today(DateTime.UtcNow);
        await kit.Server.Store.SaveRecordAsync(new TimeTrialRecord(0, GhostRuns.GHOST_DID, "Wilhelmina Longname", "DE", today.Date, today.Signature, 3245,
            Convert.ToBase64String(new byte[] { 1, 2, 3 }), "1|3|2|4", 12, "20261218154200000000"));
        PopupTimeTrial.show(null, today.Date, today.Name);
        var card = Rolvex.Dialogs.Popups.Get<PopupTimeTrial>();
        // Arriving is not enough: the wait also covers the button becoming enabled, with up to 600
        // frames for the load.
        game.FramesUntil(() => card.IsVisible() && !card.animating && card.btn.Enabled, 600);
        game.Frames(2);
        // Proves the record reached the card; otherwise the layout check could pass on a card
        // without it.
        Assert.Equal("Wilhelmina Longname", card.PlayerName.Text);
        var faults = Faults(card);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
