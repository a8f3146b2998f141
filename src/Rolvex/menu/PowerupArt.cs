/*
 * Draws the power-up sprites by handing IconArt.Get a name and a function that returns the colour
 * at a point, or null where the sprite is transparent. Coordinates run from 0 to 1 with y growing
 * downwards, so the centre is (0.5, 0.5). Face, Outer and Dotted work from the distance to the
 * centre, while Icon takes its function from Glyph, which combines the small shape tests below it
 * with the polygons at the end. Names for faces and icons include the enum number, so each
 * power-up has its own.
 */
using System.Numerics;
using Rolvex.Dialogs;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>
/// The power-up buttons' art drawn in code: a white glyph per power-up, a coloured face per power-up, the ring of
/// a filled slot and the dotted ring of an empty one.
/// </summary>
public static class PowerupArt
{
    static readonly Color32 White = new(255, 255, 255, 255), Shade = new(210, 222, 245, 255);

    /// <summary>Face colour per power-up (TOTAL and INVALID grey).</summary>
    public static readonly ColorF[] Colours =
    {
        new(0.30f, 0.75f, 0.95f), // COOLDOWN_REDUCTION
        new(1.00f, 0.55f, 0.10f), // SPEED
        new(0.60f, 0.40f, 0.95f), // SHRINK
        new(0.25f, 0.80f, 0.35f), // JUMP
        new(0.55f, 0.65f, 0.85f), // GHOST
        new(0.95f, 0.45f, 0.70f), // DECOY
        new(0.80f, 0.35f, 0.25f), // BRICK_WALL
        new(0.20f, 0.55f, 1.00f), // SHIELD
        new(0.10f, 0.75f, 0.75f), // SHOCKWAVE
        new(0.90f, 0.25f, 0.25f), // RAM
        new(0.55f, 0.80f, 0.15f), // SLIME_TRAIL
        new(0.95f, 0.80f, 0.10f), // EMP
        new(0.45f, 0.30f, 0.85f), // TELEPORT
        new(0.15f, 0.65f, 0.55f), // LANE_SHIFT
        new(0.85f, 0.30f, 0.80f), // SHRINK_RAY
        new(0.95f, 0.30f, 0.35f), // BRAKE
        new(0.30f, 0.30f, 0.38f), // BOMB
        new(0.60f, 0.60f, 0.65f), // TOTAL
        new(0.60f, 0.60f, 0.65f), // INVALID
    };

    /// <summary>
    /// The table must follow the enum's order. Values outside it are clamped to the first or last
    /// entry instead of throwing.
    /// </summary>
    public static ColorF ColourOf(PowerupType t) => Colours[Math.Clamp((int)t, 0, Colours.Length - 1)];

    /// <summary>The charge fill's colour: the face colour lightened, a little translucent.</summary>
    public static ColorF ChargeColourOf(PowerupType t)
    {
        // Maps each channel from 0..1 to 0.45..1, so even a dark face gets a pale fill: SPEED
        // (1.00, 0.55, 0.10) becomes about (1.00, 0.75, 0.51).
        var c = ColourOf(t);
        return new ColorF(0.45f + c.R * 0.55f, 0.45f + c.G * 0.55f, 0.45f + c.B * 0.55f, 0.9f);
    }

    /// <summary>The round face of a power-up's button.</summary>
    public static Sprite Face(PowerupType t)
    {
        var c = ColourOf(t);
        // Rim and highlight are the same colour scaled down and up; Rgb clamps whatever goes over
        // 1.
        Color32 mid = Rgb(c, 1f), dark = Rgb(c, 0.72f), light = Rgb(c, 1.18f);
        return IconArt.Get("pu_face_" + (int)t, (x, y) =>
        {
            float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
            if (d > 0.49f) return null;
            if (d > 0.43f) return dark;
            // The highlight's lower edge curves up towards the sides: at y = 0.37 the point x =
            // 0.5 has a limit of 0.394 and is light, while x = 0.2 has about 0.355 and is mid.
            return y < 0.42f - d * 0.2f ? light : mid;
        });
    }

