using Rolvex.Engine;

namespace Rolvex.Race;

/// <summary>
/// Stand-in for the race screen's power-up buttons while the screen has none: one button per kind of the
/// player's loadout that charges for its kind's time (the start time when made), refuses presses while charging
/// and hands a press to <see cref="pressed"/>, as the race-scene controller receives a button's press.
/// </summary>
public sealed class PowerupButtonsStandIn : Component, IPowerupButtons
{
    public sealed class Button : IPowerupButton
    {
        public readonly PowerupType type;
        public float chargeLeft;
        public bool flashing;

        public Button(PowerupType type)
        {
            this.type = type;
            chargeLeft = PowerUpsManager.PowerupChargeUpSpeedAtStart[(int)type];
        }

        public bool charged => chargeLeft <= 0f;
        public void restart(float progress) => chargeLeft = PowerUpsManager.Cooldown(type) * (1f - Math.Clamp(progress, 0f, 1f));
        public void showFlashing(bool on) => flashing = on;
    }

    readonly List<Button> buttons = new();
    /// <summary>Receives a press of a button (the race-scene controller's power-up trigger).</summary>
    public Action<PowerupType> pressed;
    public float alpha = 1f;

    public IReadOnlyList<Button> all => buttons;

    /// <summary>One button per loadout slot that holds a kind.</summary>
    public void SetLoadout(IEnumerable<PowerupType> kinds)
    {
        buttons.Clear();
        foreach (var k in kinds)
            if (k >= 0 && k < PowerupType.TOTAL && buttons.All(b => b.type != k)) buttons.Add(new Button(k));
    }

    public override void OnEnable() => PowerupButtons.Current = this;

    public override void OnDisable()
    {
        if (PowerupButtons.Current == this) PowerupButtons.Current = null;
    }

    public override void Update() => Charge(Time.DeltaTime);

    public void Charge(float dt)
    {
        foreach (var b in buttons) b.chargeLeft = MathF.Max(0f, b.chargeLeft - dt);
    }

    public IPowerupButton getPowerupButtonByType(PowerupType type) => buttons.Find(b => b.type == type);

    public void pressPowerupButtonByType(PowerupType type)
    {
        if (getPowerupButtonByType(type) != null) pressed?.Invoke(type);
    }

    public void setTransparency(float a) => alpha = a;
}
