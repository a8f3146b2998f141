using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Core;

/// <summary>
/// The back key (Escape or Backspace) as a scene controller sees it after every frame: a press while held, again
/// every <see cref="REPEAT"/> seconds. A key a focused text field takes is typing, not the back key; popups on
/// screen do not take it (the controllers open their own dialogs).
/// </summary>
public sealed class BackKey
{
    /// <summary>Seconds between two presses of a held back key.</summary>
    public const float REPEAT = 0.25f;

    double _lastPressTime = double.NegativeInfinity;

    /// <summary>Called once per frame, late: true when the controller should act on the back key now.</summary>
    public bool Pressed()
    {
        if (!Input.GetKey(Input.EscapeKey) && !Input.GetKey(Input.BackspaceKey)) return false;
        if (Time.TimeSinceStart - _lastPressTime < REPEAT) return false;
        _lastPressTime = Time.TimeSinceStart;
        return true;
    }

    /// <summary>A dialog the back key opens is already queued: a held or repeated key asks once.</summary>
    public static bool DialogQueued() =>
        Popups.Queue.Any(t => t.Type == typeof(PopupGenericConfirm) || t.Type == typeof(PopupQuit));
}
