using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The back key (Escape or Backspace) as a scene controller sees it after every frame: a press while held, again
/// every <see cref="REPEAT"/> seconds. A press that met a popup on screen belongs to the popups (they close the
/// one at the head in the same frame), so it never reaches the controller, however long it is held.
/// </summary>
public sealed class BackKey
{
    /// <summary>Seconds between two presses of a held back key.</summary>
    public const float REPEAT = 0.25f;

    double _lastPressTime = double.NegativeInfinity;
    bool _popupShownLastFrame, _takenByPopup;

    /// <summary>Called once per frame, late: true when the controller should act on the back key now.</summary>
    public bool Pressed()
    {
        // the popups close their head during this frame's update, so the end of the last frame tells what the press met
        bool popupMet = _popupShownLastFrame || Popups.isThereAnyPopupShown;
        _popupShownLastFrame = Popups.isThereAnyPopupShown;
        if (!Input.GetKey(Input.EscapeKey) && !Input.GetKey(Input.BackspaceKey))
        {
            _takenByPopup = false;
            return false;
        }
        if (popupMet) _takenByPopup = true;
        if (_takenByPopup || Time.TimeSinceStart - _lastPressTime < REPEAT) return false;
        _lastPressTime = Time.TimeSinceStart;
        return true;
    }
}
