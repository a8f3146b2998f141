/*
 * Opens a small action menu at a given screen position and reports the choice through one of three
 * callbacks. show queues the request, OnDisplay hands its values to Refresh, and a button or the
 * backdrop ends in Choose, which records the option and hides the menu. The closing callback then
 * reads option and powerup from the popup itself, so both must stay untouched between the tap and
 * that callback.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>
/// A small menu under a power-up's icon with the actions info, use (equip) or remove; the chosen action goes back
/// to the caller once it has closed. Tapping beside it chooses nothing.
/// </summary>
public sealed class PopupPowerupsTooltips : BasePopup
{
    /// <summary>How far below the icon the menu sits: with remove, and with use.</summary>
    public const float BELOW_WITH_REMOVE = 200f, BELOW_WITH_USE = 230f;
    /// <summary>
    /// The values of option. NONE matches no callback in show, so closing with it reports nothing.
    /// </summary>
    public const int NONE = 0, INFO = 1, USE = 2, REMOVE = 3;

    public GameObject InfoButton, UseButton, RemoveButton;
    public RectTransform window;
    public int option;
    public PowerupType powerup = PowerupType.INVALID;
    internal UIOptionButton infoButton, useButton, removeButton;

    public static void show(PowerupType pow, Vector3 position, bool showRemoveInstead,
        Action<PowerupType> callbackInfo, Action<PowerupType> callbackUse, Action<PowerupType> callbackRemove)
    {
        var p = Popups.Get<PopupPowerupsTooltips>();
        var ps = Params(() =>
        {
            // Evaluated when the callback runs, not when the request is queued, so it sees the
            // option chosen last. A null callback is skipped.
            var chosen = p.option switch { INFO => callbackInfo, USE => callbackUse, REMOVE => callbackRemove, _ => null };
            chosen?.Invoke(p.powerup);
        });
        ps["powerup"] = pow;
        ps["position"] = position;
        ps["showRemoveInstead"] = showRemoveInstead;
        p.AddToQueue(PopupPriority.NORMAL, true, ps);
    }

    protected internal override void BuildLayout()
    {
        Ui.Backdrop(this, dismiss, new ColorF(0f, 0f, 0f, 0.01f));
        var panel = PopupStyle.Rounded(this, "Window", 300, 330, PopupStyle.PanelFace, 36);
        window = panel.RectTransform;
        infoButton = PopupStyle.Button(panel, "Info", "INFO", 250, 90, 0, -105, PopupStyle.Blue, info, fontSize: 40);
        useButton = PopupStyle.Button(panel, "Use", "USE", 250, 90, 0, 0, PopupStyle.Green, use, fontSize: 40);
        removeButton = PopupStyle.Button(panel, "Remove", "REMOVE", 250, 90, 0, 105, PopupStyle.Red, remove, fontSize: 40);
        // The fields hold each button's parent object, so switching one off in Refresh hides
        // everything under that parent.
        InfoButton = infoButton.Transform.Parent.GameObject;
        UseButton = useButton.Transform.Parent.GameObject;
        RemoveButton = removeButton.Transform.Parent.GameObject;
        PopupStyle.Slides(this);
    }

    protected override bool OnDisplay(PopupTask task)
    {
        Refresh(task.GetParam("powerup", PowerupType.INVALID), task.GetParam("showRemoveInstead", false), task.GetParam("position", Vector3.Zero));
        return true;
    }

    /// <summary>Shows remove or use, and places the menu below the icon's position.</summary>
    public void Refresh(PowerupType p, bool showRemoveInstead, Vector3 position)
    {
        // Clears the choice of an earlier showing, which would otherwise be reported again if this
        // one closed without a tap.
        option = NONE;
        powerup = p;
        RemoveButton.SetActive(showRemoveInstead);
        UseButton.SetActive(!showRemoveInstead);
        float below = showRemoveInstead ? BELOW_WITH_REMOVE : BELOW_WITH_USE;
        // Y grows downwards, so adding moves the menu below the icon: an icon at Y 100 puts it at
        // 300 with remove and at 330 with use. Z is ignored.
        window.At(position.X, position.Y + below);
        Menu.UIOptionButton.PlayUISound(SoundClipId.UI_SCROLL);
    }

    public void info() => Choose(INFO);
    public void use() => Choose(USE);
    public void remove() => Choose(REMOVE);
    public void dismiss() => Choose(NONE);

    /// <summary>
    /// The option is stored before hide, because the closing callback depends on it.
    /// </summary>
    void Choose(int o)
    {
        option = o;
        hide();
    }
}
