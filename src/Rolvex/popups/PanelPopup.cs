using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>A popup laid out as a dialog: a dimming backdrop, a rounded panel with a titled header band, and the standard slides.</summary>
public abstract class PanelPopup : BasePopup
{
    protected Image panel;
    /// <summary>The panel's face, the parent of the popup's content (coordinates from its centre, y down).</summary>
    protected Image face;
    protected Label titleLabel;

    /// <summary>Builds the frame; <paramref name="onBackdropTap"/> is called when the dimmed area around the panel is tapped.</summary>
    protected void Frame(float width, float height, ColorF header, string title = "", Action onBackdropTap = null)
    {
        Ui.Backdrop(this, onBackdropTap, PopupStyle.Backdrop);
        (panel, titleLabel) = PopupStyle.Panel(this, width, height, header, title);
        face = panel.GameObject.FindInChildren("Face").GetComponent<Image>();
        PopupStyle.Slides(this);
    }

    /// <summary>Plays an interface sound of the popups with parameter 1.</summary>
    protected static void PlaySound(SoundClipId id) => Menu.UIOptionButton.PlayUISound(id);
}
