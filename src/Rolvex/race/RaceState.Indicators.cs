/*
 * Positions the bubbles that mark marbles during a race and switches the marbles' specular objects
 * by frame rate. showRaceIndicators passes the skull and the star through PlaceMarker, whose
 * result is stored and handed back on the next call, so a sound marks a change and not a state.
 * Separately, reportFPScheck counts low averages in _disableSpecular and may end in
 * disableSpecularEffect, while enableSpecularEffect decides the shared flag afresh.
 */
using System.Globalization;
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

public partial class RaceState
{
    /// <summary>How far the skull or star is raised over the marble that also carries the "you" bubble.</summary>
    public const float INDICATOR_RAISE = 0.45f;

    public readonly RaceIndicator youBubble = new(), skullBubble = new(), starBubble = new();

    /// <summary>Places the "you", skull and star bubbles (every rendered frame).</summary>
    public void showRaceIndicators()
    {
        if (selectedGroupBall != null && levelType != Track.LevelType.MENU)
        {
            if (selectedGroupBall.visible && !selectedGroupBall.reachedFinishLine) youBubble.ShowAt(selectedGroupBall.getRigibody().Position);
            else youBubble.Hide();
            if (isMassive && TimeManager.instance != null && TimeManager.instance.raceTime > 10f) Dialogs.MassivePositionPanel.Of(Core.AssetsManager.instance)?.refresh();
        }
        // The skull is compared with selectedBall but the star with selectedGroupBall; the camera
        // methods can move one without the other.
        wasSkullOnSelected = PlaceMarker(skullBubble, ballPositionLast, selectedBall, wasSkullOnSelected, SoundManagerX.SoundClipId.SKULL);
        wasStarOnSelected = PlaceMarker(starBubble, ballPositionFirst, selectedGroupBall, wasStarOnSelected, SoundManagerX.SoundClipId.STAR);
    }

    bool PlaceMarker(RaceIndicator bubble, Ball over, Ball raisedFor, bool wasOnSelected, SoundManagerX.SoundClipId sound)
    {
        // Returning false also clears the remembered state, so the sound plays again when the
        // marker comes back over the same marble.
        if (over == null || over.reachedFinishLine || raceFinished || !over.visible)
        {
            bubble.Hide();
            return false;
        }
        var at = over.getRigibody().Position;
        if (over == raisedFor) at += new Vector3(0, INDICATOR_RAISE, 0);
        bubble.ShowAt(at);
        bool onSelected = over == raisedFor;
        if (onSelected && !wasOnSelected) SoundManagerX.playUISound(sound, 1f);
        return onSelected;
    }

    /// <summary>A new 5-second frame-rate average: two low ones in a row switch full quality off.</summary>
    public void reportFPScheck(float fpsAvg)
    {
        if (!_specularEffectEnabled) return;
        if (fpsAvg < QUALITY_FPS_THRESHOLD)
        {
            // Low, low switches the effect off; low, good, low leaves the count at 1.
            _disableSpecular++;
            if (_disableSpecular >= 2) disableSpecularEffect();
        }
        else _disableSpecular = 0;
    }

    public void disableSpecularEffect()
    {
        Log.Info("Full quality graphics has been disabled");
        _specularEffectEnabled = false;
        foreach (var b in balls_fallingdown)
            if (!b.isRollingBomb && b.specular != null) b.specular.SetActive(false);
    }

    public void enableSpecularEffect()
    {
        // The flag may come out false, and the loop then switches the specular objects off.
        _specularEffectEnabled = FPS.GetAvgFPS() > QUALITY_FPS_THRESHOLD;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Full quality graphics enabled: {0}", _specularEffectEnabled));
        foreach (var b in balls_fallingdown)
            if (!b.isRollingBomb && b.specular != null) b.specular.SetActive(_specularEffectEnabled);
    }
}
