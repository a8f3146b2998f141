using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// A developer panel of ad test buttons for a scene it is placed in. "Show Rewarded Video" and "Show Interstitial
/// Ad" appear only while its own ready flags are set; every button only clears those flags and never reaches the
/// ads manager.
/// </summary>
public class TestAds : Component
{
    public static readonly string[] Buttons =
    {
        "InitMUAds", "Preload video", "Preload interstitial", "Show Rewarded Video", "Show Interstitial Ad", "Show Async Interstitial Ad", "Show Async Video",
    };

    public bool _rewardedVideoReady, _interstitialReady;
    /// <summary>The panel's own canvas, made when it starts.</summary>
    public Canvas canvas;
    GameObject showVideo, showInterstitial;

    public override void Start()
    {
        canvas = Ui.Canvas("TestAds", 900);
        var column = Ui.Node(canvas, "Buttons", 520, 140 * Buttons.Length).Anchor(new System.Numerics.Vector2(0f, 0.5f)).At(290f, 0f);
        for (int i = 0; i < Buttons.Length; i++)
        {
            string name = Buttons[i];
            bool video = name.Contains("ideo", StringComparison.Ordinal), interstitial = name.Contains("nterstitial", StringComparison.Ordinal);
            var button = PopupStyle.Button(column, name, name, 500, 110, 0, -70 * (Buttons.Length - 1) + 140 * i, PopupStyle.Blue, () =>
            {
                if (video || !interstitial) _rewardedVideoReady = false;
                if (interstitial || !video) _interstitialReady = false;
            }, fontSize: 30);
            if (name == "Show Rewarded Video") showVideo = button.Transform.Parent.GameObject;
            if (name == "Show Interstitial Ad") showInterstitial = button.Transform.Parent.GameObject;
        }
    }

    public override void Update()
    {
        showVideo?.SetActive(_rewardedVideoReady);
        showInterstitial?.SetActive(_interstitialReady);
    }
}
