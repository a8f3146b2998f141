/*
 * Gives popup requests four levels of urgency, rising from 0 to 3.
 */
namespace Rolvex.Dialogs;

public enum PopupPriority { LOW = 0, NORMAL = 1, HIGH = 2, EXTRA_HIGH = 3 }
