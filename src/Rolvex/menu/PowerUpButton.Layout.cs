/*
 * Builds a whole power-up button in code and works out how long each type takes to charge. Create
 * lays out the visible nodes first, then adds the PowerUpButton component, hands it references to
 * those nodes, runs initialise and only then activates the root. The icon children and the two
 * lookup tables are filled in the order of the PowerupType values, because the rest of the class
 * uses the value itself as the index into them.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.Menu;

public sealed partial class PowerUpButton
{
    /// <summary>
    /// Values run from 0 up to and including INVALID, hence the + 1: even an empty slot's type has
    /// an icon, a colour and a face to index.
    /// </summary>
    const int ICON_CHILDREN = (int)PowerupType.INVALID + 1;

    /// <summary>Seconds a button of the type takes to charge (1 for a type without a cooldown).</summary>
    public static float ChargeTime(PowerupType t) => PowerUpsManager.Cooldown(t) is > 0f and var s ? s : 1f;

    /// <summary>Seconds a button of the type takes to charge at the start of a race.</summary>
    public static float StartChargeTime(PowerupType t) =>
        (int)t >= 0 && (int)t < PowerUpsManager.PowerupChargeUpSpeedAtStart.Length ? PowerUpsManager.PowerupChargeUpSpeedAtStart[(int)t] : 1f;

    /// <summary>
    /// A button <paramref name="size"/> pixels wide under <paramref name="parent"/>: shadow, ring, face with the charge
    /// fill and one icon per power-up, the amount holder and the stun sparkles. A race-screen button fires its
    /// power-up when tapped.
    /// </summary>
    public static PowerUpButton Create(Component parent, string name, float size, PowerupType type, bool raceButton)
    {
        var root = Ui.Node(parent, name, size, size);
        // The root stays inactive until the references are set and initialise has run, so a
        // half-built button is not shown.
        root.GameObject.SetActive(false);

        var shadow = Ui.Image(root, "Shadow", IconArt.Disc, size * 0.96f, size * 0.96f);
        shadow.Color = new ColorF(0.05f, 0.07f, 0.2f, 0.35f);
        shadow.RectTransform.At(0f, size * 0.05f);
        shadow.RaycastTarget = false;
        var ring = Ui.Image(root, "Outer", PowerupArt.Outer, size, size);
        ring.RaycastTarget = false;

        var face = Ui.Image(root, "Button", PowerupArt.Face(type), size * 0.86f, size * 0.86f);
        var option = face.AddComponent<UIOptionButton>();
        var fill = Ui.Image(face, "ChargeUp", IconArt.Disc, size * 0.8f, size * 0.8f);
        // The fill sweeps round from the top; process drives its FillAmount from 0 to 1 and hides
        // it once the slot is charged.
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.RaycastTarget = false;
        fill.GameObject.SetActive(false);

        var icons = Ui.Node(face, "Icons", size * 0.62f, size * 0.62f);
        // Child i must be the icon of value i, since IconOf and ShowOnlyIcon pick children by
        // number. Adding another child to this node or reordering the loop would show the wrong
        // icon.
        for (int i = 0; i < ICON_CHILDREN; i++)
        {
            var icon = Ui.Image(icons, ((PowerupType)i).ToString(), PowerupArt.Icon((PowerupType)i), size * 0.62f, size * 0.62f);
            icon.RaycastTarget = false;
            var animator = icon.AddComponent<Animator>();
            animator.Controller = FlashController();
            // Off until RefreshFlashing turns it on, so only a flashing slot pulses.
            animator.Enabled = false;
        }

        var holder = Ui.Image(root, "AmountHolder", IconArt.Disc, size * 0.34f, size * 0.34f);
        holder.RectTransform.At(size * 0.36f, size * 0.36f);
        holder.RaycastTarget = false;
        var amount = holder.AddComponent<ScorePanel>();

        var sparkles = Ui.Node(root, "Sparkles", size, size);
        foreach (var (x, y) in new[] { (-0.4f, -0.35f), (0.42f, -0.2f), (-0.3f, 0.42f), (0.35f, 0.38f) })
        {
            var s = Ui.Image(sparkles, "Sparkle", IconArt.StarOn, size * 0.2f, size * 0.2f);
            s.RectTransform.At(x * size, y * size);
            s.RaycastTarget = false;
        }
        var twinkle = sparkles.GameObject.AddComponent<Fx.Sparkles>();
        (twinkle.minX, twinkle.maxX, twinkle.minY, twinkle.maxY) = (-0.42f * size, 0.42f * size, -0.42f * size, 0.42f * size);
        sparkles.GameObject.SetActive(false);

        var button = root.AddComponent<PowerUpButton>();
        button.powerType = type;
        button.triggerBtnPowerup = raceButton;
        // Both tables are indexed by (int)PowerupType, as the icon children are.
        button.chargingColours = Enumerable.Range(0, ICON_CHILDREN).Select(i => PowerupArt.ChargeColourOf((PowerupType)i)).ToArray();
        button.buttonBGs = Enumerable.Range(0, ICON_CHILDREN).Select(i => PowerupArt.Face((PowerupType)i)).ToArray();
        button.btn = option;
        button.icons = icons.Transform;
        button.chargeUpImage = fill;
        button.outerImage = ring;
        button.shadow = shadow;
        button.amountLeft = amount;
        button.amountHolder = holder;
        // All three holder sprites are the same disc, so the sprite swapping in process makes no
        // visible difference on a button built here.
        button.spriteIdle = button.spriteGray = button.spriteGreen = IconArt.Disc;
        button.outer = PowerupArt.Outer;
        button.dotted = PowerupArt.Dotted;
        button.sparkles = sparkles.GameObject;
        // Must follow the assignments above, because initialise reads the type, icons, tables and
        // triggerBtnPowerup. It runs once only, so the later call from Start does nothing.
        button.initialise();
        root.GameObject.SetActive(true);
        return button;
    }

    /// <summary>The icon's flashing: a looping pulse, entered while the bool "state" is set.</summary>
    static AnimatorController FlashController()
    {
        // One pulse lasts half a second: at 0.25 s the icon is 18% larger and at 0.55 alpha, and
        // at 0.5 s it is back where it began, so the loop has no jump.
        var pulse = new AnimationClip("flash", 0.5f, loop: true)
            .Scale("", (0f, Vector3.One), (0.25f, new Vector3(1.18f, 1.18f, 1f)), (0.5f, Vector3.One))
            .Alpha("", (0f, 1f), (0.25f, 0.55f), (0.5f, 1f));
        var controller = new AnimatorController();
        controller.AddState("flash", pulse);
        return controller;
    }
}
