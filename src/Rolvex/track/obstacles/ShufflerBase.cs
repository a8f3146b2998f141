using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex;

/// <summary>
/// An obstacle that does nothing unless it says otherwise: it paints the children named by
/// <see cref="PaintedParts"/> (or its own mesh when <see cref="PaintsOwnMesh"/>), by colour and by atlas cell alike.
/// </summary>
public abstract class ShufflerBase : Component, IShuffler
{
    /// <summary>Children (names or name paths) painted with the block's colour.</summary>
    protected virtual string[] PaintedParts => Array.Empty<string>();
    /// <summary>Children painted with an atlas cell; the colour parts unless a kind differs.</summary>
    protected virtual string[] CellParts => PaintedParts;
    protected virtual bool PaintsOwnMesh => false;

    public virtual void blockInitialise(Block block) { }
    public virtual void register() { }
    public virtual void unregister() { }

    public virtual void setColour(Block.BlockColour colour)
    {
        if (PaintsOwnMesh) ShufflerUtils.swapColour(colour, Transform);
        foreach (var part in PaintedParts) ShufflerUtils.swapColourToChild(Transform, part, colour);
    }

    public virtual void setColour(int col, int row)
    {
        if (PaintsOwnMesh) ShufflerUtils.swapColour(col, row, Transform);
        foreach (var part in CellParts) ShufflerUtils.swapColourToChild(Transform, part, col, row);
    }

    public virtual void ballCollisionFromTrigger(Ball ball) { }
    public virtual void fastForwardPhysics(float fixedDeltaTime) { }
    public virtual float GetCurrentRecordingPosition() => 0f;
    public virtual void SetCurrentPlaybackPosition(float time) { }

    /// <summary>
    /// Counts a frame timer down: the warning sound plays once when it falls below <paramref name="soundBelow"/>;
    /// true in the frame it runs out. A timer already out stays out.
    /// </summary>
    protected static bool CountDown(ref float timer, ref bool playSound, float dt, float soundBelow, Fx.SoundManagerX.SoundClipId sound)
    {
        if (timer <= 0f) return false;
        timer -= dt;
        if (timer < soundBelow && playSound)
        {
            playSound = false;
            PlayRaceSound(sound);
        }
        return timer <= 0f;
    }

    /// <summary>Plays a sound of the race through the sound manager, when there is one.</summary>
    protected static void PlayRaceSound(Fx.SoundManagerX.SoundClipId id, float p = 1f) => Fx.SoundManagerX.instance?.play(id, p);

    /// <summary>Plays a sound through a marble's own audio source.</summary>
    protected static void PlayOnBall(Ball ball, Fx.SoundManagerX.SoundClipId id, float p = 1f) => ball?.PlaySound(id, p);
}
