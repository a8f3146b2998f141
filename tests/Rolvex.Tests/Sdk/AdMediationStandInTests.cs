/*
 * Checks a simulated ad service by moving its clock by hand and comparing the callbacks it raises.
 * The theory performs one load and one show per simulation mode: Watch records events as words,
 * Run advances time, and the joined words must match the expected string. The other test goes
 * through the engine loop instead, where frames move the ads along and the effects pass draws the
 * card into CountingDraw. It works on static engine state, so it has to reset the engine when it
 * ends.
 */
using Rolvex.Tests.Support;
using System.Numerics;
using Rolvex.Engine;
using Xunit;

namespace Rolvex.Tests.Sdk;

public class AdMediationStandInTests
{
    const string Unit = "0123456789abcdef";

    /// <summary>
    /// Subscribe before calling Load, or early events are missed. The returned list stays live:
    /// handlers keep appending to it in the order the channel raises its events.
    /// </summary>
    static List<string> Watch(AdChannelStandIn channel)
    {
        var seen = new List<string>();
        channel.Loaded += u => seen.Add("loaded");
        channel.LoadFailed += (u, e) => seen.Add("load failed");
        channel.Displayed += u => seen.Add("displayed");
        channel.DisplayFailed += (u, e) => seen.Add("display failed");
        channel.RevenuePaid += (u, n, r) => seen.Add("revenue");
        channel.ReceivedReward += (u, n, r) => seen.Add("rewarded");
        channel.Hidden += u => seen.Add("hidden");
        return seen;
    }

    /// <summary>
    /// A quarter second is exact in binary floating point, so the sum doesn't drift: 1.75 gives
    /// exactly seven ticks. A length that is not a multiple of 0.25 is rounded up to the next tick.
    /// </summary>
    static void Run(AdMediationStandIn ads, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.25f) ads.Tick(0.25f);
    }

    /// <summary>
    /// Show is called in every row, even when nothing loaded, which is why FailsToLoad and
    /// NeverReady both end in "display failed". Only the rewarded format expects "rewarded",
    /// between the revenue and hidden events.
    /// </summary>
    [Theory]
    [InlineData(AdSimulationMode.ReadyAfterDelay, AdFormat.Rewarded, "loaded,displayed,revenue,rewarded,hidden")]
    [InlineData(AdSimulationMode.ReadyAfterDelay, AdFormat.Interstitial, "loaded,displayed,revenue,hidden")]
    [InlineData(AdSimulationMode.FailsToShow, AdFormat.Rewarded, "loaded,display failed")]
    [InlineData(AdSimulationMode.FailsToLoad, AdFormat.Interstitial, "load failed,display failed")]
    [InlineData(AdSimulationMode.NeverReady, AdFormat.Rewarded, "display failed")]
    public void Each_mode_reports_its_callbacks_in_order(AdSimulationMode mode, AdFormat format, string expected)
    {
        var ads = new AdMediationStandIn { Mode = mode, LoadDelay = 2f, CardSeconds = 3f };
        var channel = format == AdFormat.Rewarded ? ads.Rewarded : ads.Interstitial;
        var seen = Watch(channel);
        channel.Load(Unit);
        // 1.75 s stays short of the 2 s load delay; the next half second brings the total to 2.25
        // s and crosses it.
        Run(ads, 1.75f);
        Assert.False(channel.IsReady(Unit));
        Run(ads, 0.5f);
        Assert.Equal(mode is AdSimulationMode.ReadyAfterDelay or AdSimulationMode.FailsToShow, channel.IsReady(Unit));

        channel.Show(Unit);
        // A zero-length tick lets the show take effect without using up card time, so the 2.75 s
        // that follow still fall short of the 3 s card.
        ads.Tick(0f);
        bool shown = ads.Card != null;
        Run(ads, 2.75f);
        Assert.Equal(shown, ads.Card != null);
        Run(ads, 0.5f);
        Assert.Null(ads.Card);
        Assert.Equal(expected, string.Join(",", seen));
        // One load pays for one show at most: after the card closes, or the show fails, the
        // channel is not ready again.
        Assert.False(channel.IsReady(Unit));
    }

    [Fact]
    public void The_card_is_drawn_in_the_effects_pass_while_an_ad_shows()
    {
        EngineLoop.Init(new EngineOptions { Headless = true, DataDir = Path.Combine(TestEngine.RunDir, "rolvex-sdk") }, new HeadlessPlatform());
        try
        {
            var ads = SdkStandIns.Ads;
            ads.Initialise("key", "user");
            ads.LoadDelay = 0f;
            ads.Rewarded.Load(Unit);
            EngineLoop.Frame(1f / 60f);
            Assert.True(ads.IsInitialised);
            ads.Rewarded.Show(Unit);

            var draw = new CountingDraw();
            RenderHooks.RunEffectsPass(draw);
            Assert.True(draw.Texts.Contains("ADVERTISEMENT") && draw.Rects > 0);
            // 200 frames of 1/60 s are about 3.33 s. CardSeconds is not set in this test, so its
            // default must stay below that for the card to be gone.
            for (int i = 0; i < 200; i++) EngineLoop.Frame(1f / 60f);
            draw.Texts.Clear();
            RenderHooks.RunEffectsPass(draw);
            Assert.Empty(draw.Texts);
        }
        finally { EngineLoop.Reset(); }
    }

    sealed class CountingDraw : IDraw2D
    {
        public int Rects;
        public readonly List<string> Texts = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(RectF rect, ColorF color) => Rects++;
        public void DrawText(string text, Vector2 position, float size, ColorF color, bool bold) => Texts.Add(text);
        /// <summary>
        /// Gives text a predictable size without a font: 13 characters at size 20 measure 130 by
        /// 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
        public void DrawTexture(Texture texture, RectF source, RectF dest, Vector2 pivot, float rotationDegrees, ColorF tint) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, ColorF color) { }
        public void DrawTexturedTriangle(Texture texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, ColorF tint) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
