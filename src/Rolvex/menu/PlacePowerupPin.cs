using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The marker the race camera puts where a SPEED, SHRINK or JUMP power-up would take effect.</summary>
public sealed class PlacePowerupPin : Component
{
    const float SIZE = 0.8f;

    public GameObject jump, shrink, time, speed;
    public PowerupType type = PowerupType.INVALID;

    public bool visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    /// <summary>The icon of SPEED, SHRINK or JUMP; any other type shows none.</summary>
    public void show(PowerupType t)
    {
        type = t;
        jump?.SetActive(t == PowerupType.JUMP);
        shrink?.SetActive(t == PowerupType.SHRINK);
        speed?.SetActive(t == PowerupType.SPEED);
        time?.SetActive(false);
    }

    /// <summary>A hidden pin facing the camera: one round, textured icon per kind it shows (the time icon unused).</summary>
    public static PlacePowerupPin Create()
    {
        var go = new GameObject("PlacePowerupPin");
        go.AddComponent<Fx.AlwaysFacingCamera>();
        var pin = go.AddComponent<PlacePowerupPin>();
        pin.jump = Icon(go, PowerupType.JUMP);
        pin.shrink = Icon(go, PowerupType.SHRINK);
        pin.speed = Icon(go, PowerupType.SPEED);
        pin.time = Icon(go, PowerupType.COOLDOWN_REDUCTION);
        go.SetActive(false);
        return pin;
    }

    static GameObject Icon(GameObject pin, PowerupType t)
    {
        var icon = new GameObject(t.ToString(), pin.Transform);
        var face = new GameObject("Face", icon.Transform);
        var back = face.AddComponent<MeshRenderer>();
        back.Mesh = Quad;
        back.Material = new Material(Shaders.Transparent, "pin_" + t) { MainTexture = PowerupArt.Face(t).Texture };
        var glyph = new GameObject("Glyph", icon.Transform);
        glyph.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        glyph.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var front = glyph.AddComponent<MeshRenderer>();
        front.Mesh = Quad;
        front.Material = new Material(Shaders.Transparent, "pin_icon_" + t) { MainTexture = PowerupArt.Icon(t).Texture };
        icon.SetActive(false);
        return icon;
    }

    [ProcessWide("made once from code and never changed after: kept for the process, as content is")]
    static Mesh quad;

    /// <summary>A square of the pin's size facing −z, seen from both sides.</summary>
    static Mesh Quad => quad ??= new Mesh("PinQuad")
    {
        Vertices = new[] { new Vector3(-SIZE / 2, -SIZE / 2, 0), new Vector3(SIZE / 2, -SIZE / 2, 0), new Vector3(SIZE / 2, SIZE / 2, 0), new Vector3(-SIZE / 2, SIZE / 2, 0) },
        Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
        Uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
        Triangles = new[] { 0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3 },
    };
}
