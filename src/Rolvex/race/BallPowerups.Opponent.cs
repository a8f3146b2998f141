using System.Numerics;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;

namespace Rolvex.Race;

public partial class BallPowerups
{
    /// <summary>
    /// Jump segments where a jump at normal speed falls off (curves or rails right after the box, or measured
    /// falls): a jump only with a running boost. Jump boxes allow no boost, so only one left over from an earlier box.
    /// </summary>
    public static readonly HashSet<string> JumpOnlyWithSpeed = new() { "3", "5", "9", "13", "19", "25", "29", "39", "64", "80" };

    /// <summary>Jump segments that start straight: a boosted jump overshoots them into what follows.</summary>
    public static readonly HashSet<string> JumpOnlyWithoutSpeed = new() { "32", "36", "42", "68", "70", "74", "130" };

    const float CAPSULE_RANGE_OF_RAM_RULE = 3f;

    public void SetBallOwner(Ball b)
    {
        _ball = b;
        initialiseAILoadout();
    }

    /// <summary>The loadout: the player's own under autoplay; open kinds at random up to level 36; a preset from 37.</summary>
    public void initialiseAILoadout()
    {
        if (_ball == null || race?.game == null) return;
        var slots = _ball.aiLoadout.slots;
        if (SimulationControl.AUTO_PLAY)
        {
            int bank = User.ReadPowerupsBank();
            for (int i = 0; i < AILoadout.SLOTS; i++)
            {
                slots[i] = User.ReadPowerupEquippedType(bank, i);
            }
            return;
        }
        if (Progression.ActiveLevel >= 37)
        {
            Array.Copy(AILoadout.Presets[Rng.Range(0, AILoadout.Presets.Length)], slots, AILoadout.SLOTS);
            return;
        }
        var open = PowerUpsManager.GetPowerupsAvailableByProgression();
        var taken = new bool[open.Length];
        slots[0] = open[0];
        taken[0] = true;
        for (int s = 1; s < AILoadout.SLOTS; s++)
        {
            int r = Rng.Range(0, open.Length);
            // the drawn index itself is looked at only after a full turn
            int tries = 0;
            do { r = (r + 1) % open.Length; } while (taken[r] && ++tries <= open.Length);
            if (taken[r]) { slots[s] = PowerupType.INVALID; continue; }
            slots[s] = open[r];
            taken[r] = true;
        }
    }

    /// <summary>Every kind's cooldown at its start value.</summary>
    public void initPowerUpTimers()
    {
        for (int k = 0; k < PowerUpsManager.KINDS; k++) _powerUpTimers[(PowerupType)k] = PowerUpsManager.PowerupChargeUpSpeedAtStart[k];
    }

    public void initIndependentBotActionsTimer(float value) => boxTriggerIndependentBotActionsTimer = value;

    /// <summary>The gate: a decision goes ahead when a random value in [0, 1] is at least this.</summary>
    public float GetAIProbability(bool onlyIfBehindPlayer)
    {
        var state = race;
        if (state == null) return 1f;
        if (state.isMassive) return 1f;
        var player = state.selectedBall;
        if ((player != null && player.reachedFinishLine) || (SimulationControl.AUTO_PLAY && player == _ball)) return 0f;
        int level = Progression.ActiveLevel;
        if (level <= 2 && onlyIfBehindPlayer && player != null)
        {
            if (Math.Abs(_ball.step - player.step) < 4 || RanksAhead(_ball, player)) return 1f;
        }
        return state.totalFallingDownExcludingDecoys() / (level < 3 ? 7f : 8f);
    }

    bool GateOpen(bool onlyIfBehindPlayer) => Rng.Value >= GetAIProbability(onlyIfBehindPlayer);

