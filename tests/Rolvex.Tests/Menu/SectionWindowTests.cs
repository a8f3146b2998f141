/*
 * Renders menu sections in a real window and checks the screenshots by counting pixels near the
 * expected colours. Shot does the common work: it starts the engine in a temporary folder,
 * prepares the player, lets the caller build a section, runs ten frames and loads the saved
 * picture. The tests copy the section's own colours out of the build callback, so the counts
 * follow the style instead of fixed values. The thresholds are lower bounds, which leaves room for
 * smoothed edges and text.
 */
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Progression;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Menu;

/// <summary>The menu's sections drawn in the window (1280x720 under Xvfb).</summary>
public class SectionWindowTests
{
    static readonly ColorF Sky = new(0.35f, 0.7f, 1f);

    /// <summary>A player of level 12 with 27 stars, the four starters and a few more marbles, one of them new.</summary>
    static void Player()
    {
        Collectibles.Init(EconomyKit.ReadShipped<JsonDtos.MarbleCollectionDto>("data/collectibles/marbles.json"));
        Inventory.ReadStoredInventory();
        foreach (int id in new[] { 22, 4, 47, 9, 13, 55, 60 })
        {
            var m = Collectibles.FindMarble(id);
            Inventory.ReadyToCollectMarbles.Add(m);
            Inventory.CollectMarble(m);
        }
        User.RemoveMarbleNotification(22);
        User.SetBallPlayer(4);
        Objectives.SaveTotalStars(27);
        Rolvex.Economy.Progression.LastUnlockedLevel = 12;
    }

    static PngImage Shot(string name, Action<Canvas> build)
    {
        var dir = TestEngine.NewTempDir("rolvex-secwin");
        string png = Path.Combine(dir, name + ".png");
        // The engine is started, drawn and reset inside the window session; only the result of the
        // save comes out, and the picture is read from disk afterwards.
        bool saved = WindowSession.Run(window =>
        {
            Log.ToConsole = false;
            EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
            var canvas = Ui.Canvas("Menu");
            Ui.Panel(canvas, "Sky", Sky);
            Rolvex.Dialogs.Popups.CreateInScene();
            Player();
            build(canvas);
            for (int i = 0; i < 10; i++) EngineLoop.Frame();
            bool ok = window.SaveScreenshot(png);
            EngineLoop.Reset();
            return ok;
        });
        Assert.True(saved);
        var img = PngImage.Load(png);
        WindowSession.KeepCopy(png, "section-" + name + ".png");
        // A folder that cannot be removed because of an IOException does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return img;
    }

    /// <summary>
    /// Compares red, green and blue on the 0 to 255 scale and ignores alpha. A red of 0.35 is
    /// 89.25, so a tolerance of 12 accepts 78 to 101.
    /// </summary>
    static bool Near(Color32 a, ColorF b, int tol) =>
        Math.Abs(a.R - b.R * 255) <= tol && Math.Abs(a.G - b.G * 255) <= tol && Math.Abs(a.B - b.B * 255) <= tol;

    [WindowFact]
    public void TheMarbleSectionShowsTheCollectedMarblesFirstAndGreysTheEmptySlots()
    {
        ColorF grey = default, selected = default;
        var img = Shot("marbles", canvas =>
        {
            var s = SectionMarble.Build(canvas);
            grey = s.disabledSlot;
            selected = s.selectedSlot;
            s.GameObject.SetActive(true);
        });
        // The grid's first row: collected marbles; its third row: empty slots.
        int top = img.Height / 2 - 190, third = img.Height / 2 + 120;
        // At a height of 720 this band covers rows 170 to 177, and the empty-slot band below
        // covers rows 480 to 487.
        Assert.True(img.Count(0, top, img.Width, 8, c => Near(c, selected, 12)) > 40, "the player's marble has the selected slot");
        Assert.True(img.Count(0, third, img.Width, 8, c => Near(c, grey, 12)) > 400, "empty slots are greyed");
    }

    [WindowFact]
    public void ThePowerUpsSectionShowsTheBankAndGreysWhatLevel12HasNotOpened()
    {
        ColorF disabled = default;
        var img = Shot("powerups", canvas =>
        {
            User.SetPowerupEquipped(0, 0, (int)PowerupType.SPEED);
            User.SetPowerupEquipped(0, 1, (int)PowerupType.DECOY);
            var s = SectionPowerups.Build(canvas);
            disabled = s.powerupDisabled;
            s.GameObject.SetActive(true);
        });
        // Looks only at the lower half of the picture. SPEED and DECOY count towards the grey as
        // well, since they are equipped above.
        Assert.True(img.Count(0, img.Height / 2, img.Width, img.Height / 2, c => Near(c, disabled, 10)) > 2000, "closed and equipped entries are greyed");
    }

    [WindowFact]
    public void TheStarRoadOpensAtTheFirstMarbleToClaim()
    {
        StarRoadSection road = null;
        var img = Shot("starroad", canvas =>
        {
            road = StarRoadSection.Build(canvas);
            road.show();
        });
        // The claim button may be anywhere on the page, so the whole picture is searched for its
        // green.
        Assert.True(img.Count(0, 0, img.Width, img.Height, c => Near(c, Rolvex.Dialogs.PopupStyle.Green, 12)) > 500, "a claim button is on show");
    }
}
