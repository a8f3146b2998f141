/*
 * Exercises the coin wheel popup from opening to payout: where spins land, how the pot grows, and
 * how the wheel comes back after the energy store or a video. Tests open the popup through a
 * harness, call its button handlers directly and run frames until the step they wait for. The
 * random generator, energy and coins are static, so a test sets those it depends on before opening
 * the wheel. Seeding has to come first, because the spin draws its sector from that generator.
 */
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Xunit;
using Step = Rolvex.Dialogs.PopupWheelCoins.AnimationStep;

namespace Rolvex.Tests.Dialogs;

public class CoinWheelTests
{
    static PopupWheelCoins Open(PopupHarness h, bool reset = true, bool spin = true)
    {
        PopupWheelCoins.show(reset, spin, null);
        return h.Shown<PopupWheelCoins>();
    }

    /// <summary>
    /// The limit of 2000 frames keeps a wheel that does not stop from hanging the run.
    /// </summary>
    static void SpinToEnd(PopupHarness h, PopupWheelCoins wheel) => h.Game.FramesUntil(() => wheel.step == Step.END, 2000);

    /// <summary>Spins a fresh wheel with a seed, again and again with energy until the empty sector; the (spin, sector) of each.</summary>
    static List<(int spin, byte sector)> Game(int seed)
    {
        using var h = new PopupHarness();
        Rng.Seed(seed);
        Inventory.energy = 20;
        var wheel = Open(h);
        var landed = new List<(int spin, byte sector)>();
        int pot = 0;
        // Twelve is a ceiling; the empty sector is expected to end the loop earlier. A run that
        // gets through without it fails in the caller, which wants the last sector to be the empty
        // one.
        for (int spin = 1; spin <= 12; spin++)
        {
            SpinToEnd(h, wheel);
            landed.Add((wheel.spins, wheel.index));
            Assert.Contains(wheel.index, PopupWheelCoins.TableFor(wheel.spins));
            // the sector under the pointer is the one drawn: the wheel rests at -72 x index (mod 360)
            Assert.Equal(0f, ((wheel.wheelAngle + 72f * wheel.index) % 360f + 360f) % 360f, 0.01f);
            // The expected pot is summed apart from the popup: a prize adds its value, while the
            // empty sector adds nothing and leaves what was already won.
            if (wheel.index != PopupWheelCoins.EMPTY_SECTOR) pot += PopupWheelCoins.prizes[wheel.index];
            Assert.Equal(pot, wheel.coins);
            if (wheel.index == PopupWheelCoins.EMPTY_SECTOR) break;
            wheel.OnSpinAgainUsingEnergy();
        }
        return landed;
    }

    [Theory]
    [InlineData(1234)]
    [InlineData(77)]
    public void SeededSpinsLandWhereTheirTablesSayAndRepeatWithTheSeed(int seed)
    {
        var landed = Game(seed);
        // Spins 1 and 2 must miss the empty sector, and the last one must hit it, since that is
        // what ends the loop in Game.
        Assert.All(landed.Where(l => l.spin <= 2), l => Assert.NotEqual(PopupWheelCoins.EMPTY_SECTOR, l.sector));
        Assert.Equal(PopupWheelCoins.EMPTY_SECTOR, landed[^1].sector);
        Assert.Equal(landed, Game(seed));
    }

    [Fact]
    public void EmptySectorOddsFollowTheTables()
    {
        Rng.Seed(99);
        // Draws 13000 seeded indices and returns the share that hit the empty sector. With 3 empty
        // entries in 13 the expected share is about 0.231, and the tolerance of 0.015 is roughly
        // four standard deviations of such a sample.
        double Empty(byte[] t) => Enumerable.Range(0, 13000).Count(_ => t[Rng.Range(0, t.Length)] == PopupWheelCoins.EMPTY_SECTOR) / 13000.0;
        // No tolerance here: a single empty sector drawn would break the rule.
        Assert.Equal(0.0, Empty(PopupWheelCoins.collectImpossible));
        Assert.Equal(3.0 / 13, Empty(PopupWheelCoins.collectNormal), 0.015);
        Assert.Equal(3.0 / 7, Empty(PopupWheelCoins.collectHigh), 0.015);
    }

    [Fact]
    public void TheSpinTakesTheSameCourseAtAnyFrameRate()
    {
        (float angle, byte index, int frames) Run(float dt)
        {
            using var h = new PopupHarness();
            Rng.Seed(5);
            PopupWheelCoins.show(true, true, null);
            var wheel = Rolvex.Dialogs.Popups.Get<PopupWheelCoins>();
            int frames = 0;
            while (wheel.step != Step.END && frames < 5000) { h.Game.Frames(1, dt); frames++; }
            // Frame counts are converted to sixtieths of a second so that runs can be compared:
            // 100 frames at 30 per second become 200.
            return (wheel.wheelAngle, wheel.index, (int)MathF.Round(frames * dt * 60f));
        }
        var at60 = Run(1f / 60f);
        var at30 = Run(1f / 30f);
        var at144 = Run(1f / 144f);
        // The angle must match exactly, not nearly, so the motion may not depend on how time is
        // cut into frames.
        Assert.Equal((at60.angle, at60.index), (at30.angle, at30.index));
        Assert.Equal((at60.angle, at60.index), (at144.angle, at144.index));
        // The stopping time may differ by up to 3 sixtieths, as a longer frame can notice the end
        // later.
        Assert.InRange(at30.frames, at60.frames - 3, at60.frames + 3);
    }