    /// <summary><paramref name="a"/> has a smaller rank than <paramref name="b"/> in the live ranking.</summary>
    static bool RanksAhead(Ball a, Ball b)
    {
        var ranks = race?.positionsManager;
        if (ranks == null || a == null || b == null) return false;
        int ra = ranks.getRankByIndex(a.index), rb = ranks.getRankByIndex(b.index);
        return ra >= 0 && rb >= 0 && ra < rb;
    }

    /// <summary>The opponent step: cooldowns, queued actions, then the independent rules.</summary>
    public void processBotTimersAndActions(float fixedDeltaTime)
    {
        if (_ball == null || _ball.isDecoy || isEMPAffected || !SimulationControl.simulationInProgress) return;
        updatePowerUpTimers(Time.FixedStep);
        if (_botActions.Count > 0 && processBotActions(Time.FixedStep)) return;
        processBoxTriggerIndepedantActions();
    }

    public void updatePowerUpTimers(float dt)
    {
        boxTriggerIndependentBotActionsTimer = MathF.Max(0f, boxTriggerIndependentBotActionsTimer - dt);
        for (int k = 0; k < PowerUpsManager.KINDS; k++)
        {
            var kind = (PowerupType)k;
            if (_powerUpTimers.TryGetValue(kind, out float v)) _powerUpTimers[kind] = MathF.Max(0f, v - dt);
        }
    }

    /// <summary>Fires the queued actions whose delay ran out; the outcome of the last one fired (a ghost counts when activated).</summary>
    public bool processBotActions(float dt)
    {
        bool result = false;
        for (int i = 0; i < _botActions.Count;)
        {
            var a = _botActions[i];
            a.timer -= dt;
            if (a.timer > 0f) { i++; continue; }
            _botActions.RemoveAt(i);
            switch (a.type)
            {
                case AIActionType.SPEED: result = Speed(); break;
                case AIActionType.SHRINK: result = Shrink(); break;
                case AIActionType.JUMP: result = Jump(); break;
                case AIActionType.GHOST: if (!ActivateGhost()) result = true; break;
            }
        }
        return result;
    }

    /// <summary>Once a second: the first equipped kind, in value order, that is ready and whose rule holds fires.</summary>
    public void processBoxTriggerIndepedantActions()
    {
        if (boxTriggerIndependentBotActionsTimer > 0f) return;
        boxTriggerIndependentBotActionsTimer = 1f;
        if (!GateOpen(false)) return;
        for (int k = 0; k < PowerUpsManager.KINDS; k++)
        {
            var kind = (PowerupType)k;
            if (!_ball.aiLoadout.HasEquipped(kind) || !Ready(kind) || !IndependentRule(kind)) continue;
            RunEffect(kind);
            StartCooldown(kind);
            return;
        }
    }

    bool IndependentRule(PowerupType kind)
    {
        var state = race;
        var player = state?.selectedBall;
        var block = _ball.getCurrentBlock();
        switch (kind)
        {
            case PowerupType.DECOY: return (block == null || !block.IsFunnel()) && RanksAhead(_ball, player);
            case PowerupType.BRICK_WALL: return RanksAhead(_ball, player) && _ball.getRigibody().UseGravity;
            case PowerupType.SHIELD: return true;
            case PowerupType.SHOCKWAVE:
            case PowerupType.EMP:
                return state != null && state.howManyBallsInRange(_ball.getRigibody().Position, 4f, _ball) >= state.totalFallingDownExcludingDecoys() / 2;
            case PowerupType.RAM:
                foreach (var c in RamHits(CAPSULE_RANGE_OF_RAM_RULE))
                {
                    var other = c.GetComponentInParent<Ball>();
                    if ((other != null && other != _ball) || (other == null && c.GetComponentInParent<BrickWall>() != null)) return true;
                }
                return false;
            case PowerupType.BRAKE:
                if (block == null) return false;
                return (block.IsFunnel() && _ball.GetPathHitCounter() > Rng.Range(10, 100)) || block.IsFinishBasket();
            case PowerupType.BOMB: return block != null && !block.IsFunnel() && RanksAhead(player, _ball);
            default: return false;
        }
    }

