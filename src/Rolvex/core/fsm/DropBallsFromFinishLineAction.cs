/*
 * Plays the emptying of the finish basket over several updates. OnExecute deactivates the basket's
 * tagged part, locks the camera and takes a snapshot of the marbles; OnUpdate then runs two
 * clocks, one releasing marbles and one hiding them all together. The action ends once the hidden
 * count reaches the snapshot's size.
 */
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;

namespace Rolvex.fsm;

/// <summary>Empties the finish basket of a finished race: one marble is let fall every 0.1 s, each hidden 1 s after the start.</summary>
public sealed class DropBallsFromFinishLineAction : FlowAction
{
    public const string FINISH_BASKET = "FINISH_BASKET";
    public const string SPECIAL_PART_TAG = "SpecialPart";

    int totalDropped;
    float timer;
    Ball[] _balls = Array.Empty<Ball>();
    // every marble is hidden 1 s after the action starts
    float _elapsed;
    int _nextDrop;

    public override string Description => "Drop Balls!";

    protected override void OnExecute()
    {
        var state = RaceState.instance;
        var baskets = state?.current_level?.getBlocksByType(FINISH_BASKET) ?? Array.Empty<Block>();
        if (baskets.Length == 1)
        {
            foreach (var child in baskets[0].Transform.Children)
            {
                if (!child.GameObject.CompareTag(SPECIAL_PART_TAG)) continue;
                child.GameObject.SetActive(false);
                break;
            }
            var camera = state.cameraFollow;
            if (camera != null)
            {
                camera.resetDistanceFromBallToDefault();
                camera.locked = true;
            }
            totalDropped = 0;
            timer = 0f;
            SoundManagerX.playUISound(SoundManagerX.SoundClipId.COIN_APPEAR, 1f);
            SoundManagerX.instance?.vibrate();
            TimeManager.instance?.hidePanels();
        }
        else Log.Error("More than one or none FINISH_BASKET");

        // Sorted by race position, so the lowest position falls first; the array also fixes the
        // set for the whole action.
        _balls = (state?.balls_fallingdown ?? new List<Ball>()).OrderBy(b => b.racePosition).ToArray();
        _elapsed = 0f;
        _nextDrop = 0;
        // Nothing to drop: the finish line is already empty.
        if (_balls.Length == 0) EndAction();
    }

    protected override void OnUpdate()
    {
        timer += DeltaTime;
        if (timer >= 0.1f)
        {
            // Subtracting keeps the remainder, so 0.13 leaves 0.03 towards the next drop; at most
            // one marble is released per update.
            timer -= 0.1f;
            if (_nextDrop < _balls.Length)
            {
                var b = _balls[_nextDrop++];
                b.finishLineDropAfterCompletion = true;
                b.setKinematic(false);
            }
        }
        // Testing before and after the addition makes the hiding run only in the update that
        // crosses 1 s, such as 0.99 to 1.01. Marbles not yet released are hidden too.
        bool hidden = _elapsed > 1f;
        _elapsed += DeltaTime;
        if (!hidden && _elapsed > 1f)
        {
            foreach (var b in _balls)
            {
                b.GameObject.SetActive(false);
                Log.Info("Ball " + b.index + ", reached finish line mat");
                totalDropped++;
            }
        }
        if (totalDropped >= _balls.Length) EndAction();
    }
}
