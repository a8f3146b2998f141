/*
 * Measures the 3D pass over grids of flat tiles that differ in mesh count, facing and materials.
 * For each case Place destroys the previous tiles and lays out new ones before one fixed camera
 * and light, then frames run unrecorded, then recorded ones supply the median. The "nothing" case
 * gives the cost of an empty pass to compare the others with.
 */
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Bench;

/// <summary>
/// What the 3D pass costs the main thread in the window: the same triangles facing the camera or away, in one mesh or
/// many, with one material or one each, so that a triangle's cost and a draw's can be told apart.
/// </summary>
static class TriangleCostBenchmarks
{
    [Benchmark("window.triangles")]
    static void Triangles() => WindowBenchmarks.InWindow("triangles", window =>
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -6);
        new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        var shared = new Material { Color = ColorF.Red };
        var scene = new List<GameObject>();

        void Place(int tiles, int cells, bool ownMaterials, bool away)
        {
            foreach (var go in scene) GameObject.DestroyImmediate(go);
            scene.Clear();
            // The smallest square grid that holds the tiles: 40 give a side of 7 and a step of
            // about 0.86, leaving the last places empty.
            int side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
            float step = 6f / side;
            var mesh = Rolvex.Tests.Support.TestMeshes.Grid(step * 0.9f, cells);
            for (int k = 0; k < tiles; k++)
            {
                var go = new GameObject("tile" + k);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                // The green value repeats every seven tiles, but each tile still gets a Material
                // object of its own.
                r.SharedMaterial = ownMaterials ? new Material { Color = new ColorF(1f, k % 7 / 7f, 0f) } : shared;
                // Column and row are centred on the origin: with a side of 7, columns 0 to 6
                // become -3 to 3 steps. The 0.55 matches the tile's vertical scale below.
                go.Transform.Position = new Vector3((k % side - (side - 1) / 2f) * step, (k / side - (side - 1) / 2f) * step * 0.55f, 0);
                go.Transform.LocalScale = new Vector3(1f, 0.55f, 1f);
                if (away) go.Transform.EulerAngles = new Vector3(0, 180, 0);
                scene.Add(go);
            }
        }

        // A grid has 2 x cells x cells triangles, so 1 x 20,000, 40 x 512 and 400 x 50 all total
        // about 20,000 and mainly the number of draws changes.
        foreach (var (what, tiles, cells, own, away) in new[]
        {
            ("nothing", 0, 1, false, false),
            ("one mesh of 20,000 triangles facing the camera", 1, 100, false, false),
            ("one mesh of 20,000 triangles facing away", 1, 100, false, true),
            ("40 meshes of 512 triangles, one material", 40, 16, false, false),
            ("40 meshes of 512 triangles, a material each", 40, 16, true, false),
            ("400 meshes of 50 triangles, one material", 400, 5, false, false),
            ("400 meshes of 50 triangles, a material each", 400, 5, true, false),
        })
        {
            Place(tiles, cells, own, away);
            for (int i = 0; i < 20; i++) EngineLoop.Frame();
            var scenes = new List<double>();
            for (int i = 0; i < 150; i++) { EngineLoop.Frame(); scenes.Add(window.SceneMs); }
            Console.WriteLine($"{what}: {window.DrawCalls} draws ({window.Triangles:N0} triangles), 3D pass median {Program.Median(scenes):0.00} ms");
        }
    });
}