    /// <summary>Jumping on the current block's segment: some segments need a speed boost, some forbid one.</summary>
    public bool IsAllowToJump()
    {
        string id = _ball.getCurrentBlock()?.segment?.id;
        if (id == null) return true;
        if (JumpOnlyWithSpeed.Contains(id)) return isSpeedBoosterActive;
        if (JumpOnlyWithoutSpeed.Contains(id)) return !isSpeedBoosterActive;
        return true;
    }

    /// <summary>A trigger box entered by the owner: tutorial, zoom-out and tank-hole boxes for the player, action boxes for the opponents.</summary>
    public void BoxTriggerEvent(BoxTrigger boxTrigger)
    {
        if (_ball == null) return;
        if (!_ball.isBot())
        {
            switch (boxTrigger.triggerType)
            {
                case BoxTriggerType.TUTORIAL:
                    var met = race?.game?.tutorialTriggers;
                    if (met != null && !met.Contains(boxTrigger.triggerIndex))
                    {
                        SimulationControl.recorder.RecordTutorial(_ball, (uint)boxTrigger.triggerIndex);
                        if (race.current_level?.type == Track.LevelType.TUTORIAL) processTutorialBox(boxTrigger.triggerIndex);
                    }
                    break;
                case BoxTriggerType.ZOOM_OUT:
                    cameraZoomOut(boxTrigger.positionFromBall);
                    break;
                case BoxTriggerType.TANK_HOLE:
                    _ball.setCameraSegmentTimer = 1f;
                    break;
            }
            if (!SimulationControl.AUTO_PLAY || race?.current_level?.type == Track.LevelType.TUTORIAL) return;
        }
        AddToBotActions(boxTrigger);
    }

    /// <summary>Queues the actions a computer-action box allows, each after a random delay.</summary>
    public void AddToBotActions(BoxTrigger box)
    {
        if (box.triggerType != BoxTriggerType.BOT_ACTION || _ball.isDecoy || race?.isMassive == true) return;
        if (!GateOpen(true)) return;
        var slots = _ball.aiLoadout;
        void Queue(AIActionType type) => _botActions.Add(new BotAction(type, Rng.Range(0f, box.randomDelaySecs), 0f));
        if (slots.HasEquipped(PowerupType.SPEED) && Ready(PowerupType.SPEED) && box.chanceSpeedBooster > 0f && !isShrinked) Queue(AIActionType.SPEED);
        if (slots.HasEquipped(PowerupType.GHOST) && Ready(PowerupType.GHOST) && box.chanceGhostBooster > 0f) Queue(AIActionType.GHOST);
        if (slots.HasEquipped(PowerupType.SHRINK) && Ready(PowerupType.SHRINK) && box.chanceShrinkBooster > 0f) Queue(AIActionType.SHRINK);
        if (slots.HasEquipped(PowerupType.JUMP) && Ready(PowerupType.JUMP) && box.chanceJumpBooster > 0f
            && !isShrinked && !isGhost && !isBrakeBoosterActive && IsAllowToJump()) Queue(AIActionType.JUMP);
    }

    /// <summary>A tutorial box in a tutorial level: the race freezes and the tutorial of that index shows, once.</summary>
    public void processTutorialBox(int index)
    {
        var state = race;
        if (state?.game == null) return;
        state.game.tutorialTriggers.Add(index);
        state.FreezeAllBalls(true);
        state.game.showTutorialPopup(index);
    }

    /// <summary>A zoom-out box: the camera takes the box's direction (or the default angle) and zooms out.</summary>
    public void cameraZoomOut(Vector3 v)
    {
        var cam = race?.cameraFollow;
        if (cam == null) return;
        cam.setBestInteractionAngle(v == Vector3.Zero ? Ball.BEST_INTERACTION_ANGLE : Vector3.Normalize(v));
        cam.zoomOutroBall(5f, 0.25f, true);
    }
}
