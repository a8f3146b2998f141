/*
 * Tests small menu widgets one at a time: digit panels, animation reset, buttons, flying images,
 * marble icons and the fitting of a canvas to the screen's shape. A test creates a GameFixture
 * first, because the widgets need a running engine, then builds its widget and steps frames to let
 * time pass. Sixty frames make one second here, so the delays under test are checked as frame
 * counts. Buttons are pressed through their pointer handlers with Button and Tap, not through the
 * input layer.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Race;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Menu;

public class WidgetTests
{
    /// <summary>
    /// Reads the panel from its sprites, not its amount: a digit is its sprite's index in
    /// DigitSprites.All, and a hidden one is an underscore.
    /// </summary>
    static string Digits(ScorePanel p) =>
        string.Concat(p.digits.Select(d => d.GameObject.ActiveSelf ? Array.IndexOf(DigitSprites.All, d.GetComponent<Image>().Sprite).ToString() : "_"));

    /// <summary>
    /// An amount is held between 0 and what the panel can show, so 150 on two digits gives 99 and
    /// -3 gives 0. Zero fill pads to two digits even on a three-digit panel, which is why 5 gives
    /// "05_".
    /// </summary>
    public static TheoryData<int, int, bool, bool, string> Panels => new()
    {
        // digits, amount, left to right, zero fill, shown ("_": hidden)
        { 3, 5, true, true, "05_" },
        { 3, 5, false, true, "_05" },
        { 2, 150, true, true, "99" },
        { 2, -3, true, true, "00" },
        { 2, -3, true, false, "0_" },
        { 3, 42, false, false, "_42" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void ADigitPanelClampsPadsAndAligns(int count, int amount, bool leftToRight, bool zeros, string shown)
    {
        using var game = new GameFixture();
        var panel = ScorePanel.Create(Ui.Canvas(), "Panel", count, 60, 100);
        panel.orientationLeftToRight = leftToRight;
        panel.fillWithZeros = zeros;
        panel.amount = amount;
        panel.refresh();
        Assert.Equal(shown, Digits(panel));
    }

    [Fact]
    public void CountingUpAddsOneAtOnceThenTensEveryTenthOfASecond()
    {
        using var game = new GameFixture();
        var panel = ScorePanel.Create(Ui.Canvas(), "Panel", 3, 60, 100);
        panel.addAndAnimateCount(25);
        var seen = new List<int> { panel.amount };
        // Records the amount only when it changes, so the list holds the steps and not the frames
        // between them.
        while (panel.isCounting()) { game.Frames(1); if (panel.amount != seen[^1]) seen.Add(panel.amount); }
        // The first 1 is there before a frame has run; tens follow, and the last step is cut to
        // the 4 that remain.
        Assert.Equal(new[] { 1, 11, 21, 25 }, seen);
    }

    [Fact]
    public void FlashingAlternatesGreenAndBlackEveryThreeFramesAndEndsWhite()
    {
        using var game = new GameFixture();
        var panel = ScorePanel.Create(Ui.Canvas(), "Panel", 2, 60, 100);
        panel.flashDigits();
        var colours = new List<ColorF>();
        for (int i = 0; i < 36; i++) { game.Frames(1); colours.Add(panel.digits[0].color); }
        var green = panel.digits[0].green;
        // The flash begins with three black frames and then three green ones; by frame 36 it must
        // be over and the digit white.
        Assert.Equal(new[] { ColorF.Black, ColorF.Black, ColorF.Black, green, green, green }, colours.Take(6));
        Assert.Equal(ColorF.White, colours[^1]);
    }

    [Fact]
    public void TheRaceClockShowsSecondsAndHundredthsOnItsPanels()
    {
        using var game = new GameFixture();
        var canvas = Ui.Canvas();
        var secs = ScorePanel.Create(canvas, "Seconds", 2, 60, 100);
        var cents = ScorePanel.Create(canvas, "Centiseconds", 2, 60, 100);
        GameUtils.refreshTime(secs, cents, 12.349f);
        // Hundredths are cut off, not rounded: 0.349 of a second shows 34, not 35.
        Assert.Equal(("12", "34"), (Digits(secs), Digits(cents)));
    }

    [Fact]
    public void StopAndResetLeavesAnAnimationPosedAtItsFirstFrame()
    {
        using var game = new GameFixture();
        var go = new GameObject("Spinner");
        var controller = new AnimatorController();
        // Moves the object 10 units along X in one second, so after 30 frames it is well away from
        // its start.
        controller.AddState("Spin", new AnimationClip("Spin", 1f).Position("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0))));
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        game.Frames(30);
        Assert.NotEqual(Vector3.Zero, go.Transform.LocalPosition);
        GameUtils.stopAndResetAnimation(go);
        // Ten more frames show that the animation has really stopped and does not leave the first
        // pose again.
        game.Frames(10);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    /// <summary>A button on a canvas, pressed through its pointer handlers.</summary>
    static (UIOptionButton button, List<string> clicks) Button(string name, bool invokeOnClick = false)
    {
        // Gives the button a canvas of its own, and records its name at each click so that a test
        // can count them.
        var image = Ui.Image(Ui.Canvas(name), name, ColorF.White, 200, 100);
        var button = image.AddComponent<UIOptionButton>();
        button.invokeOnClick = invokeOnClick;
        var clicks = new List<string>();
        button.onClick += () => clicks.Add(name);
        return (button, clicks);
    }

    /// <summary>
    /// Sends press, release and click with no frame between them, so a delayed click is still
    /// pending when this returns.
    /// </summary>
    static void Tap(UIOptionButton b)
    {
        var e = new PointerEvent();
        b.OnPointerDown(e);
        b.OnPointerUp(e);
        b.OnPointerClick(e);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ATapClicksATenthOfASecondAfterReleaseOrAtOnceWhenAsked(bool invokeOnClick, int atRelease)
    {
        using var game = new GameFixture();
        game.Frames(30);
        var (b, clicks) = Button("B", invokeOnClick);
        Tap(b);
        Assert.Equal(atRelease, clicks.Count);
        Assert.Equal(UIOptionButton.DOWN_SCALE, b.Transform.LocalScale.X, 3);
        // Five frames are about 0.083 seconds, short of the tenth; two more make about 0.117 and
        // the click has come. With invokeOnClick the count is already 1 at release and must stay
        // there.
        game.Frames(5);
        Assert.Equal(atRelease, clicks.Count);
        game.Frames(2);
        Assert.Single(clicks);
        // Twenty more frames show that no second click follows and that the button has returned to
        // its full size.
        game.Frames(20);
        Assert.Single(clicks);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void PressingSlidingOffAndReleasingGivesNoClick()
    {
        using var game = new GameFixture();
        game.Frames(30);
        var (b, clicks) = Button("B");
        var e = new PointerEvent();
        b.OnPointerDown(e);
        // The pointer leaves before the release, which cancels the press. The 20 frames outlast
        // the click delay, so a late click would show up.
        b.OnPointerExit(e);
        b.OnPointerUp(e);
        game.Frames(20);
        Assert.Empty(clicks);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void ASecondButtonTappedWithinTheGuardIsSwallowedEvenInSlowMotion(float timeScale)
    {
        using var game = new GameFixture();
        game.Frames(30);
        var (first, clicks) = Button("first");
        var (second, others) = Button("second");
        TimeManager.timeScale = timeScale;
        Tap(first);
        // After 8 frames the first click has fired but the guard still holds, so the second
        // button's click is dropped.
        game.Frames(8);
        second.ExecuteClick();
        Assert.Equal((1, 0), (clicks.Count, others.Count));
        // Now 23 frames, about 0.38 seconds, have passed since the tap and the click is accepted.
        // At a time scale of 0.1 that would be only 0.038 scaled seconds, so the guard must run on
        // unscaled time.
        game.Frames(15);
        second.ExecuteClick();
        Assert.Single(others);
        // The scale is static, so it is put back to normal at the end.
        TimeManager.timeScale = 1f;
    }

    [Fact]
    public void AFlightAtSpeedTwoLastsHalfASecondAndReportsItself()
    {
        using var game = new GameFixture();
        var img = Ui.Image(Ui.Canvas(), "Star", ColorF.White, 50, 50);
        var fly = img.AddComponent<FlyingUI>();
        FlyingUI landed = null;
        fly.OnComplete += f => landed = f;
        // Starts after a delay of 0.25 seconds and flies at speed 2. The image stays hidden until
        // the flight begins.
        fly.move(Vector3.Zero, new Vector3(100, -50, 0), 0.25f, 2f);
        Assert.False(img.Enabled);
        int frames = game.FramesUntil(() => landed != null, 120);
        // The delay takes 15 frames and the flight 30, so landing is due at about frame 45, with
        // two frames of slack either way.
        Assert.InRange(frames, 15 + 30 - 2, 15 + 30 + 2);
        Assert.Same(fly, landed);
        Assert.Equal(new Vector3(100, -50, 0), fly.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), fly.Transform.LocalScale);
    }

    /// <summary>
    /// The atlas has 16 columns and 16 rows. Marble 252 is in column 12 of row 15, so its offset is
    /// 12/16 = 0.75 across and -15/16 = -0.9375 down.
    /// </summary>
    public static TheoryData<byte, float, float> Cells => new()
    {
        { 0, 0f, 0f }, { 17, 0.0625f, -0.0625f }, { 252, 0.75f, -0.9375f }, { 254, 0.875f, -0.9375f },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void AMarbleIconShowsItsAtlasCell(byte id, float u, float v)
    {
        using var game = new GameFixture();
        var ball = Ui.Image(Ui.Canvas(), "Ball", ColorF.White, 100, 100).AddComponent<UIBall>();
        ball.setUV(id);
        Assert.Equal(new Vector2(u, v), UIBall.TextureOffset(id));
        var src = ball.GetComponent<Image>().Sprite.Source;
        // The sprite's source rectangle counts rows as positive pixels, while the texture offset
        // above counts them as negative fractions.
        Assert.Equal((id % 16 * MarbleLooks.CELL_PIXELS, id / 16 * MarbleLooks.CELL_PIXELS), ((int)src.X, (int)src.Y));
        ball.shufflerUV();
        // Ids above 251 keep their cell when shuffled; lower ones go back to 0.
        Assert.Equal(id > 251 ? id : 0, ball.getUVPosition());
    }
}

/// <summary>
/// Checks that a canvas changes its reference resolution when the screen turns, first on a canvas
/// built by hand and then on those of the booted menu. Screen size is static, so both tests set it
/// at the start and restore landscape at the end.
/// </summary>
public class FixAspectRatioTests
{
    [Fact]
    public void A_change_of_the_screen_shape_switches_the_reference_layout_and_lets_the_row_work_three_frames_with_its_padding()
    {
        using var game = new GameFixture();
        (Screen.Width, Screen.Height) = (1280, 720);
        var canvas = Ui.Canvas("Fixed");
        var row = Ui.Node(canvas, "Row", 1100f, 100f);
        for (int i = 0; i < 5; i++) Ui.Node(row, "Cell" + i, 200f, 100f);
        var fixer = canvas.AddComponent<FixAspectRatio>();
        fixer.layoutGroup = row.AddComponent<RowLayout>();
        int changes = 0;
        fixer.onOrientationChanged += () => changes++;
        float[] Xs() => row.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>().AnchoredPosition.X).ToArray();

        // The first frame already counts as a change, so the event has fired once before the
        // screen is ever turned.
        game.Frames(1);
        Assert.Equal((Canvas.LandscapeReference, 1, FixAspectRatio.LANDSCAPE_PADDING), (canvas.ReferenceResolution, changes, fixer.layoutGroup.paddingLeft));
        // The five cells are evenly spaced about the middle, 260 apart here and 240 apart once the
        // screen is portrait, because the padding differs.
        Assert.Equal(new[] { -520f, -260f, 0f, 260f, 520f }, Xs());
        // The row layout is switched off after its three frames, and turning the screen must
        // switch it on again to place the cells anew.
        game.Frames(3);
        Assert.False(fixer.layoutGroup.Enabled);

        (Screen.Width, Screen.Height) = (720, 1280);
        game.Frames(1);
        Assert.Equal((Canvas.PortraitReference, 2, true), (canvas.ReferenceResolution, changes, fixer.layoutGroup.Enabled));
        Assert.Equal(new[] { -480f, -240f, 0f, 240f, 480f }, Xs());
        game.Frames(3);
        Assert.False(fixer.layoutGroup.Enabled);
        (Screen.Width, Screen.Height) = (1280, 720);
    }

    [Fact]
    public void The_booted_menus_own_canvas_and_its_popup_canvas_follow_the_screen_when_it_turns()
    {
        using var game = new GameFixture(boot: true, server: "none");
        (Screen.Width, Screen.Height) = (1280, 720);
        game.FramesUntil(() => RolvexMenu.instance != null && MenuTopBar.instance != null, 1200);
        // The two names form a single pattern, so the null check guards both. Only canvases on the
        // scene's root objects are considered.
        var canvases = SceneManager.ActiveScene.Roots.Select(r => r.GetComponent<Canvas>())
            .Where(c => c != null && c.GameObject.Name is MenuUi.CANVAS_NAME or Rolvex.Dialogs.Popups.CANVAS_NAME).ToList();
        Assert.Equal(2, canvases.Count);
        int turned = 0;
        foreach (var c in canvases)
        {
            var fixer = c.GetComponent<FixAspectRatio>();
            Assert.True(fixer != null, c.GameObject.Name + " has no orientation fitting");
            fixer.onOrientationChanged += () => turned++;
        }
        // Restores the landscape size even when an assertion fails.
        try
        {
            (Screen.Width, Screen.Height) = (720, 1280);
            game.Frames(1);
            // Both canvases must report the turn, and only once each, within a single frame.
            Assert.Equal(2, turned);
            Assert.All(canvases, c => Assert.Equal(Canvas.PortraitReference, c.ReferenceResolution));
        }
        finally { (Screen.Width, Screen.Height) = (1280, 720); }
    }
}
