using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using static Rolvex.KitConstants;

namespace Rolvex;

/// <summary>
/// The meshes of the menu tower: the station's plate, seven-segment digits, stars, play and lock icons, the
/// cannon's barrel, and the tower section's wall, roof and lettering. Each is built once on first use.
/// </summary>
public static class MenuMeshes
{
    /// <summary>Height of a digit; its width is half of it.</summary>
    public const float DIGIT_HEIGHT = 0.7f;

    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static readonly Dictionary<string, Mesh> built = new();

    static Mesh Get(string name, Action<MeshData> make)
    {
        if (built.TryGetValue(name, out var m)) return m;
        var data = new MeshData();
        make(data);
        return built[name] = data.ToMesh(name);
    }

    static void Box(MeshData m, Vector3 centre, Vector3 size, Vector2 uv) =>
        Primitives.Box(m, centre, new Vector3(size.X / 2, 0, 0), new Vector3(0, size.Y / 2, 0), new Vector3(0, 0, size.Z / 2), uv);

    /// <summary>A station's plate, facing -x, 3 wide and 2 high, in a cream frame on two brown legs down to the track's bed.</summary>
    static void Plate(MeshData m, bool stars)
    {
        Box(m, Vector3.Zero, new Vector3(0.25f, 2f, 3f), PALETTE_UV);
        if (stars) Box(m, new Vector3(0, 1.25f, 0), new Vector3(0.25f, 0.5f, 2.4f), PALETTE_UV);
        float top = stars ? 1.5f : 1f;
        Box(m, new Vector3(-0.05f, top + 0.05f, 0), new Vector3(0.36f, 0.12f, stars ? 2.55f : 3.15f), CREAM_UV);
        Box(m, new Vector3(-0.05f, -1.05f, 0), new Vector3(0.36f, 0.12f, 3.15f), CREAM_UV);
        foreach (float z in new[] { -1.55f, 1.55f })
        {
            Box(m, new Vector3(-0.05f, 0, z), new Vector3(0.36f, 2.2f, 0.12f), CREAM_UV);
            Box(m, new Vector3(0.05f, -1.6f, z * 0.8f), new Vector3(0.14f, 1.1f, 0.14f), BROWN_UV);
        }
    }

    /// <summary>The plate a station shows its number on.</summary>
    public static Mesh StationPlate => Get("menu_station_plate", m => Plate(m, stars: false));

    /// <summary>The plate with a strip for the three stars above the number.</summary>
    public static Mesh StationPlateWithStars => Get("menu_station_plate_stars", m => Plate(m, stars: true));

    // Segments a..g of a seven-segment digit: top, upper right, lower right, bottom, lower left, upper left, middle.
    static readonly int[] SegmentsOfDigit = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>A digit 0..9 in the plane x = 0 facing -x, centred on the origin, in the given colour.</summary>
    public static Mesh Digit(int digit, Block.BlockColour colour) => Get($"menu_digit_{digit}_{colour}", m =>
    {
        var uv = BlockColours.UVOf((int)colour);
        float h = DIGIT_HEIGHT, w = h * 0.5f, t = h * 0.14f;
        // a segment lies along z (horizontal) or y (vertical); z grows to the viewer's left when looking along +x
        void H(float y) => Box(m, new Vector3(-0.02f, y, 0), new Vector3(0.08f, t, w), uv);
        void V(float y, float side) => Box(m, new Vector3(-0.02f, y, -side * w * 0.5f), new Vector3(0.08f, h * 0.5f, t), uv);
        int s = SegmentsOfDigit[digit];
        if ((s & 1) != 0) H(h * 0.5f);
        if ((s & 2) != 0) V(h * 0.25f, 1);
        if ((s & 4) != 0) V(-h * 0.25f, 1);
        if ((s & 8) != 0) H(-h * 0.5f);
        if ((s & 16) != 0) V(-h * 0.25f, -1);
        if ((s & 32) != 0) V(h * 0.25f, -1);
        if ((s & 64) != 0) H(0);
    });

    /// <summary>A five-pointed star facing -x.</summary>
    public static Mesh Star(Block.BlockColour colour) => Get($"menu_star_{colour}", m =>
    {
        var uv = BlockColours.UVOf((int)colour);
        var n = -Vector3.UnitX;
        int centre = m.Add(new Vector3(-0.05f, 0, 0), n, uv);
        var rim = new List<int>();
        for (int k = 0; k < 10; k++)
        {
            float a = MathF.PI * 0.5f + k * MathF.PI / 5f, r = k % 2 == 0 ? 0.25f : 0.1f;
            rim.Add(m.Add(new Vector3(-0.05f, MathF.Sin(a) * r, MathF.Cos(a) * r), n, uv));
        }
        for (int k = 0; k < 10; k++) m.Triangle(centre, rim[k], rim[(k + 1) % 10], n);
    });

