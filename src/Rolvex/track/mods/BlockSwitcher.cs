/*
 * Lets a tap exchange two blocks by activating one and deactivating the other. Update reads the
 * touch first; a completed tap only sets pendingToggle, and the flip waits for the frame in which
 * AnyMarbleOnEither finds both blocks free. Further taps during that wait do not add up, so they
 * still give a single flip.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Race;
using static Rolvex.Fx.SoundManagerX;

namespace Rolvex;

/// <summary>A two-way switch the player taps: it shows block a or block b, and flips once no racing marble is on either.</summary>
public sealed class BlockSwitcher : Component
{
    public GameObject a, b;
    public bool activeA = true;
    public bool dragging;
    public bool initialised;
    public Vector3 currentTouchPos;
    public bool pendingToggle;

    public override void Update()
    {
        if (!initialised) { initialised = true; refreshSwitch(); }
        detectTouch();
        if (pendingToggle && !AnyMarbleOnEither())
        {
            activeA = !activeA;
            refreshSwitch();
            Fx.SoundManagerX.playUISound(SoundClipId.SWITCH, 1f);
            pendingToggle = false;
        }
    }

    public void refreshSwitch()
    {
        a?.SetActive(activeA);
        b?.SetActive(!activeA);
    }

    public void detectTouch()
    {
        bool wasHeld = dragging;
        var touches = Input.Touches;
        // Just one finger counts as holding; a second one on the screen ends the hold like a
        // release.
        dragging = touches.Count == 1;
        if (dragging) currentTouchPos = new Vector3(touches[0], 0);
        if (!wasHeld && !dragging) return;
        var cam = Camera.Main;
        if (cam == null) return;
        // On release there is no touch to read, so the ray goes through the last position held.
        // The tap counts only if it still hits this object.
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(currentTouchPos.X, currentTouchPos.Y));
        if (!Physics.Raycast(origin, direction, out var hit) || hit.Collider?.GameObject != GameObject) return;
        if (!wasHeld && dragging)
        {
            Transform.LocalScale = new Vector3(0.7f);
            Fx.SoundManagerX.playUISound(SoundClipId.BUTTON_DOWN, 1f);
        }
        else if (wasHeld && !dragging)
        {
            Transform.LocalScale = Vector3.One;
            pendingToggle = true;
            Fx.SoundManagerX.playUISound(SoundClipId.BUTTON_CLICK, 1f);
        }
    }

    /// <summary>
    /// Without a race there is nothing to wait for. A marble's next block counts as well, so a
    /// block is not swapped just before a marble enters it.
    /// </summary>
    bool AnyMarbleOnEither()
    {
        var race = RaceState.instance;
        if (race == null) return false;
        // a child block is on its parent's path: the marbles' blocks are the parents
        var blocks = new[] { a?.GetComponent<Block>(), b?.GetComponent<Block>() }.Select(x => x?.path?.block ?? x).ToArray();
        // The null checks matter because the array itself holds null when a or b has no Block.
        return race.balls_fallingdown.Any(m =>
            (m.getCurrentBlock() != null && blocks.Contains(m.getCurrentBlock())) || (m.getNextBlock() != null && blocks.Contains(m.getNextBlock())));
    }
}
