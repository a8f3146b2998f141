using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// The time trial's objects in the race scene: the split display at the top centre of the HUD, the reward-star
/// countdown beside it and the translucent ghost marble that playback moves. Each fills its field of the registry.
/// </summary>
public static class TimeTrialHud
{
    public const string SPLIT = "TimeTrialReport", STARS = "TimeTrialRewardStars", GHOST = "TimeTrialGhost";
    static readonly ColorF Back = new(0.06f, 0.09f, 0.25f, 0.7f);

    public static void Build(RectTransform root, AssetsManager assets)
    {
        assets.timeTrialReport = Split(root).GameObject;
        assets.timeTrialRewardStars = Stars(root).GameObject;
        assets.timetrialGhostBall = Ghost(assets.ballsContainer);
    }

    static TimeTrialReportTime Split(RectTransform root)
    {
        var face = PopupStyle.Rounded(root, SPLIT, 420f, 150f, Back, 34f);
        face.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0f, 130f);
        face.RaycastTarget = false;
        var report = face.AddComponent<TimeTrialReportTime>();
        report.text = PopupStyle.TextBox(face, "Time", "0\"00", 400f, 80f, 0f, -28f, 66f, ColorF.White, bold: true, wrap: false);
        report.diff = PopupStyle.TextBox(face, "Diff", "", 400f, 56f, 0f, 40f, 46f, report.green, bold: true, wrap: false);
        // "SHOW" pops the display in and keeps it; replayed from its start at each split
        var controller = new AnimatorController();
        controller.AddState("SHOW", new AnimationClip("SHOW", 0.25f)
            .Scale("", (0f, new Vector3(1.25f)), (0.12f, new Vector3(0.95f)), (0.25f, Vector3.One)));
        report.anim = face.AddComponent<Animator>();
        report.anim.Controller = controller;
        face.GameObject.SetActive(false);
        return report;
    }

    static TimeTrialRewardStars Stars(RectTransform root)
    {
        var face = PopupStyle.Rounded(root, STARS, 300f, 96f, Back, 30f);
        face.RectTransform.Anchor(new Vector2(0.5f, 0f)).At(0f, 36f);
        face.RaycastTarget = false;
        var stars = face.AddComponent<TimeTrialRewardStars>();
        var controller = new AnimatorController();
        // each state lights as many stars as are still to win and dims the rest
        (string state, int lit)[] states =
            { (TimeTrialRewardStars.IDLE, 3), (TimeTrialRewardStars.THREE_STARS, 2), (TimeTrialRewardStars.TWO_STARS, 1), (TimeTrialRewardStars.ONE_STAR, 1) };
        foreach (var (state, lit) in states)
        {
            var clip = new AnimationClip(state, 0.3f);
            for (int i = 0; i < 3; i++) clip.Alpha("Star" + i, (0f, i < lit ? 1f : 0.25f), (0.3f, i < lit ? 1f : 0.25f));
            controller.AddState(state, clip);
        }
        var labels = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Image(face, "Star" + i, IconArt.StarOn, 70f, 70f);
            star.RectTransform.At(-90f + 90f * i, 0f);
            star.RaycastTarget = false;
            labels[i] = PopupStyle.TextBox(star, "Goal", "", 70f, 30f, 0f, 50f, 22f, ColorF.White, bold: true, wrap: false);
        }
        (stars.goal1, stars.goal2, stars.goal3) = (labels[2], labels[1], labels[0]);
        stars.goal1.Text = "23\"";
        stars.goal2.Text = "25\"";
        stars.goal3.Text = "27\"";
        stars.anim = face.AddComponent<Animator>();
        stars.anim.Controller = controller;
        face.GameObject.SetActive(false);
        return stars;
    }

    /// <summary>A marble-sized translucent sphere with a light for its flashes and its own audio source; no body, playback places it.</summary>
    static GameObject Ghost(Transform container)
    {
        var go = new GameObject(GHOST, container);
        go.Transform.LocalScale = new Vector3(Ball.DEFAULT_SIZE);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MarbleLooks.Sphere;
        renderer.Material = new Material(Shaders.Transparent, "time_trial_ghost") { Color = new ColorF(0.75f, 0.9f, 1f, 0.5f) };
        var ghost = go.AddComponent<TimeTrialBall>();
        ghost.light = go.AddComponent<Light>();
        ghost.light.Enabled = false;
        ghost.light.Type = LightType.Point;
        ghost.light.Range = 3f;
        ghost.light.Color = new ColorF(0.8f, 0.95f, 1f);
        // drawn after the other transparent things, so the marbles it passes show through it
        go.AddComponent<Fx.GhostRenderingOrderSetter>();
        ghost.audioSource = go.AddComponent<AudioSource>();
        ghost.audioSource.SpatialBlend = 1f;
        ghost.glow = renderer;
        go.SetActive(false);
        return go;
    }
}