    /// <summary>The play triangle facing -x, pointing to the viewer's right.</summary>
    public static Mesh PlayIcon(Block.BlockColour colour) => Get($"menu_play_{colour}", m =>
    {
        var uv = BlockColours.UVOf((int)colour);
        var n = -Vector3.UnitX;
        int a = m.Add(new Vector3(-0.07f, 0.3f, 0.22f), n, uv);
        int b = m.Add(new Vector3(-0.07f, -0.3f, 0.22f), n, uv);
        int c = m.Add(new Vector3(-0.07f, 0, -0.3f), n, uv);
        m.Triangle(a, b, c, n);
        Box(m, new Vector3(0.02f, 0, 0), new Vector3(0.1f, 0.8f, 0.8f), WHITE_UV);
    });

    /// <summary>A padlock: body and shackle.</summary>
    public static Mesh LockIcon => Get("menu_lock", m =>
    {
        var uv = BlockColours.UVOf((int)Block.BlockColour.Black);
        Box(m, new Vector3(-0.05f, -0.1f, 0), new Vector3(0.1f, 0.35f, 0.45f), uv);
        Box(m, new Vector3(-0.05f, 0.18f, 0.16f), new Vector3(0.08f, 0.25f, 0.07f), uv);
        Box(m, new Vector3(-0.05f, 0.18f, -0.16f), new Vector3(0.08f, 0.25f, 0.07f), uv);
        Box(m, new Vector3(-0.05f, 0.3f, 0), new Vector3(0.08f, 0.07f, 0.4f), uv);
    });

    /// <summary>A unit cube, scaled by its object.</summary>
    public static Mesh Cube => Get("menu_cube", m => Box(m, Vector3.Zero, Vector3.One, PALETTE_UV));

    /// <summary>A drum lying along x, 2 long and 0.5 in radius.</summary>
    public static Mesh Drum => Get("menu_drum", m =>
        Primitives.Tube(m, new[] { new Vector3(-1f, 0, 0), new Vector3(1f, 0, 0) }, 0.5f, 16, PALETTE_UV));

