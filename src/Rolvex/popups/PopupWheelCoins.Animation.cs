/*
 * Runs a spin from its start to its result and handles the wheel's buttons. Update cuts frame time
 * into equal steps, and Advance runs the current phase for each until ConcludeAnimation books the
 * prize; SkipAnimation jumps straight there. The phases share _rot, _target and _timer, whose
 * meaning changes from phase to phase, so each must leave them ready for the next. The spin-again
 * handlers set _watchAd or _buyEnergy before hide(), and Complete reads those flags.
 */
using System.Globalization;
using Rolvex.Core;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Dialogs;

/// <summary>The wheel's spin, advanced on a fixed step; the skip, spin-again and collect buttons.</summary>
public sealed partial class PopupWheelCoins
{
    public override void Update()
    {
        if (!_spinning) return;
        _stepTime += Time.UnscaledDeltaTime;
        // Advance multiplies by per-step factors such as 1.1f and 1.05f, so steps of varying
        // length would change the motion. After 30 steps in a frame the backlog is dropped: a 2 s
        // stall moves the wheel on by 0.5 s.
        int guard = 0;
        while (_stepTime >= STEP && _spinning && guard++ < 30)
        {
            _stepTime -= STEP;
            Advance(STEP);
        }
        if (guard >= 30) _stepTime = 0f;
    }

    void SetWheel(float angle) => wheel.Rotation = angle;

