/*
 * Runs a marble selector on countdowns that Update steps down each frame. A trigger touch or
 * putBallIn reaches ballGoesIn, which holds the marble, opens the door and starts the delay after
 * which the choice popup appears. While that popup is up, LateUpdate reads taps on the wheel. A
 * choice passes through selectBall to playNextLevel, which either releases the marble at once and
 * lets a short timer end the race, or turns the wheel first and releases afterwards. The held
 * marble in ball is shared by these steps, and ReleaseHeld clears it.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Race;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The marble selector: the marble that rolls in is held, the door opens on the wheel of marbles and the marble
/// choice popup follows. The chosen marble is shot out: forwards, and the next level is selected and the race
/// ended; or to the side, turning with the wheel first.
/// </summary>
public sealed class Shuffler15 : Component, IShuffler, IModeStation, IMarbleChoiceMachine
{
    public const string TYPE = "SHUFFLER_15", TYPE_PLUS = "SHUFFLER_15_PLUS";
    public const float OPEN_DOOR_SECS = 0.5f, NEXT_LEVEL_SECS = 0.2f, SIDE_TURN_SECS = 0.5f, TAP_SECS = 0.2f, DOOR_SECS = 0.3f;
    public const float RAY_LENGTH = 50f;
    public const int LAST_PICKABLE = 5;
    public const string COMING_SOON = "Coming Soon", END_OF_LEVELS = "For now, you have reached the end of levels.\nMore levels coming soon", PLAY_RANDOM = "Play Random";

    /// <summary>The selector's door: open while "state" is true.</summary>
    public Transform anim;
    public bool leftSideAvailable;
    public GameObject leftRail;
    public FrScrollerMarblesSelection scroller;
    public Ball ball;
    public Vector3 cam_position_from_ball = new(0, 0.15f, -0.5f);
    public bool isOpen, getNewBalls;
    public float _openDoorTimer, _triggerNextLevel;
    /// <summary>
    /// In the station's own space; playNextLevel turns it into a world position.
    /// </summary>
    public Vector3 leftSideExit = new(1.5f, 0, 0);
    public float _rotating;
    public Quaternion side90DegreesRot = Quaternion.Identity;
    public Vector2 currentTouchPos, startTouchPos;
    public float _lastTouchTime;
    public bool dragging;
    public int BALL_LAYER;
    /// <summary>The door's "state": true = open; the door takes <see cref="DOOR_SECS"/> to move.</summary>
    public bool state;
    /// <summary>
    /// Seconds left of the door's move; zero or less means it is at rest.
    /// </summary>
    float _doorMoving;
    /// <summary>
    /// Update sets _readTouch and LateUpdate uses it up in the same frame, so it stays false while
    /// the wheel turns or the race is about to end.
    /// </summary>
    bool _doorRanThisFrame, _readTouch;

    public override void Awake()
    {
        // Only a trigger with no station yet is claimed, so one assigned beforehand keeps its own.
        foreach (var t in GameObject.GetComponentsInChildren<ModeStationTrigger>(true)) t.station ??= this;
        if (scroller != null) scroller.shuffler = this;
    }

    public bool isBusy() => _rotating > 0f || _openDoorTimer > 0f || _triggerNextLevel > 0f;
    public bool isGettingNewBalls() => getNewBalls;

    public void ballGoesIn(Ball b)
    {
        // The held marble may touch the trigger again; without this test it would restart the
        // delay and refill the wheel. ReleaseHeld sets ball to null, so the same marble can come
        // back later.
        if (b == null || b == ball) return;
        ball = b;
        b.setKinematic(true);
        b.visible = false;
        _openDoorTimer = OPEN_DOOR_SECS;
        if (AssetsManager.instance != null) AssetsManager.instance.ballsScrollerSelection = scroller;
        if (scroller != null)
        {
            scroller.Enabled = true;
            scroller.initialise();
            scroller.refreshBalls();
            scroller.getNewBalls(true);
        }
        SoundManagerX.instance?.play(SoundClipId.BALL_SELECTOR_NEWBALLS, 1f);
        SetDoor(true);
        CloseSound();
        Log.Info("Ball goes in the marble selector");
    }

    static void CloseSound() => SoundManagerX.instance?.play(SoundClipId.BALL_SELECTOR_CLOSE, 2f * (float)Random.Shared.NextDouble() - 1f);

    void SetDoor(bool open)
    {
        state = open;
        _doorMoving = DOOR_SECS;
    }

    /// <summary>Puts the marble in and places the camera in front of the wheel, locked.</summary>
    public void putBallIn(Ball b)
    {
        ballGoesIn(b);
        var cam = RaceState.instance?.cameraFollow;
        if (cam == null) return;
        cam.resetToFactorySettings();
        var wheel = scroller != null ? scroller.Transform.Position : Transform.Position;
        // With the default offset the camera stands at (0, 1.5, -5) from the wheel, and the
        // negated offset below turns it to face the wheel.
        cam.forcePosition(wheel + 10f * cam_position_from_ball, true);
        cam.forceRotation(MathUtil.LookRotation(-cam_position_from_ball, Vector3.UnitY), true);
        cam.locked = true;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        StepDoor(dt);
        // The flag covers the whole frame in which the delay runs, so the frame that opens the
        // popup does not yet read a touch.
        _doorRanThisFrame = false;
        if (_openDoorTimer > 0f)
        {
            _doorRanThisFrame = true;
            _openDoorTimer -= dt;
            if (_openDoorTimer <= 0f) PopupChooseMarble.show(this, leftSideAvailable && Progression.ActiveLevel > 1, null);
        }
        // The side turn comes before the level timer, and touches are considered only when neither
        // is running.
        if (_rotating > 0f)
        {
            TurnTowardsSide();
            _rotating -= dt;
            if (_rotating <= 0f)
            {
                closeBallSelector();
                ReleaseHeld(Vector3.UnitX);
                if (RaceState.instance != null) RaceState.instance.forceRefreshColliders = true;
            }
        }
        else if (_triggerNextLevel > 0f)
        {
            _triggerNextLevel -= dt;
            if (_triggerNextLevel <= 0f)
            {
                SoundManagerX.instance?.stopLoop();
                // The mode is on the blackboard before the race is ended.
                ModeSwitch.Write(NextMode());
                RaceState.instance?.terminateRace();
            }
        }
        else _readTouch = !_doorRanThisFrame && Popups.IsPopupTypeShown<PopupChooseMarble>();
    }

    /// <summary>The wheel has read the pointer in its own frame first, so that a tap's scroll is not undone by the end of its drag.</summary>
    public override void LateUpdate()
    {
        if (_readTouch) processTouch();
        _readTouch = false;
    }

    /// <summary>The tutorial while no level is unlocked, else the elimination race.</summary>
    public static Track.LevelType NextMode() => Progression.LastUnlockedLevel != 0 ? Track.LevelType.ELIMINATION : Track.LevelType.TUTORIAL;

    void StepDoor(float dt)
    {
        // Returning while at rest makes animationComplete run once for each finished move.
        if (_doorMoving <= 0f) return;
        _doorMoving -= dt;
        if (anim != null)
        {
            // The opening comes from the time left, not from the door's position: with 0.1 s of
            // 0.3 left, an opening door is at 2/3, so Y is 0.6, and a closing one is at 1/3, so Y
            // is 0.3.
            float open = state ? 1f - Math.Max(0f, _doorMoving) / DOOR_SECS : Math.Max(0f, _doorMoving) / DOOR_SECS;
            anim.LocalPosition = anim.LocalPosition with { Y = 0.9f * open };
        }
        if (_doorMoving <= 0f) animationComplete(state ? 1 : 0);
    }

    void TurnTowardsSide()
    {
        if (scroller == null) return;
        var baseAxis = scroller.baseAxis;
        // Each call covers a tenth of the angle that remains, so the turn slows towards its end;
        // 30 calls leave about 4% of it.
        if (baseAxis != null) baseAxis.LocalRotation = Quaternion.Slerp(baseAxis.LocalRotation, side90DegreesRot, 0.1f);
        scroller.Transform.Rotation = Quaternion.Slerp(scroller.Transform.Rotation, side90DegreesRot, 0.1f);
    }

    /// <summary>A tap (down and up within 0.2 s) on a marble icon of the wheel picks it.</summary>
    public void processTouch()
    {
        bool down = Input.GetPointer();
        if (down)
        {
            currentTouchPos = Input.PointerPosition;
            // Position and time are taken on the first frame of a press only; later frames move
            // just currentTouchPos, which on release still holds the last point touched.
            if (!dragging) { startTouchPos = currentTouchPos; _lastTouchTime = (float)Time.UnscaledTime; }
            dragging = true;
            return;
        }
        if (!dragging) return;
        dragging = false;
        // A press of 0.15 s goes on to pick an icon, one of 0.25 s is dropped as a drag.
        if (Time.UnscaledTime - _lastTouchTime > TAP_SECS) return;
        var hit = IconAt(currentTouchPos);
        if (hit != null) scrollToIndex(hit.index);
    }

    /// <summary>The marble icon of the wheel under a screen point, nearest the front first.</summary>
    UIBall IconAt(Vector2 screen)
    {
        if (scroller == null) return null;
        // Where icons overlap, the one whose parent has the largest X scale wins; an icon without
        // a parent rectangle counts as 1.
        return scroller.ballsObjs
            .Select(t => t.GameObject.GetComponent<UIBall>())
            .Where(u => u != null && u.GameObject.ActiveInHierarchy && u.GetComponent<RectTransform>()?.ContainsScreenPoint(screen) == true)
            .OrderByDescending(u => u.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Scale.X ?? 1f)
            .FirstOrDefault();
    }

    public void scrollToIndex(int index)
    {
        // Index 5 is still accepted, 6 and above are ignored.
        if (index > LAST_PICKABLE || scroller == null) return;
        // The first tap on another marble only brings it to the front; tapping the current one
        // confirms the choice.
        if (index != scroller.getCurrentIndex()) scroller.scrollToIndex(index);
        else Popups.Get<PopupChooseMarble>()?.confirm();
    }

    public byte getBallID() => scroller != null ? (byte)scroller.getBallID() : (byte)0;

    public void selectBall(bool leftSide)
    {
        // A second choice during the side turn or the level countdown would place the marble again
        // and restart the timer.
        if (_rotating > 0f || _triggerNextLevel > 0f) return;
        var levels = LevelsManager.instance;
        // Once playAnyAtRandom is set this test fails even with a track available, so the callback
        // below calls playNextLevel directly; going through selectBall would bring the dialog up
        // again.
        if (levels.IsTrackAvailable() && !levels.playAnyAtRandom) { playNextLevel(leftSide); return; }
        PopupGenericInfo.show(COMING_SOON, END_OF_LEVELS, PLAY_RANDOM, () =>
        {
            Popups.ClearAllPopupsOfType<PopupChooseMarble>();
            levels.playAnyAtRandom = true;
            Progression.ActiveLevel = RandomLevel();
            levels.refreshTrackUI();
            playNextLevel(leftSide);
        }, false);
    }

    /// <summary>A uniformly random level from 2 to 38.</summary>
    public static int RandomLevel() => Random.Shared.Next(2, 39);

    public void playNextLevel(bool leftSide)
    {
        if (scroller != null) scroller.Enabled = false;
        var race = RaceState.instance;
        // The mesh is swapped while the held marble is still hidden, so the change is not seen.
        if (ball != null && race != null) race.swapBallMesh(ball, race.getPlayerBallID());
        var path = GetComponent<Block>()?.path;
        var exit = path != null && path.outsPos.Count > 0 ? path.outsPos[0] : Transform.Position;
        Vector3 d;
        if (leftSide)
        {
            exit = Transform.TransformPoint(leftSideExit);
            d = Vector3.UnitX;
            // The target follows the chosen marble in steps of 30°: index 2 gives -30°, index 3
            // gives 0°, index 5 gives 60°.
            side90DegreesRot = MathUtil.Euler(new Vector3(0, (scroller?.getCurrentIndex() ?? 0) * 30f - 90f, 0));
        }
        else
        {
            // Set before the test for a held marble, so the next level follows even when there is
            // none to shoot out.
            _triggerNextLevel = NEXT_LEVEL_SECS;
            d = -Vector3.UnitZ;
            exit += Vector3.UnitY;
        }
        if (ball == null) return;
        ball.resetAllForces(true);
        ball.resetAllEffects();
        var outPath = path?.outs.FirstOrDefault();
        if (outPath != null) ball.setNewPathSegment(outPath, Vector3.Zero, true);
        // The marble starts 1.25 behind the exit, against its direction: going forwards that is
        // 1.25 further along +Z, on top of the 1 added in height.
        var at = exit - 1.25f * d;
        ball.getRigibody().Position = at;
        ball.Transform.Position = at;
        // For the side exit the marble stays hidden and kinematic here until Update finishes the
        // turn and releases it.
        if (leftSide) { _rotating = SIDE_TURN_SECS; return; }
        closeBallSelector();
        ReleaseHeld(d);
    }

    /// <summary>The wheel's marble is hidden and the held marble shown in its place and shot out along d.</summary>
    void ReleaseHeld(Vector3 d)
    {
        if (scroller != null)
        {
            // The rotation is copied before the wheel's marble is hidden, so the real one takes
            // over in the same pose.
            if (ball != null) ball.Transform.Rotation = scroller.getSelectedBallRotation();
            scroller.hideSelectedBall();
        }
        if (ball == null) return;
        ball.visible = true;
        ball.setKinematic(false);
        ball.getRigibody().AddVelocityChange(2f * d);
        SoundManagerX.instance?.play(SoundClipId.BALL_SELECTOR_RELEASE, 1f);
        ball = null;
    }

    public void closeBallSelector()
    {
        SetDoor(false);
        CloseSound();
    }

    public void shutAndOpen()
    {
        // Only marks the request; the new marbles are fetched in animationComplete once the door
        // has shut, so the wheel changes out of sight.
        getNewBalls = true;
        SetDoor(false);
        if (scroller != null) scroller.Enabled = false;
        CloseSound();
    }

    public void animationComplete(int index)
    {
        isOpen = index == 1;
        // An ordinary close ends here; only one started by shutAndOpen goes on to refill the wheel
        // and open again.
        if (isOpen || !getNewBalls) return;
        // Cleared before the door reopens, so the next close does not start another refill.
        getNewBalls = false;
        scroller?.getNewBalls(false);
        SoundManagerX.instance?.play(SoundClipId.BALL_SELECTOR_NEWBALLS, 1f);
        SetDoor(true);
        if (scroller != null)
        {
            scroller.moveToIndex(2);
            scroller.Enabled = true;
        }
        CloseSound();
    }

    /// <summary>
    /// Cancels a pending delay, so the popup does not open for it.
    /// </summary>
    public void blockInitialise(Block block) => _openDoorTimer = 0f;

    public void register()
    {
        _rotating = _openDoorTimer = 0f;
        leftRail?.SetActive(leftSideAvailable);
        // A mask with the layer's bit set, not the layer's index: layer 3 would give 8.
        BALL_LAYER = 1 << LayerMask.NameToLayer("Ball");
    }

    public void unregister() { }
    public void setColour(Block.BlockColour colour) { }
    public void setColour(int col, int row) { }
    public void ballCollisionFromTrigger(Ball b) { }
    public void fastForwardPhysics(float fixedDeltaTime) { }
    public float GetCurrentRecordingPosition() => 0f;
    public void SetCurrentPlaybackPosition(float time) { }
}