    /// <summary>The cannon's barrel pointing up, on a round foot.</summary>
    public static Mesh CannonBarrel => Get("menu_cannon_barrel", m =>
    {
        Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.9f, 0), new Vector2(0.9f, 0.4f), new Vector2(0.45f, 0.5f), new Vector2(0.5f, 2.2f), new Vector2(0.6f, 2.4f), new Vector2(0.001f, 2.4f) }, 20, BROWN_UV);
    });

    const float TOWER_HALF = 3.2f;

    /// <summary>A box turned <paramref name="yaw"/> degrees about the vertical.</summary>
    static void TurnedBox(MeshData m, float yaw, Vector3 centre, Vector3 size, Vector2 uv)
    {
        var q = MathUtil.Euler(0, yaw, 0);
        Primitives.Box(m, Vector3.Transform(centre, q), Vector3.Transform(new Vector3(size.X / 2, 0, 0), q),
            new Vector3(0, size.Y / 2, 0), Vector3.Transform(new Vector3(0, 0, size.Z / 2), q), uv);
    }

    /// <summary>
    /// One unit of tower wall, 10 high (its object scales it to the tower's height): an octagonal shell whose four
    /// main faces keep the square's place, cream pilasters at the eight corners and two fluted strips on each main face.
    /// A door, when asked, is a dark opening at the foot of each main face.
    /// </summary>
    static void TowerShell(MeshData m, bool doors)
    {
        const float t = 0.2f, flat = TOWER_HALF * 0.8284f; // a regular octagon's side over its apothem: 2 tan 22.5°
        for (int face = 0; face < 8; face++)
        {
            float yaw = 45f * face;
            TurnedBox(m, yaw, new Vector3(0, -5, -TOWER_HALF + t / 2), new Vector3(flat + 0.02f, 10, t), PALETTE_UV);
            // the corner between this face and the next
            var corner = new Vector3(flat / 2, -5, -TOWER_HALF + 0.05f);
            TurnedBox(m, yaw, corner, new Vector3(0.34f, 10, 0.34f), CREAM_UV);
            // raised strips: their sides, turned from the light, draw dark lines down the face
            foreach (float side in face % 2 == 0 ? new[] { -0.9f, -0.3f, 0.3f, 0.9f } : new[] { -0.45f, 0.45f })
                TurnedBox(m, yaw, new Vector3(side, -5, -TOWER_HALF - 0.08f), new Vector3(0.3f, 10, 0.18f), PALETTE_UV);
            if (face % 2 == 1) continue;
            if (doors) TurnedBox(m, yaw, new Vector3(0, -10 + 0.8f, -TOWER_HALF - 0.03f), new Vector3(1.2f, 1.6f, 0.1f), BLACK_UV);
        }
    }

    /// <summary>A cream band round the tower's shell, marking a storey (not scaled with the walls).</summary>
    public static Mesh TowerBand => Get("menu_tower_band", m =>
    {
        for (int face = 0; face < 8; face++)
            TurnedBox(m, 45f * face, new Vector3(0, 0, -TOWER_HALF - 0.12f), new Vector3(TOWER_HALF * 0.8284f + 0.2f, 0.35f, 0.3f), CREAM_UV);
    });

    /// <summary>One unit of tower wall round the track.</summary>
    public static Mesh TowerWall => Get("menu_tower_wall", m => TowerShell(m, doors: false));

    /// <summary>The walls with a mouse door at the foot of each main face.</summary>
    public static Mesh TowerMouseDoorWall => Get("menu_tower_mouse_doors", m => TowerShell(m, doors: true));

    /// <summary>The roof over the tower's top: an octagonal slab with a cream cornice that overhangs the walls.</summary>
    public static Mesh TowerRoof => Get("menu_tower_roof", m =>
    {
        for (int face = 0; face < 8; face++)
        {
            float yaw = 45f * face;
            TurnedBox(m, yaw, new Vector3(0, -0.15f, -TOWER_HALF - 0.1f), new Vector3(TOWER_HALF * 0.8284f + 0.3f, 0.3f, 0.45f), CREAM_UV);
        }
        Box(m, new Vector3(0, 0.15f, 0), new Vector3(7f, 0.3f, 7f), PALETTE_UV);
        Box(m, new Vector3(0, 0.38f, 0), new Vector3(5.6f, 0.16f, 5.6f), PALETTE_UV);
    });

    /// <summary>A cog standing in the plane z = 0, turning about z: a rim, a hub and eight teeth.</summary>
    public static Mesh Cog => Get("menu_tower_cog", m =>
    {
        var ring = Enumerable.Range(0, 25).Select(i => { float a = MathF.PI * 2f * i / 24; return new Vector3(0.55f * MathF.Cos(a), 0.55f * MathF.Sin(a), 0); }).ToList();
        Primitives.Tube(m, ring, 0.12f, 8, BROWN_UV);
        Box(m, Vector3.Zero, new Vector3(0.25f, 0.25f, 0.3f), CREAM_UV);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI * 2f * i / 8;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var side = new Vector3(-d.Y, d.X, 0);
            Primitives.Box(m, d * 0.72f, d * 0.12f, side * 0.09f, Vector3.UnitZ * 0.1f, BROWN_UV);
            if (i % 2 == 0) Primitives.Box(m, d * 0.28f, d * 0.27f, side * 0.04f, Vector3.UnitZ * 0.05f, CREAM_UV);
        }
    });

    /// <summary>A lettering bar on the tower's roof.</summary>
    public static Mesh Lettering => Get("menu_tower_lettering", m => Box(m, Vector3.Zero, new Vector3(0.2f, 0.6f, 4f), PALETTE_UV));

    /// <summary>The marble on the tower's roof.</summary>
    public static Mesh MarbleSphere => Get("menu_tower_marble", m => Primitives.Sphere(m, Vector3.Zero, 0.9f, 14, PALETTE_UV));

    /// <summary>An episode's decoration on the roof: a cone, a ring, a gear-like star or a diamond.</summary>
    public static Mesh EpisodeDecoration(int episode) => Get($"menu_tower_deco_{episode}", m =>
    {
        var uv = CREAM_UV;
        switch (episode)
        {
            case 0: Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(1f, 0), new Vector2(0.001f, 2f) }, 16, uv); break;
            case 1: Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(1.2f, 0), new Vector2(1.2f, 0.4f), new Vector2(0.6f, 0.4f), new Vector2(0.6f, 0), new Vector2(1.2f, 0) }, 20, uv); break;
            case 2: Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.001f, 0), new Vector2(0.8f, 0.8f), new Vector2(0.001f, 1.6f) }, 6, uv); break;
            default: Primitives.Revolve(m, Vector3.Zero, new[] { new Vector2(0.6f, 0), new Vector2(0.6f, 1.5f), new Vector2(0.001f, 1.5f) }, 8, uv); break;
        }
    });
}