    /// <summary>One step of the spin animation.</summary>
    internal void Advance(float dt)
    {
        switch (step)
        {
            case AnimationStep.STARTING:
                _timer += dt;
                if (_timer > 1.4f) { PlaySound(SoundClipId.SUSPENSE); step = AnimationStep.CHARGE_UP; }
                break;
            case AnimationStep.CHARGE_UP:
                // Winds the wheel up against its later direction, faster with each step, until it
                // passes 20 degrees after about 33 steps.
                _rot = (_rot + 5f * dt) * 1.1f;
                SetWheel(_rotation + _rot);
                if (_rot > 20f)
                {
                    _rotation += _rot;
                    _oldRot = _rotation;
                    _timer = 0f;
                    step = AnimationStep.TRIGGER;
                }
                break;
            case AnimationStep.TRIGGER:
                _timer += dt;
                if (_timer > 0.25f)
                {
                    _rot = 0f;
                    // Two to three turns of run-up come before the outcome is drawn.
                    _target = 720f + 360f * (float)Rng.NextDouble();
                    step = AnimationStep.SPEEDING_UP;
                }
                break;
            case AnimationStep.SPEEDING_UP:
            {
                _rot = (_rot + 80f * dt) * 1.05f;
                float f = _rotation - _rot;
                SetWheel(f);
                updateArrow(f);
                if (_rot > _target)
                {
                    int p = _index;
                    _rotation -= _rot;
                    SetIndex();
                    // From here _target is the way left to turn: five turns plus the shift between
                    // sectors, less the run-up's part turn. With _index 2, p 0 and a run-up of 900
                    // it is 1800 + 144 - 180 = 1764.
                    _target = 1800f + 72f * _index - (_target % 360f) - 72f * p;
                    step = AnimationStep.SLOWING_DOWN;
                }
                break;
            }
            case AnimationStep.SLOWING_DOWN:
            {
                // Each step takes the same amount off _rotation and _target, so their difference
                // stays constant and the wheel eases towards one fixed angle.
                float h = dt / 2f;
                _rotation -= h * _target;
                _target *= 1f - h;
                SetWheel(_rotation);
                updateArrow(_rotation);
                if (_target < 5f)
                {
                    _rotation = (_rotation + 360000f) % 360f;
                    _oldRot = _rotation;
                    // Sector 2 rests at 360 - 144 = 216 degrees. For sector 0 with the wheel at
                    // 350, 360 is nearer than 0, so it moves 10 degrees on, not 350 back.
                    float b = (360f - 72f * _index) % 360f;
                    _target = MathF.Abs(b + 360f - _rotation) < MathF.Abs(b - _rotation) ? b + 360f : b;
                    _rot = _target - _rotation;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "bounce, _rotation:{0}, _target:{1}, _rot:{2}", _rotation, _target, _rot));
                    step = AnimationStep.BOUNCE_BACK;
                }
                break;
            }
            case AnimationStep.BOUNCE_BACK:
                _rotation += 0.1f * dt * _rot;
                _rot *= 1.05f;
                SetWheel(_rotation);
                updateArrow(_rotation);
                if (MathF.Abs(_target - _rotation) < 1f || MathF.Abs(_rot) > 600f)
                {
                    // Whichever limit ended the bounce, this snap rests the wheel exactly on the
                    // sector's centre.
                    _rotation = _oldRot = _target;
                    SetWheel(_rotation);
                    _rot = _timer = 0f;
                    ConcludeAnimation();
                }
                break;
            case AnimationStep.FLASH_WINNER:
                _timer += dt;
                if (_timer > 0.1f)
                {
                    ShowWinner(!greenPiece.ActiveSelf);
                    // In this phase _rot adds up the flashing time, which is why it must be zero
                    // on entry.
                    _rot += _timer;
                    _timer = 0f;
                    if (_rot >= 1.5f)
                    {
                        _spinning = false;
                        ShowPot();
                        ShowWinner(true);
                        PlaySound(SoundClipId.COIN_2);
                        SetButtons(true);
                        step = AnimationStep.END;
                    }
                }
                break;
        }
    }

    void ConcludeAnimation()
    {
        Log.Info("END!");
        skipButton.Color = disabled;
        // Must return before prizes is read, which has no entry for this sector. _spinning stays
        // true, so both spin-again handlers refuse while OnCollect still works.
        if (_index == EMPTY_SECTOR)
        {
            PopupStyle.SetEnabled(collectBtn, true, PopupStyle.Orange);
            PlaySound(SoundClipId.LOSE_POINT);
            step = AnimationStep.END;
            return;
        }
        step = AnimationStep.FLASH_WINNER;
        _coins += prizes[_index];
        greenCoins.Text = GameUtils.formatThousands(prizes[_index], false);
        ShowWinner(true);
        PlaySound(SoundClipId.WIN);
    }

    void updateArrow(float f)
    {
        // At over 5 degrees a step single pins are not followed; the arrow is kicked to 90 and may
        // be kicked again once it has decayed below 30, five calls later.
        if (MathF.Abs(f - _oldRot) > 5f && _arrowRot < 30f)
        {
            _arrowRot = 90f;
            arrow.Rotation = 90f;
            PinHit();
        }
        _oldRot = f;
        float a = (_rotation + 360000f) % 72f;
        if (a > 33f && a < 40f)
        {
            // Near a sector border the pin lifts the arrow in proportion: 0 at 40 degrees, 45 at
            // 36.5, almost 90 at 33. The hit sounds once the border is passed.
            _arrowRot = MathF.Max(_arrowRot, (7f - (a - 33f)) / 7f * 90f);
            _playSound = true;
        }
        else if (_playSound)
        {
            _playSound = false;
            PinHit();
        }
        arrow.Rotation = _arrowRot;
        _arrowRot *= 0.8f;
    }

    static void PinHit()
    {
        PlaySound(SoundClipId.PIN_HIT);
        Fx.SoundManagerX.instance?.vibrate();
    }

    public void SkipAnimation()
    {
        if (!_spinning || step > AnimationStep.BOUNCE_BACK) return;
        // An outcome already drawn is kept, so skipping late can't change the result.
        if (!_indexIsSet) SetIndex();
        _target = _rotation = _oldRot = -72f * _index;
        SetWheel(_rotation);
        arrow.Rotation = 0f;
        ConcludeAnimation();
        _rot = _timer = 0f;
    }

    public void OnSpinAgainUsingEnergy()
    {
        if (_spinning || _collecting || animating) return;
        if (Inventory.SubstractEnergy(1))
        {
            PlaySound(SoundClipId.BUTTON_CONFIRM);
            spin();
            return;
        }
        _buyEnergy = true;
        SetButtons(false);
        hide();
    }

    public void OnSpinAgainWatchingAd()
    {
        if (_spinning || _collecting || animating) return;
        _watchAd = true;
        SetButtons(false);
        hide();
    }

    public void OnCollect()
    {
        if (_collecting) return;
        _collecting = true;
        PlaySound(SoundClipId.BUTTON_CONFIRM);
        SetButtons(false);
        // The pot is credited on landing, not on the tap; _collecting blocks a second flight and
        // further spins until then.
        var fly = FlyingUI.Launch(flyLayer, IconArt.Coin, 120, coinsLabel.RectTransform, Menu.MenuTopBar.instance?.coinsIcon, 0.3f, 1.5f);
        flyingObjs[fly] = true;
        fly.OnComplete += landed =>
        {
            Inventory.AddCoins(_coins);
            var counter = Menu.MenuTopBar.instance?.coinsIcon?.GetComponent<Animator>();
            if (counter != null)
            {
                counter.Enabled = true;
                var s = counter.GetCurrentStateInfo(0);
                if (s.Name != null) counter.Play(s.Name, 0, 0f);
            }
            flyingObjs.Remove(landed);
            GameObject.Destroy(landed.GameObject);
            // With both flags cleared, Complete goes on to the caller's callback.
            _watchAd = _buyEnergy = false;
            hide();
        };
    }

    public void dismiss() => hide();
}
