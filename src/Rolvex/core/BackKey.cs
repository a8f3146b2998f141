using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The back key (Escape or Backspace) as a scene controller sees it after every frame: a press, again every
/// <see cref="REPEAT"/> seconds while held. A press released within the frame it came in counts as a press. A key a
/// focused text field takes is typing, not the back key; popups on screen do not take it (the controllers open
/// their own dialogs).
/// </summary>
public sealed class BackKey
{
    /// <summary>Seconds between two presses of a held back key.</summary>
    public const float REPEAT = 0.25f;

    double _lastPressTime = double.NegativeInfinity;

    /// <summary>Called once per frame, late: true when the controller should act on the back key now.</summary>
    public bool Pressed()
    {
        bool down = Input.GetKeyDown(Input.EscapeKey) || Input.GetKeyDown(Input.BackspaceKey)
            || Input.GetKey(Input.EscapeKey) || Input.GetKey(Input.BackspaceKey);
        if (!down) return false;
        if (Time.TimeSinceStart - _lastPressTime < REPEAT) return false;
        _lastPressTime = Time.TimeSinceStart;
        return true;
    }

    /// <summary>
    /// The back key's dialog would be shown now: no popup is on screen or waiting. Asked for behind another popup it
    /// would wait there, and come up later over whatever the flow shows next, or in another scene.
    /// </summary>
    public static bool MayAsk() => !Popups.isThereAnyPopupShown;
}
