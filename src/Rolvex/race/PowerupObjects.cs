using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;

namespace Rolvex.Race;

/// <summary>
/// The templates of the power-up objects and effects (bomb, brick wall, shield, EMP field, shockwave, ram ring,
/// brake chute, speed flame, smoke puff, small explosion) and where the effects make them. The shockwave, the EMP
/// field and the small explosion flash a light; the shockwave and the small explosion send a fire wave with its heat haze.
/// </summary>
public static class PowerupObjects
{
    public const string BOMB = "RollingBomb", BRICK_WALL = "BrickWall", SHIELD = "MagicShield", EMP_FIELD = "EMPField",
        SHOCKWAVE = "Shockwave", RING = "BallRing", BRAKE_EFFECT = "BrakeEffect", SPEED_EFFECT = "SpeedBoosterEffect",
        SMOKE_PUFF = "SmokePuff", SMALL_EXPLOSION = "SmallExplosion", GOLDEN_EFFECT = "GoldenEffect";

    public const int BRICK_ROWS = 3, BRICK_COLUMNS = 4;
    const float BRICK_W = 0.24f, BRICK_H = 0.14f, BRICK_D = 0.16f;

    static Material bombBlack, bombRed;
    static PowerupObjects() => EngineLoop.Resetting += () => bombBlack = bombRed = null;
    /// <summary>The bomb's two blink looks.</summary>
    public static Material rollingBombBlack => bombBlack ??= Lit("bomb_black", new ColorF(0.12f, 0.12f, 0.15f));
    public static Material rollingBombRed => bombRed ??= Lit("bomb_red", new ColorF(0.95f, 0.16f, 0.12f));

    /// <summary>The marbles' container of the scene; none puts objects at the root.</summary>
    public static Transform BallsContainer => AssetsManager.instance?.ballsContainer;
    /// <summary>The current track's object.</summary>
    public static Transform TrackContainer => RaceState.instance?.current_level?.Transform;

    public static void Register()
    {
        Templates.Register(BOMB, BuildBomb);
        Templates.Register(BRICK_WALL, BuildBrickWall);
        Templates.Register(SHIELD, BuildShield);
        Templates.Register(EMP_FIELD, BuildField);
        Templates.Register(SHOCKWAVE, BuildShockwave);
        Templates.Register(RING, () => Swell(Piece(RING, PowerupMeshes.Ring, Transparent("ram_ring", new ColorF(1f, 0.75f, 0.2f, 0.9f))), 0.3f, 0.4f, 1.1f));
        Templates.Register(BRAKE_EFFECT, BuildBrake);
        Templates.Register(SPEED_EFFECT, BuildSpeedFlame);
        Templates.Register(SMOKE_PUFF, () => Swell(Piece(SMOKE_PUFF, PowerupMeshes.Puff, Transparent("smoke", new ColorF(0.85f, 0.85f, 0.88f, 0.8f))), 0.6f, 0.25f, 0.6f));
        Templates.Register(SMALL_EXPLOSION, BuildSmallExplosion);
        Templates.Register(GOLDEN_EFFECT, BuildGoldenGlow);
    }

    /// <summary>The race scene's registry takes these templates; the effects are made through it.</summary>
    public static void FillRegistry(AssetsManager assets)
    {
        assets.bombPrefab = BOMB;
        (assets.rollingBombBlack, assets.rollingBombRed) = (rollingBombBlack, rollingBombRed);
        assets.brickWallPrefab = BRICK_WALL;
        assets.magicShieldPrefab = SHIELD;
        assets.EMPEffectPrefab = EMP_FIELD;
        assets.shockwavePrefab = SHOCKWAVE;
        assets.BallRingPrefab = RING;
        assets.BrakeEffectPrefab = BRAKE_EFFECT;
        assets.smokePuffPrefab = SMOKE_PUFF;
        assets.smallExplotionPrefab = SMALL_EXPLOSION;
        if (Templates.Has(SPEED_EFFECT)) assets.speedBoosterEffect = Templates.Instantiate(SPEED_EFFECT);
        if (Templates.Has(GOLDEN_EFFECT)) assets.goldenEffect = Templates.Instantiate(GOLDEN_EFFECT);
    }

    /// <summary>The registry's template of an effect: the one it was filled with, else the effect's own.</summary>
    static string FromRegistry(string template)
    {
        var a = AssetsManager.instance;
        string authored = a == null ? null : template switch
        {
            BOMB => a.bombPrefab,
            BRICK_WALL => a.brickWallPrefab,
            SHIELD => a.magicShieldPrefab,
            EMP_FIELD => a.EMPEffectPrefab,
            SHOCKWAVE => a.shockwavePrefab,
            RING => a.BallRingPrefab,
            BRAKE_EFFECT => a.BrakeEffectPrefab,
            SMOKE_PUFF => a.smokePuffPrefab,
            SMALL_EXPLOSION => a.smallExplotionPrefab,
            _ => null,
        };
        return authored ?? template;
    }

