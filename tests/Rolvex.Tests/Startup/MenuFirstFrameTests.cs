using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Startup;

/// <summary>What the start-up draws of the menu on its first frames on screen.</summary>
public class MenuFirstFrameTests
{
    /// <summary>A headless host that keeps the texts of every frame it draws, with the scene on show.</summary>
    sealed class RecordingHost : HeadlessPlatform
    {
        readonly NullDraw2D surface = new();
        public readonly List<(string scene, List<Draw2DCall> texts)> Drawn = new();

        public RecordingHost() => Draw2D = surface;

        public override void Render()
        {
            base.Render();
            Drawn.Add((SceneManager.ActiveScene?.Name, surface.Calls.Where(c => c.Op == Draw2DOp.Text).ToList()));
        }
    }

    static readonly string[] CardTitles = { "MASSIVE RACE", "TIME TRIAL", "TOWER" };

    /// <summary>The carousel cards whose titles are drawn within a card's width of the screen's middle.</summary>
    static List<string> CardsInTheMiddle(List<Draw2DCall> texts) =>
        texts.Where(t => CardTitles.Contains(t.Text) && Math.Abs(t.Bounds.X + t.Bounds.Width / 2 - Screen.Width / 2f) < Screen.Width / 4f)
            .Select(t => t.Text).ToList();

    static void Boot(string dataDir, IPlatform host)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = dataDir, Server = "none" }, host);
        Game.Boot();
    }

    [Fact]
    public void The_first_drawn_menu_frame_shows_the_kept_card_and_the_players_balances()
    {
        string dir = TestEngine.NewTempDir();
        try
        {
            // a player who has played before: balances of their own and the time trial as the last mode chosen
            Boot(dir, new HeadlessPlatform());
            for (int i = 0; i < 1200 && MenuTopBar.instance == null; i++) EngineLoop.Frame();
            Assert.NotNull(MenuTopBar.instance);
            Inventory.ResetAllCurrencies(4, 987, 56);
            GamePrefs.SetInt(FrScrollerCarousel.CAROUSEL_INDEX_KEY, FrScrollerCarousel.PAGE_TIME_TRIAL);
            GamePrefs.Save();
            EngineLoop.Reset();

            var host = new RecordingHost();
            Boot(dir, host);
            for (int i = 0; i < 1200 && host.Drawn.Count(d => d.scene == RolvexMenu.SCENE) < 40; i++) EngineLoop.Frame();
            var menu = host.Drawn.Where(d => d.scene == RolvexMenu.SCENE).Select(d => d.texts).ToList();
            Assert.True(menu.Count >= 40, $"{menu.Count} menu frames drawn");

            var first = menu[0];
            var texts = first.Select(t => t.Text).ToList();
            Assert.Equal(new[] { "TIME TRIAL" }, CardsInTheMiddle(first));
            Assert.Equal(new[] { "TIME TRIAL" }, CardsInTheMiddle(menu[^1]));
            Assert.Contains("987", texts);
            Assert.Contains("56", texts);
            Assert.Contains(Inventory.energy.ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
            // nothing the second frame shows differs in what it says: the first was no frame of placeholders
            Assert.Equal(texts.Order(StringComparer.Ordinal), menu[1].Select(t => t.Text).Order(StringComparer.Ordinal));
        }
        finally
        {
            EngineLoop.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