    [Fact]
    public void SkipShowsTheResultAtOnceAndDoesNothingOnceTheWheelHasStopped()
    {
        using var h = new PopupHarness();
        Rng.Seed(3);
        var wheel = Open(h);
        Assert.Equal(Step.STARTING, wheel.step);
        wheel.SkipAnimation();
        Assert.Equal(Step.FLASH_WINNER, wheel.step);
        Assert.Equal(PopupWheelCoins.prizes[wheel.index], wheel.coins);
        // A second skip during the flash must not add the prize again.
        wheel.SkipAnimation();
        Assert.Equal(PopupWheelCoins.prizes[wheel.index], wheel.coins);
        SpinToEnd(h, wheel);
        wheel.SkipAnimation();
        Assert.Equal(Step.END, wheel.step);
    }

    [Fact]
    public void CollectCreditsThePotOnceWhenTheCoinLands()
    {
        using var h = new PopupHarness();
        Rng.Seed(3);
        Inventory.coins = 100;
        bool done = false;
        PopupWheelCoins.show(true, true, () => done = true);
        var wheel = h.Shown<PopupWheelCoins>();
        wheel.SkipAnimation();
        SpinToEnd(h, wheel);
        int pot = wheel.coins;
        wheel.OnCollect();
        wheel.OnCollect();
        // Two presses and still 100: the credit waits for the coin to land, and the later total
        // shows that it was paid once.
        Assert.Equal(100, Inventory.coins);
        h.Game.FramesUntil(() => done, 300);
        Assert.Equal(100 + pot, Inventory.coins);
    }

    [Fact]
    public void WithoutEnergyTheStoreOpensAndTheWheelReturnsWithItsPotAndButtons()
    {
        using var h = new PopupHarness();
        Rng.Seed(3);
        Inventory.energy = 0;
        var wheel = Open(h);
        wheel.SkipAnimation();
        SpinToEnd(h, wheel);
        int pot = wheel.coins;
        wheel.OnSpinAgainUsingEnergy();
        h.Shown<PopupBuyEnergy>().dismiss();
        var back = h.Shown<PopupWheelCoins>();
        // No energy was obtained, so the wheel comes back at rest, with its pot and its count of
        // one spin unchanged.
        Assert.Equal((false, pot, 1), (back.spinning, back.coins, back.spins));
        Assert.True(back.collectBtn.Enabled && back.spinAgainEnergyBtn.Enabled);
        Assert.Equal(Core.GameUtils.formatThousands(pot, false) + " COINS", back.coinsLabel.Text);
    }

    [Fact]
    public void ARewardedVideoReopensTheWheelSpinningOnceAndTheCountGoesOn()
    {
        using var h = new PopupHarness();
        Rng.Seed(3);
        PopupHarness.App();
        h.Game.FramesUntil(() => SdkStandIns.Ads.Rewarded.IsReady(Rolvex.Online.AdsManager.adUnitVideo), 300);
        var wheel = Open(h);
        wheel.SkipAnimation();
        SpinToEnd(h, wheel);
        int pot = wheel.coins;
        wheel.OnSpinAgainWatchingAd();
        h.Game.FramesUntil(() => wheel.IsVisible() && wheel.spinning && wheel.spins == 2, 900);
        wheel.SkipAnimation();
        SpinToEnd(h, wheel);
        // The second spin cannot land on the empty sector, so its prize must raise the pot.
        Assert.True(wheel.coins > pot);

        // a kept-pot request that no video paid for opens the wheel without spinning
        wheel.OnCollect();
        h.Game.FramesUntil(() => !wheel.IsVisible(), 300);
        PopupWheelCoins.show(false, true, null);
        var again = h.Shown<PopupWheelCoins>();
        Assert.Equal((false, 2), (again.spinning, again.spins));
    }

    [Fact]
    public void While_it_spins_the_skip_button_keeps_its_look_and_the_won_prize_is_drawn_once_over_its_sector()
    {
        using var h = new PopupHarness();
        Rng.Seed(3);
        var wheel = Open(h);
        Assert.Equal(PopupWheelCoins.SKIP_COLOUR, wheel.skipButton.Color);
        SpinToEnd(h, wheel);
        // The index is checked against the labels first, because the sector's label is looked up
        // by it below.
        Assert.True(wheel.greenPiece.ActiveInHierarchy && wheel.index < wheel.labels.Length);
        var measure = new NullDraw2D().MeasureText;
        var won = wheel.greenCoins.Drawn(measure).rect;
        var sector = wheel.labels[wheel.index].Drawn(measure).rect;
        Assert.Equal(wheel.labels[wheel.index].Text, wheel.greenCoins.Text);
        // the highlight's number lies on the sector's own number, not beside it
        Assert.InRange(Math.Abs(won.X + won.Width / 2 - (sector.X + sector.Width / 2)), 0f, 6f);
        Assert.InRange(Math.Abs(won.Y + won.Height / 2 - (sector.Y + sector.Height / 2)), 0f, 6f);
    }
}