    /// <summary>An object from a template at a position, under a parent; none when the template is not registered.</summary>
    public static GameObject Make(string template, Transform parent, Vector3 position)
    {
        template = FromRegistry(template);
        if (!Templates.Has(template)) return null;
        var go = Templates.Instantiate(template, parent);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A smoke puff under the marbles, <paramref name="size"/> times its own size.</summary>
    public static void SmokePuff(Vector3 position, float size)
    {
        var go = Make(SMOKE_PUFF, BallsContainer, position);
        var swell = go?.GetComponent<EffectSwell>();
        if (swell == null) return;
        swell.startScale *= size;
        swell.endScale *= size;
    }

    /// <summary>The small explosion under the level object.</summary>
    public static void SmallExplosion(Vector3 position) => Make(SMALL_EXPLOSION, TrackContainer, position);

    /// <summary>Swaps a rolling bomb between its black and red looks.</summary>
    public static void SwapBombMesh(Ball bomb)
    {
        var r = bomb.meshRenderer();
        if (r == null) return;
        var (black, red) = BombLooks();
        r.SharedMaterial = ReferenceEquals(r.SharedMaterial, red) ? black : red;
    }

    /// <summary>The rolling bomb's two looks, as the race scene's registry holds them (else its own).</summary>
    static (Material black, Material red) BombLooks()
    {
        var a = AssetsManager.instance;
        return (a?.rollingBombBlack ?? rollingBombBlack, a?.rollingBombRed ?? rollingBombRed);
    }

    static GameObject BuildBomb()
    {
        var go = MarbleTemplate.Build();
        go.Name = BOMB;
        var r = go.GetComponent<MeshRenderer>();
        r.Mesh = PowerupMeshes.Bomb;
        r.SharedMaterial = BombLooks().black;
        var fuse = new GameObject("fuse", go.Transform);
        var fr = fuse.AddComponent<MeshRenderer>();
        fr.Mesh = PowerupMeshes.Fuse;
        fr.SharedMaterial = Lit("bomb_fuse", new ColorF(0.9f, 0.78f, 0.45f));
        var ball = go.GetComponent<Ball>();
        ball.isRollingBomb = ball.isDecoy = true;
        go.Transform.LocalScale = new Vector3(Ball.DEFAULT_SIZE_ROLLING_BOMB);
        return go;
    }

    static GameObject BuildBrickWall()
    {
        var go = new GameObject(BRICK_WALL);
        var wall = go.AddComponent<BrickWall>();
        var mat = Lit("brick", new ColorF(0.86f, 0.33f, 0.22f));
        var bricks = new List<MeshRenderer>();
        float width = BRICK_COLUMNS * BRICK_W;
        for (int row = 0; row < BRICK_ROWS; row++)
            for (int col = 0; col < BRICK_COLUMNS + (row % 2); col++)
            {
                // running bond: odd rows are shifted by half a brick and get half bricks at their ends
                float x0 = -width / 2f + col * BRICK_W - (row % 2) * BRICK_W / 2f;
                float x1 = MathF.Min(x0 + BRICK_W, width / 2f);
                x0 = MathF.Max(x0, -width / 2f);
                var brick = new GameObject("brick", go.Transform);
                brick.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, BRICK_H * (row + 0.5f) - 0.17f, 0f);
                brick.Transform.LocalScale = new Vector3((x1 - x0) * 0.94f, BRICK_H * 0.9f, BRICK_D);
                var r = brick.AddComponent<MeshRenderer>();
                r.Mesh = PowerupMeshes.Brick;
                r.SharedMaterial = mat;
                bricks.Add(r);
            }
        wall.bricks = bricks.ToArray();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, BRICK_ROWS * BRICK_H, BRICK_D);
        box.Center = new Vector3(0f, BRICK_ROWS * BRICK_H / 2f - 0.17f, 0f);
        wall.collider = box;
        return go;
    }

    static GameObject BuildField()
    {
        var go = new GameObject(EMP_FIELD);
        var shell = new GameObject("field", go.Transform);
        var r = shell.AddComponent<MeshRenderer>();
        r.Mesh = PowerupMeshes.Shell;
        r.SharedMaterial = Transparent("emp_field", new ColorF(0.35f, 0.8f, 1f, 0.5f));
        go.AddComponent<ForceField>();
        LightExplosion.Create(go.Transform, new ColorF(0.4f, 0.85f, 1f), 2f, 5f);
        return go;
    }

    static GameObject BuildShockwave()
    {
        var go = Swell(Piece(SHOCKWAVE, PowerupMeshes.Ring, Transparent("shockwave", new ColorF(1f, 0.95f, 0.6f, 0.85f))), 0.5f, 0.5f, 8f);
        go.GetComponentInChildren<MeshRenderer>().Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        go.AddComponent<ShockwaveBooster>();
        LightExplosion.Create(go.Transform, new ColorF(1f, 0.95f, 0.7f), 2.5f, 6f);
        FireWave(go.Transform, new ColorF(1f, 0.7f, 0.25f, 0.6f), 3f, 0.5f);
        return go;
    }

    /// <summary>An orange burst with a flash; its fire wave faces the camera and goes with it.</summary>
    static GameObject BuildSmallExplosion()
    {
        var go = Swell(Piece(SMALL_EXPLOSION, PowerupMeshes.Puff, Transparent("small_explosion", new ColorF(1f, 0.6f, 0.15f, 0.9f))), 0.35f, 0.3f, 1.4f);
        LightExplosion.Create(go.Transform, new ColorF(1f, 0.6f, 0.2f), 2.5f, 4f);
        FireWave(go.Transform, new ColorF(1f, 0.45f, 0.1f, 0.55f), 2.2f, 0.35f);
        return go;
    }

    /// <summary>
    /// A ring of fire under a holder of its own (which it turns to the camera and removes when it ends) that grows from
    /// nothing to <paramref name="endScale"/> in <paramref name="duration"/> seconds, with the heat haze of its ring.
    /// </summary>
    public static Firewave FireWave(Transform parent, ColorF colour, float endScale, float duration)
    {
        var holder = new GameObject("firewave", parent);
        var go = new GameObject("wave", holder.Transform);
        // set up before it is enabled, when the effect makes its material from its shader
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PowerupMeshes.Ring;
        var effect = go.AddComponent<ShockwaveEffect>();
        effect.shader = Shaders.Shockwave;
        effect.color = colour;
        effect.intensity = 0f;
        var wave = go.AddComponent<Firewave>();
        wave.m_EndScale = endScale;
        wave.m_Duration = duration;
        // at its peak the wave shows its colour's own alpha
        wave.m_Intensity = 1f;
        HeatHaze.Ring(go.Transform, 1.3f);
        go.SetActive(true);
        return wave;
    }

    static GameObject BuildBrake()
    {
        var go = Piece(BRAKE_EFFECT, PowerupMeshes.Cone, Transparent("brake_chute", new ColorF(1f, 0.25f, 0.25f, 0.55f)));
        go.Transform.GetChild(0).LocalScale = new Vector3(0.3f, 0.35f, 0.3f);
        go.AddComponent<BrakeEffect>();
        return go;
    }

    static GameObject BuildSpeedFlame()
    {
        var go = Piece(SPEED_EFFECT, PowerupMeshes.Cone, Transparent("speed_flame", new ColorF(1f, 0.55f, 0.1f, 0.7f)));
        go.Transform.GetChild(0).LocalScale = new Vector3(0.45f, 0.8f, 0.45f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A golden glow around the marble with a ring turning about it.</summary>
    static GameObject BuildGoldenGlow()
    {
        var go = Piece(GOLDEN_EFFECT, PowerupMeshes.Shell, Transparent("golden_glow", new ColorF(1f, 0.8f, 0.2f, 0.3f)));
        go.Transform.GetChild(0).LocalScale = new Vector3(0.66f);
        var ring = new GameObject("ring", go.Transform);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = PowerupMeshes.Ring;
        r.Material = Transparent("golden_ring", new ColorF(1f, 0.85f, 0.3f, 0.85f));
        ring.Transform.LocalScale = new Vector3(0.8f);
        ring.Transform.LocalRotation = MathUtil.Euler(70f, 0f, 0f);
        var spin = ring.AddComponent<DemoRotate>();
        spin.rotateSpeed = 120f;
        go.AddComponent<GoldenEffect>();
        go.SetActive(false);
        return go;
    }

    /// <summary>An object whose look is one child mesh.</summary>
    static GameObject Piece(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        var look = new GameObject("look", go.Transform);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    static GameObject BuildShield()
    {
        var go = Piece(SHIELD, PowerupMeshes.Shell, Transparent("shield", new ColorF(0.45f, 0.9f, 1f, 0.35f)));
        go.Transform.GetChild(0).LocalScale = new Vector3(0.62f);
        go.AddComponent<MagicShield>();
        return go;
    }

    static GameObject Swell(GameObject go, float duration, float from, float to)
    {
        var s = go.AddComponent<EffectSwell>();
        s.duration = duration;
        s.startScale = from;
        s.endScale = to;
        return go;
    }

    static Material Lit(string name, ColorF c) => new(Shaders.Lit, name) { Color = c };
    static Material Transparent(string name, ColorF c) => new(Shaders.Transparent, name) { Color = c };
}
