using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Race;

namespace Rolvex.scenes;

/// <summary>
/// The floor of the race scene: tiles in two shades of the level's mood colour, far below the lowest block of the
/// track and following the camera, so that the track is seen high above the ground.
/// </summary>
public sealed class RaceFloor : Component
{
    /// <summary>Metres between the lowest block of the track and the floor.</summary>
    public const float DEPTH = 40f;
    const float SIZE = 1200f, TILE = 10f;
    static readonly ColorF Ground = new(0.10f, 0.13f, 0.18f);

    Material material;
    ColorF mood;

    public override void Awake()
    {
        material = new Material(Shaders.Lit, "Floor");
        var r = AddComponent<MeshRenderer>();
        r.Mesh = Tiles(SIZE, TILE);
        r.SharedMaterial = material;
        Tint(ColorF.White);
    }

    public override void LateUpdate()
    {
        var manager = RolvexGame.instance?.materialManager;
        if (manager != null && manager.currentMood != mood) Tint(manager.currentMood);
        var camera = Camera.Main;
        if (camera == null) return;
        var at = camera.Transform.Position;
        float y = RaceState.instance?.current_level is { IsDestroyed: false } track ? track.lowestBlockPos.Y - DEPTH : at.Y - DEPTH;
        Transform.Position = new Vector3(at.X, y, at.Z);
    }

    void Tint(ColorF c)
    {
        mood = c;
        material.SetColor(Material.ColorProperty, ColorF.Lerp(c, Ground, 0.55f));
    }

    /// <summary>A square of tiles, every other one a shade lighter, facing up and down.</summary>
    static Mesh Tiles(float size, float tile)
    {
        int n = (int)(size / tile);
        float h = size / 2;
        var dark = new Color32(224, 224, 224);
        var vertices = new List<Vector3>();
        var colours = new List<Color32>();
        var triangles = new List<int>();
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                int v = vertices.Count;
                float x0 = -h + x * tile, z0 = -h + z * tile;
                vertices.Add(new Vector3(x0, 0, z0));
                vertices.Add(new Vector3(x0 + tile, 0, z0));
                vertices.Add(new Vector3(x0 + tile, 0, z0 + tile));
                vertices.Add(new Vector3(x0, 0, z0 + tile));
                var c = (x + z) % 2 == 0 ? Color32.White : dark;
                for (int i = 0; i < 4; i++) colours.Add(c);
                triangles.AddRange(new[] { v, v + 2, v + 1, v, v + 3, v + 2, v, v + 1, v + 2, v, v + 2, v + 3 });
            }
        return new Mesh("Floor")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
            Colors = colours.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }
}
