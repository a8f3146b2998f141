using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// A power-up explained: its icon, title, description and hint, a looping clip of it in a race, and one button that
/// equips it or just closes ("EQUIP" or "OK", the caller's label). The callback learns whether the power-up is to be
/// equipped. A power-up without a clip shows its icon large in the clip's place.
/// </summary>
public sealed class PopupPowerupInfo : PanelPopup
{
    /// <summary>Where a power-up's clip is shipped, by its name.</summary>
    public const string CLIP_PATH = "clips/{0}.clip";
    const float ClipWidth = 448f, ClipHeight = 252f, ClipX = -270f, ClipY = -88f, BadgeScale = 0.5f;

    public Label title, description, hint;
    /// <summary>Plays the power-up's clip; hidden for a power-up without one.</summary>
    public VideoPlayer video;
    /// <summary>The texts by power-up ordinal.</summary>
    public string[] titles, descriptions, hints;
    /// <summary>The clips by power-up ordinal (null: none shipped), each read from its file when first shown.</summary>
    public VideoClip[] videos;
    bool[] videoRead;
    public Label buttonLabel;
    /// <summary>The power-up's icon, as the race shows it.</summary>
    public PowerUpButton button;
    public PowerupType powerup = PowerupType.INVALID;
    public bool doEquip;
    internal UIOptionButton equipButton, closeButton;

    public static void show(PowerupType powerupType, string buttonLabel, Action<bool> callback)
    {
        var p = Popups.Get<PopupPowerupInfo>();
        var ps = Params(() => callback?.Invoke(p.doEquip));
        ps["powerup"] = powerupType;
        ps["button_text"] = buttonLabel;
        p.AddToQueue(PopupPriority.HIGH, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Frame(1100, 760, PopupStyle.Blue);
        title = titleLabel;
        var screen = PopupStyle.Rounded(face, "VideoFrame", ClipWidth + 16f, ClipHeight + 16f, PopupStyle.PanelEdge, 14f);
        screen.RectTransform.At(ClipX, ClipY);
        video = Ui.Node(screen, "Video", ClipWidth, ClipHeight).AddComponent<VideoPlayer>();
        video.AddComponent<Image>().RaycastTarget = false;
        (titles, descriptions, hints) = (PowerupTexts.titles, PowerupTexts.descriptions, PowerupTexts.hints);
        videos = new VideoClip[(int)PowerupType.TOTAL];
        videoRead = new bool[videos.Length];
        button = PowerUpButton.Create(face, "Powerup", 220, PowerupType.INVALID, raceButton: false);
        button.restart(0.001f);
        button.setAmountLeft(0);
        description = PopupStyle.TextBox(face, "Description", "", 600, 220, 160, -130, 44, PopupStyle.Ink);
        hint = PopupStyle.TextBox(face, "Hint", "", 960, 120, 0, 110, 38, PopupStyle.Darker(PopupStyle.Blue, 0.8f), bold: true);
        equipButton = PopupStyle.Button(face, "Equip", "OK", 480, 120, 0, 280, PopupStyle.Green, equip);
        buttonLabel = PopupStyle.LabelOf(equipButton);
        closeButton = PopupStyle.Button(face, "Close", "X", 96, 96, 480, -385, PopupStyle.Red, dismiss, fontSize: 50);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        powerup = task.GetParam("powerup", PowerupType.INVALID);
        buttonLabel.Text = task.GetParam("button_text", "OK");
        button.SetAsType(powerup);
        ShowClip(ClipOf(powerup));
        title.Text = At(titles, powerup) ?? "";
        description.Text = At(descriptions, powerup) ?? "";
        hint.Text = At(hints, powerup) ?? "";
        doEquip = false;
        PlaySound(SoundClipId.POPUP);
        return true;
    }

    /// <summary>The power-up's clip; its file is read (and every frame checked) on its first showing only.</summary>
    VideoClip ClipOf(PowerupType p)
    {
        if (p < 0 || (int)p >= videos.Length) return null;
        if (videos[(int)p] == null && !videoRead[(int)p]) videos[(int)p] = VideoClip.Load(string.Format(CLIP_PATH, p));
        videoRead[(int)p] = true;
        return videos[(int)p];
    }

    static T At<T>(T[] list, PowerupType p) where T : class => p >= 0 && (int)p < list.Length ? list[(int)p] : null;

    /// <summary>The clip plays in its frame with the icon as a badge on its corner; without one the icon stands alone, large, beside the text.</summary>
    void ShowClip(VideoClip clip)
    {
        video.Clip = clip;
        video.Transform.Parent.GameObject.SetActive(clip != null);
        var icon = button.GetComponent<RectTransform>();
        var text = description.GetComponent<RectTransform>();
        if (clip != null)
        {
            icon.At(ClipX - ClipWidth / 2f + 30f, ClipY - ClipHeight / 2f + 30f).Scale = new System.Numerics.Vector2(BadgeScale);
            text.At(250, -110).Sized(500, 250);
        }
        else
        {
            icon.At(-360, -120).Scale = System.Numerics.Vector2.One;
            text.At(160, -130).Sized(600, 220);
        }
    }

    public void equip()
    {
        doEquip = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        hide();
    }

    public void dismiss()
    {
        doEquip = false;
        hide();
    }
}
