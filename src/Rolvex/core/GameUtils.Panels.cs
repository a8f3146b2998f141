using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.Core;

/// <summary>The race clock's digit panels and the rewinding of animations.</summary>
public static partial class GameUtils
{
    /// <summary>Shows whole seconds on one panel and hundredths on the other, and redraws both.</summary>
    public static void refreshTime(ScorePanel secondsPanel, ScorePanel centiSecsPanel, float secsLapsed)
    {
        var (seconds, centiseconds) = splitTime(secsLapsed);
        if (secondsPanel != null) { secondsPanel.amount = seconds; secondsPanel.refresh(); }
        if (centiSecsPanel != null) { centiSecsPanel.amount = centiseconds; centiSecsPanel.refresh(); }
    }

    /// <summary>Rewinds every animator on the object to the start of its current state and leaves it posed there, stopped.</summary>
    public static void stopAndResetAnimation(GameObject obj)
    {
        if (obj == null) return;
        foreach (var anim in obj.GetComponents<Animator>())
        {
            var state = anim.GetCurrentStateInfo(0);
            if (state.Name != null) anim.Play(state.Name, 0, 0f);
            anim.Enabled = false;
        }
    }
}