    /// <summary>The ring around a filled slot.</summary>
    public static Sprite Outer => IconArt.Get("pu_outer", (x, y) =>
    {
        float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
        return d <= 0.495f && d >= 0.43f ? White : null;
    });

    /// <summary>The dashed ring of an empty slot.</summary>
    public static Sprite Dotted => IconArt.Get("pu_dotted", (x, y) =>
    {
        float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f));
        if (d > 0.495f || d < 0.44f) return null;
        // Adding π turns the −π..π of Atan2 into 0..2π. Without it the cast to int would round
        // both sides of zero to 0 and make one double-width step.
        float a = MathF.Atan2(y - 0.5f, x - 0.5f) + MathF.PI;
        // Cuts the circle into 24 steps of 15° and draws the even ones, giving 12 dashes and 12
        // gaps. A full turn gives step 24, which is drawn just like step 0.
        return (int)(a / (MathF.PI * 2f) * 24f) % 2 == 0 ? White : null;
    });

    /// <summary>The white glyph of a power-up; an empty sprite for TOTAL and INVALID.</summary>
    public static Sprite Icon(PowerupType t) => IconArt.Get("pu_icon_" + (int)t, Glyph(t));

    /// <summary>
    /// Within a glyph the first test that matches wins, so the main white shape covers the shaded
    /// one. DECOY shifts its point before calling Dash, because Dash measures angles around (0.5,
    /// 0.5) and that ring is centred at (0.38, 0.45). The default covers TOTAL and INVALID with a
    /// function that draws nothing.
    /// </summary>
    static Func<float, float, Color32?> Glyph(PowerupType t) => t switch
    {
        PowerupType.COOLDOWN_REDUCTION => (x, y) => Poly(x, y, Hourglass) || Ring(x, y, 0.5f, 0.5f, 0.40f, 0.46f) ? White : null,
        PowerupType.SPEED => (x, y) => Poly(x, y, ChevronNear) || Poly(x, y, ChevronFar) ? White : null,
        PowerupType.SHRINK => (x, y) => Disc(x, y, 0.5f, 0.5f, 0.16f) ? White
            : Ring(x, y, 0.5f, 0.5f, 0.36f, 0.42f) && Dash(x, y, 16) ? Shade : null,
        PowerupType.JUMP => (x, y) => Poly(x, y, UpArrow) ? White : Ring(x, y, 0.5f, 0.92f, 0.05f, 0.10f) && y < 0.92f ? Shade : null,
        PowerupType.GHOST => (x, y) => GhostShape(x, y),
        PowerupType.DECOY => (x, y) => Disc(x, y, 0.60f, 0.55f, 0.26f) ? White : Ring(x, y, 0.38f, 0.45f, 0.20f, 0.26f) && Dash(x - 0.38f + 0.5f, y - 0.45f + 0.5f, 12) ? Shade : null,
        PowerupType.BRICK_WALL => (x, y) => Bricks(x, y),
        PowerupType.SHIELD => (x, y) => Poly(x, y, ShieldShape) ? (Poly(x, y, ShieldInner) ? Shade : White) : null,
        PowerupType.SHOCKWAVE => (x, y) => Disc(x, y, 0.5f, 0.5f, 0.1f) || Ring(x, y, 0.5f, 0.5f, 0.2f, 0.26f) || Ring(x, y, 0.5f, 0.5f, 0.34f, 0.40f) ? White : null,
        PowerupType.RAM => (x, y) => Poly(x, y, Wedge) ? White : x > 0.70f && x < 0.80f && y > 0.18f && y < 0.82f ? Shade : null,
        PowerupType.SLIME_TRAIL => (x, y) => Drop(x, y, 0.42f, 0.45f, 0.24f) ? White : Disc(x, y, 0.74f, 0.78f, 0.08f) ? Shade : null,
        PowerupType.EMP => (x, y) => Poly(x, y, Bolt) ? White : null,
        PowerupType.TELEPORT => (x, y) => Ring(x, y, 0.5f, 0.5f, 0.30f, 0.38f) ? White : Disc(x, y, 0.5f, 0.5f, 0.12f) ? Shade : null,
        PowerupType.LANE_SHIFT => (x, y) => Poly(x, y, ArrowRight) || Poly(x, y, ArrowLeft) ? White : null,
        PowerupType.SHRINK_RAY => (x, y) => Poly(x, y, Beam) ? Shade : Disc(x, y, 0.26f, 0.5f, 0.14f) ? White : null,
        PowerupType.BRAKE => (x, y) => Poly(x, y, Octagon) ? (x > 0.26f && x < 0.74f && y > 0.44f && y < 0.56f ? null : White) : null,
        PowerupType.BOMB => (x, y) => Disc(x, y, 0.46f, 0.58f, 0.30f) ? White
            : Ring(x, y, 0.78f, 0.26f, 0.14f, 0.19f) && x < 0.78f && y > 0.10f ? Shade : Disc(x, y, 0.80f, 0.12f, 0.06f) ? new Color32(255, 210, 60, 255) : null,
        _ => (_, _) => null,
    };

    /// <summary>
    /// Channels are clamped before the cast because a byte cannot hold more than 255: SPEED's red
    /// times 1.18 stays 255, and times 0.72 it becomes 183.
    /// </summary>
    static Color32 Rgb(ColorF c, float f) =>
        new((byte)(Math.Clamp(c.R * f, 0f, 1f) * 255), (byte)(Math.Clamp(c.G * f, 0f, 1f) * 255), (byte)(Math.Clamp(c.B * f, 0f, 1f) * 255), 255);

    static bool Poly(float x, float y, Vector2[] p) => IconArt.Inside(x, y, p);
    static bool Disc(float x, float y, float cx, float cy, float r) => Vector2.Distance(new(x, y), new(cx, cy)) <= r;

    static bool Ring(float x, float y, float cx, float cy, float inner, float outer)
    {
        float d = Vector2.Distance(new(x, y), new(cx, cy));
        // Both radii belong to the ring.
        return d >= inner && d <= outer;
    }

    /// <summary>
    /// Twice as many sectors as dashes, with the even ones drawn: 16 dashes make 32 sectors of
    /// 11.25° each.
    /// </summary>
    static bool Dash(float x, float y, int dashes) =>
        (int)((MathF.Atan2(y - 0.5f, x - 0.5f) + MathF.PI) / (MathF.PI * 2f) * dashes * 2) % 2 == 0;

    /// <summary>
    /// A disc set 0.4 r below cy with a triangle whose tip is 1.5 r above it. The triangle's base
    /// corners lie about 0.85 r from the disc's centre, inside it, so the two join without a gap.
    /// </summary>
    static bool Drop(float x, float y, float cx, float cy, float r) =>
        Disc(x, y, cx, cy + r * 0.4f, r) || Poly(x, y, new Vector2[] { new(cx - r * 0.8f, cy + r * 0.1f), new(cx, cy - r * 1.5f), new(cx + r * 0.8f, cy + r * 0.1f) });

    static Color32? GhostShape(float x, float y)
    {
        // Upper half of a disc of radius 0.30, which meets the body's sides at x = 0.2 and 0.8.
        bool head = Disc(x, y, 0.5f, 0.42f, 0.30f) && y <= 0.42f;
        // The sine makes one and a half waves along the hem, which hangs to 0.84 at x = 0.3 and
        // 0.7 and rises to 0.72 at x = 0.5.
        bool body = x >= 0.2f && x <= 0.8f && y > 0.42f && y < 0.78f + 0.06f * MathF.Sin((x - 0.2f) * MathF.PI * 5f);
        if (!head && !body) return null;
        // Tested after the outline but before the white, or the eyes would be painted over.
        if (Disc(x, y, 0.40f, 0.42f, 0.055f) || Disc(x, y, 0.60f, 0.42f, 0.055f)) return new Color32(60, 70, 110, 255);
        return White;
    }

    static Color32? Bricks(float x, float y)
    {
        if (x < 0.14f || x > 0.86f || y < 0.22f || y > 0.78f) return null;
        // The wall is 0.56 high, which gives four rows of 0.14.
        int row = (int)((y - 0.22f) / 0.14f);
        // Odd rows shift by half of the 0.24 brick length. At x = 0.27 an even row is 0.13 into a
        // brick, while an odd row is 0.01 past a joint and so in the mortar.
        float off = row % 2 == 0 ? 0f : 0.12f;
        bool mortarH = (y - 0.22f) % 0.14f < 0.025f;
        bool mortarV = (x - 0.14f + off) % 0.24f < 0.025f;
        // Mortar is transparent, so the button's face shows through the joints.
        return mortarH || mortarV ? null : White;
    }

    /// <summary>
    /// x0 is the left edge; the tip lies 0.34 to its right and the notch 0.18.
    /// </summary>
    static Vector2[] Chevron(float x0) => new Vector2[]
        { new(x0, 0.22f), new(x0 + 0.16f, 0.22f), new(x0 + 0.34f, 0.5f), new(x0 + 0.16f, 0.78f), new(x0, 0.78f), new(x0 + 0.18f, 0.5f) };

    /// <summary>
    /// y0 is the arrow's centre line, and the head reaches 0.16 above and below it.
    /// </summary>
    static Vector2[] RightArrow(float y0) => new Vector2[]
        { new(0.14f, y0 - 0.06f), new(0.62f, y0 - 0.06f), new(0.62f, y0 - 0.16f), new(0.86f, y0), new(0.62f, y0 + 0.16f), new(0.62f, y0 + 0.06f), new(0.14f, y0 + 0.06f) };

    /// <summary>
    /// Mirrors the right arrow around x = 0.5.
    /// </summary>
    static Vector2[] LeftArrow(float y0) => RightArrow(y0).Select(p => new Vector2(1f - p.X, p.Y)).ToArray();

    static readonly Vector2[] Hourglass = { new(0.28f, 0.24f), new(0.72f, 0.24f), new(0.53f, 0.5f), new(0.72f, 0.76f), new(0.28f, 0.76f), new(0.47f, 0.5f) };
    static readonly Vector2[] UpArrow = { new(0.5f, 0.12f), new(0.80f, 0.44f), new(0.61f, 0.44f), new(0.61f, 0.80f), new(0.39f, 0.80f), new(0.39f, 0.44f), new(0.20f, 0.44f) };
    /// <summary>
    /// Must stay above ShieldInner, which is made from it: static fields are initialised in the
    /// order they are written, so the other way round Shrink would receive null.
    /// </summary>
    static readonly Vector2[] ShieldShape = { new(0.5f, 0.12f), new(0.82f, 0.24f), new(0.78f, 0.56f), new(0.5f, 0.88f), new(0.22f, 0.56f), new(0.18f, 0.24f) };
    // the shapes the glyphs test at every sample, made once
    static readonly Vector2[] ShieldInner = IconArt.Shrink(ShieldShape, 0.62f);
    /// <summary>
    /// The 0.28 between the two leaves a gap of 0.12 between the first one's right edge and the
    /// second one's left edge.
    /// </summary>
    static readonly Vector2[] ChevronNear = Chevron(0.20f), ChevronFar = Chevron(0.48f);
    /// <summary>
    /// With heads 0.16 high on each side, the arrows end and begin at y = 0.50 and do not overlap.
    /// </summary>
    static readonly Vector2[] ArrowRight = RightArrow(0.34f), ArrowLeft = LeftArrow(0.66f);
    static readonly Vector2[] Wedge = { new(0.16f, 0.30f), new(0.56f, 0.30f), new(0.68f, 0.5f), new(0.56f, 0.70f), new(0.16f, 0.70f) };
    static readonly Vector2[] Bolt = { new(0.60f, 0.08f), new(0.22f, 0.56f), new(0.47f, 0.56f), new(0.38f, 0.92f), new(0.78f, 0.42f), new(0.53f, 0.42f) };
    static readonly Vector2[] Beam = { new(0.34f, 0.44f), new(0.88f, 0.22f), new(0.88f, 0.78f), new(0.34f, 0.56f) };
    static readonly Vector2[] Octagon = Enumerable.Range(0, 8).Select(i =>
    {
        // Starting at 22.5° puts flat sides, not corners, at the top, bottom, left and right.
        float a = (22.5f + 45f * i) * MathUtil.Deg2Rad;
        return new Vector2(0.5f + 0.38f * MathF.Cos(a), 0.5f + 0.38f * MathF.Sin(a));
    }).ToArray();
}
