/*
 * Runs two separate clocks for a slot: the charge cycle and the flash of a fired power-up. restart
 * sets the length of a cycle and zeroes its timer; Update then feeds process, which advances the
 * charge, changes the look when charged flips and lets CheckFlashingEnd stop the flash. SetAsType,
 * SetAsDotted and SetAsEmpty change what the slot shows. The lookups at the end use the
 * PowerupType value as an index, so icons, faces and colours must stay in enum order. Nothing
 * charges before the first restart, because _speed starts at 0.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

/// <summary>
/// One power-up slot: on the race screen it charges over time, lights up when its power-up can be fired, flashes
/// while the fired power-up's effect lasts and fires it when tapped; elsewhere it shows a loadout slot. An empty
/// slot shows a dotted ring.
/// </summary>
public sealed partial class PowerUpButton : Component
{
    const float DISABLED_TINT = 0.65f;
    /// <summary>
    /// Seconds a flash runs before its end is tested; an effect not yet registered on the marble
    /// would otherwise end the flash at once.
    /// </summary>
    const float FLASH_END_CHECK = 0.05f;
    public const int AMOUNT_HIDDEN = 9999999;

    public PowerupType powerType = PowerupType.INVALID;
    public ColorF[] chargingColours;
    public Sprite[] buttonBGs;
    public UIOptionButton btn;
    public Transform icons;
    public Image chargeUpImage;
    public Image outerImage;
    public Image shadow;
    public ScorePanel amountLeft;
    public Image amountHolder;
    public Sprite spriteGray, spriteGreen, spriteIdle;
    public Sprite dotted, outer;
    public bool triggerBtnPowerup;
    public GameObject sparkles;
    /// <summary>
    /// Plain tints that ShowMaterialAs copies onto the images, keeping each image's own alpha.
    /// </summary>
    public ColorF disabledMat = new(0.45f, 0.45f, 0.5f), enabledMat = ColorF.White;
    /// <summary>
    /// Charged fraction of the current cycle, capped at 1.
    /// </summary>
    public float charging;
    float _speed;
    float _timer;
    public bool IsMaterialEnabled = true;
    public bool charged;
    public bool flashingActive;
    public int flashingAmountLeft;
    public bool isEnabled = true;
    float _flashingTimer;
    bool initialised;
    /// <summary>
    /// Seconds for a normal full charge, not a rate: a larger value charges more slowly. restart
    /// copies it into _speed.
    /// </summary>
    public float chargingSpeed = 1f;
    Animator _flashing;

    /// <summary>Seconds for a full charge in the current cycle.</summary>
    public float speed => _speed;
    /// <summary>Seconds charged so far in the current cycle.</summary>
    public float timer => _timer;

    Image ButtonImage => btn?.GetComponent<Image>();

    public bool visible
    {
        get => GameObject.ActiveSelf;
        set
        {
            GameObject.SetActive(value);
            if (!value) return;
            btn?.resetImage();
            RefreshFlashing();
        }
    }

    /// <summary>The animator of the slot's icon, looked up on first use; none for an empty slot.</summary>
    public Animator flashing
    {
        get
        {
            // The result is cached, so whoever changes the type must clear _flashing, as SetAsType
            // does, or the previous icon's animator would be driven.
            if (_flashing == null && IconOf(powerType) is { } icon) _flashing = icon.GetComponent<Animator>();
            return _flashing;
        }
    }

    public override void Start() => initialise();

    public void initialise()
    {
        // Create calls this directly and Start calls it again; without the guard the tap handler
        // would be added twice and one tap would fire twice.
        if (initialised) return;
        initialised = true;
        ShowOnlyIcon(powerType);
        // powerType is read at the time of the tap, so the handler follows a later SetAsType
        // without being added again.
        if (triggerBtnPowerup && btn != null) btn.onClick += () => RolvexGame.instance?.triggerPowerUp(powerType);
        if (powerType != PowerupType.INVALID)
        {
            if (ButtonImage != null) ButtonImage.Sprite = BackgroundOf(powerType);
            if (chargeUpImage != null) chargeUpImage.Color = ChargeColourOf(powerType);
            chargingSpeed = ChargeTime(powerType);
        }
        RefreshFlashing();
    }

    public void SetAsType(PowerupType t)
    {
        powerType = t;
        // Undoes the 0.4 alpha that SetAsDotted may have left on this icon.
        if (IconOf(t) is { } icon) icon.Alpha = 1f;
        icons?.GameObject.SetActive(true);
        shadow?.GameObject.SetActive(true);
        if (outerImage != null) outerImage.Sprite = outer;
        btn?.GameObject.SetActive(true);

        if (ButtonImage != null) ButtonImage.Sprite = BackgroundOf(t);
        if (chargeUpImage != null) { chargeUpImage.Color = ChargeColourOf(t); chargeUpImage.FillAmount = 0f; }
        // Takes effect at the next restart; a cycle already under way keeps its _speed.
        chargingSpeed = ChargeTime(t);

        ShowOnlyIcon(t);
        // Drops the animator of the former icon before RefreshFlashing looks it up again.
        _flashing = null;
        RefreshFlashing();
    }

    public void SetAsDotted(bool showIcon)
    {
        if (showIcon && IconOf(powerType) is { } icon) icon.Alpha = 0.4f;
        icons?.GameObject.SetActive(showIcon);
        if (outerImage != null) outerImage.Sprite = dotted;
        btn?.GameObject.SetActive(false);
        shadow?.GameObject.SetActive(false);
        // Marking the slot charged with its timer at the end makes process skip the charge step
        // until the next restart.
        charged = true;
        _timer = _speed;
        chargeUpImage?.GameObject.SetActive(false);
    }

    /// <summary>An empty loadout slot: no kind, the dotted outline without an icon.</summary>
    public void SetAsEmpty()
    {
        powerType = PowerupType.INVALID;
        SetAsDotted(false);
    }

    /// <summary>
    /// Judged by the ring's sprite rather than a flag, so dotted and outer must be different
    /// sprites.
    /// </summary>
    public bool IsDotted => outerImage != null && outerImage.Sprite == dotted;

    public void showFlashing(bool active)
    {
        flashingActive = active;
        if (active) _flashingTimer = 0f;
        // Comes before showAsEnabled because, with the flash off, it paints the icon white and
        // would wipe out the disabled tint.
        RefreshFlashing();
        showAsEnabled(!active && !InTutorial && charging >= 1f && charged);
    }

    /// <summary>
    /// Changes isEnabled and the tint of face and icon; the button component itself stays as it is.
    /// </summary>
    public void showAsEnabled(bool enabled)
    {
        isEnabled = enabled;
        setImageEnabledColor(ButtonImage, enabled);
        setImageEnabledColor(IconOf(powerType), enabled);
    }

    public static void setImageEnabledColor(Graphic img, bool enabled)
    {
        if (img == null) return;
        float v = enabled ? 1f : DISABLED_TINT;
        // Grey of 0.65 when disabled, full white when enabled; alpha is kept so that faded images
        // stay faded.
        img.Color = new ColorF(v, v, v, img.Color.A);
    }

    /// <summary>Starts a new charge cycle: the slot's charge time, 1 s for the golden marble, or <paramref name="speed"/> when above 0.</summary>
    public void restart(float speed)
    {
        if (powerType == PowerupType.INVALID) return;
        showAsEnabled(true);
        // The last matching rule wins. With a chargingSpeed of 8, restart(0) gives 8 s, or 1 s for
        // a golden marble, while restart(3) gives 3 s for either.
        _speed = chargingSpeed;
        if (RaceState.instance?.selectedBall is { } player && player.isGoldenBall()) _speed = 1f;
        if (speed > 0f) _speed = speed;
        // charged is left as it was; the next process step sees a fraction below 1 and switches a
        // charged slot to its charging look.
        _timer = 0f;
        flashingAmountLeft = 0;
        if (amountHolder != null) amountHolder.Sprite = spriteIdle;
    }

    public override void Update()
    {
        if (!SimulationControl.paused) process(Time.DeltaTime);
    }

    public void process(float deltaTime)
    {
        // False once the cycle is over and before any restart, so the division below always has a
        // _speed above 0.
        if (_speed > _timer)
        {
            _timer += deltaTime;
            charging = Math.Min(1f, _timer / _speed);
            // These two branches run only on the step where charged flips. For a 4 s cycle in
            // steps of 0.5 s, the first step gives 0.125 and clears charged, and the eighth gives
            // 1 and sets it.
            if (charging < 1f && charged)
            {
                showAsEnabled(false);
                charged = false;
                chargeUpImage?.GameObject.SetActive(true);
                RefreshFlashing();
            }
            else if (charging >= 1f && !charged)
            {
                // A slot that fills up while still flashing, outside a race or in the tutorial
                // does not light up.
                showAsEnabled(!flashingActive && RaceState.instance != null && !InTutorial);
                charged = true;
                chargeUpImage?.GameObject.SetActive(false);
                RefreshFlashing();
            }
            if (chargeUpImage != null) chargeUpImage.FillAmount = charging;
        }
        if (flashingActive)
        {
            _flashingTimer += deltaTime;
            CheckFlashingEnd();
        }
        // Counts calls of process, not seconds. The sprite swaps on each multiple of 4 and returns
        // to idle at 1: starting from 9, it swaps at 8 and 4.
        if (flashingAmountLeft > 0)
        {
            if (flashingAmountLeft == 1) { if (amountHolder != null) amountHolder.Sprite = spriteIdle; }
            else if (flashingAmountLeft % 4 == 0 && amountHolder != null)
                amountHolder.Sprite = amountHolder.Sprite == spriteGray ? spriteGreen : spriteGray;
            flashingAmountLeft--;
        }
    }

    /// <summary>Flashing stops once the fired power-up's effect on the player's marble is over.</summary>
    void CheckFlashingEnd()
    {
        var player = RaceState.instance?.selectedBall;
        // Without a player's marble the flash simply goes on.
        if (player == null || _flashingTimer < FLASH_END_CHECK) return;
        // Types without a case here count as lasting, so their flash ends only through
        // showFlashing(false).
        bool lasts = powerType switch
        {
            PowerupType.SPEED => player.powerups.isSpeedBoosterActive,
            PowerupType.SHRINK => player.IsSmallerThanDefault(),
            PowerupType.JUMP => player.hasntCollidedTimer(3),
            PowerupType.GHOST => RolvexGame.instance?.materialManager._ghost == true,
            PowerupType.SHIELD => player.powerups.isShieldBoosterActive,
            _ => true,
        };
        if (lasts) return;
        flashingActive = false;
        RefreshFlashing();
    }

    public void setTransparency(float alpha)
    {
        if (ButtonImage != null) ButtonImage.Alpha = alpha;
        if (outerImage != null) outerImage.Alpha = alpha;
        // The fill has no half-faded state: an alpha of 0.5 fades face and ring to 0.5 but hides
        // the fill and turns the sparkles on.
        if (chargeUpImage != null) chargeUpImage.Alpha = alpha < 1f ? 0f : 1f;
        sparkles?.SetActive(alpha < 1f);
    }

    /// <summary>Hides the amount holder; the count is shown nowhere.</summary>
    public void setAmountLeft(int totalLeft) => amountHolder?.GameObject.SetActive(false);

    public void ShowMaterialAs(bool enabled)
    {
        IsMaterialEnabled = enabled;
        var look = enabled ? enabledMat : disabledMat;
        // Writes the same colours as showAsEnabled, so whichever of the two runs last decides the
        // tint of face and icon.
        foreach (var g in new Graphic[] { ButtonImage, outerImage, IconOf(powerType) })
            if (g != null) g.Color = new ColorF(look.R, look.G, look.B, g.Color.A);
    }

    void RefreshFlashing()
    {
        if (powerType == PowerupType.INVALID) return;
        var anim = flashing;
        if (anim == null) return;
        // Disabling the animator can leave the icon in mid-pulse, which is why the other branch
        // resets its colour and scale.
        anim.Enabled = flashingActive;
        if (flashingActive) anim.SetBool("state", true);
        else if (IconOf(powerType) is { } icon)
        {
            icon.Color = new ColorF(1f, 1f, 1f, icon.Color.A);
            icon.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// False when there is no race or no level, as the null then compares unequal.
    /// </summary>
    bool InTutorial => RaceState.instance?.current_level?.type == Track.LevelType.TUTORIAL;

    Image IconOf(PowerupType t)
    {
        // A missing icon node or a value outside the children gives null, which callers must allow
        // for.
        if (icons == null || (int)t < 0 || (int)t >= icons.ChildCount) return null;
        return icons.GetChild((int)t).GameObject.GetComponent<Image>();
    }

    void ShowOnlyIcon(PowerupType t)
    {
        if (icons == null) return;
        // A value that matches no child hides them all.
        for (int i = 0; i < icons.ChildCount; i++) icons.GetChild(i).GameObject.SetActive(i == (int)t);
    }

    /// <summary>
    /// Expects a value of 0 or more. Past the table's end it returns the sprite already shown, so
    /// the face stays unchanged.
    /// </summary>
    Sprite BackgroundOf(PowerupType t) => buttonBGs != null && (int)t < buttonBGs.Length ? buttonBGs[(int)t] : ButtonImage?.Sprite;
    ColorF ChargeColourOf(PowerupType t) => chargingColours != null && (int)t < chargingColours.Length ? chargingColours[(int)t] : ColorF.White;
}
