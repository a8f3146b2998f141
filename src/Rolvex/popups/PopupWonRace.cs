/*
 * Queues a win popup whose instance is reused, so each display has to restart its state. OnDisplay
 * rewinds the timer, re-arms the closing flag and fills in the text and level number. Update then
 * turns the two ray bursts in opposite directions and calls hide once the time is up. The back
 * button is disabled and no close button is built here, so the timer is what ends the popup.
 */
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A short celebration of a won level that closes itself after 3 s.</summary>
public sealed class PopupWonRace : PanelPopup
{
    public RectTransform starBurst1, starBurst2;
    public ScorePanel level;
    public Label description;
    public bool checkCounting;
    float _timer;

    public static void show(Action callback)
    {
        var p = Popups.Get<PopupWonRace>();
        p.AddToQueue(PopupPriority.NORMAL, true, Params(() => callback?.Invoke()));
    }

    protected internal override void BuildLayout()
    {
        Ui.Backdrop(this, null, PopupStyle.Backdrop);
        var holder = Ui.Node(this, "Panel", 1100, 700);
        starBurst1 = Burst(holder, "StarBurst1", new ColorF(1f, 0.84f, 0.25f, 0.55f), 0f);
        starBurst2 = Burst(holder, "StarBurst2", new ColorF(1f, 1f, 1f, 0.3f), 11f);
        var (box, title) = PopupStyle.Panel(holder, 900, 460, PopupStyle.Green, "YOU WON!");
        box.RectTransform.At(0, 60);
        titleLabel = title;
        face = box.GameObject.FindInChildren("Face").GetComponent<Image>();
        var star = Ui.Image(holder, "Star", IconArt.StarOn, 230, 230);
        star.RectTransform.At(0, -230);
        PopupStyle.TextBox(face, "LevelCaption", "LEVEL", 300, 70, 0, -40, 50, PopupStyle.Ink, bold: true, wrap: false);
        level = ScorePanel.Create(face, "Level", 3, 70, 116, PopupStyle.Orange);
        level.GetComponent<RectTransform>().At(0, 55);
        level.fillWithZeros = false;
        description = PopupStyle.TextBox(face, "Description", "", 820, 70, 0, 165, 48, PopupStyle.Green, bold: true, wrap: false);
        PopupStyle.Slides(this);
    }

    static RectTransform Burst(Component parent, string name, ColorF color, float offset)
    {
        var node = Ui.Node(parent, name, 10, 10);
        // Eight bars at 22.5 degree steps span 0 to 157.5; the next step, 180, would repeat the
        // first bar's line. The second burst's offset of 11 is about half a step, which puts its
        // rays between those of the first.
        for (int i = 0; i < 8; i++)
        {
            var ray = PopupStyle.Rounded(node, "Ray" + i, 1400, 34, color, 17);
            ray.RectTransform.Rotation = i * 22.5f + offset;
            ray.RaycastTarget = false;
        }
        return node;
    }

    protected override bool OnDisplay(PopupTask task)
    {
        allowToDismissByBackButton = false;
        _timer = 0f;
        checkCounting = true;
        // With level 7 as the last unlocked, winning 7 reads as an unlock, while replaying 4 reads
        // as a plain completion; telemetry follows the same split.
        bool unlocked = Progression.ActiveLevel == Progression.LastUnlockedLevel;
        description.Text = unlocked ? "Next Level Unlocked" : "Level Completed";
        LevelsManager.instance?.refreshTrackUI();
        level.amount = (ushort)Progression.ActiveLevel;
        level.refresh();
        RaceContext.Telemetry(unlocked ? "unlock_level" : "won_level", RaceContext.Text(Progression.ActiveLevel), RaceContext.Text(Progression.RaceIndex), "");
        PlaySound(SoundClipId.WIN);
        return true;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        starBurst1.Rotation += 50f * dt;
        starBurst2.Rotation -= 30f * dt;
        _timer += dt;
        // Time keeps adding up after 3 s, so the flag keeps later frames from calling hide again.
        if (_timer >= 3f && checkCounting)
        {
            checkCounting = false;
            hide();
        }
    }
}
