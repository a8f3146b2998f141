/*
 * Measures the time to draw a window of 2,000 small cubes, with and without presenting the frame.
 * ManyMeshes sets up a camera, a light and a grid of renderers that share 20 meshes from Cube and
 * three materials. It then runs whole engine frames as a warm-up, and after that calls the
 * window's Render and EndFrame itself so that the two can be timed apart.
 */
using System.Diagnostics;
using System.Numerics;
using Rolvex.Engine;

namespace Rolvex.Bench;

static class RenderBenchmarks
{
    /// <summary>A cube of 24 vertices with its face normals.</summary>
    static Mesh Cube(float size)
    {
        var mesh = new Mesh("cube");
        var v = new List<Vector3>();
        var t = new List<int>();
        // In each entry the cross product of u and w is n, so the corners of all six faces wind
        // the same way round their outward normal. Swapping u and w in one entry would turn that
        // face inside out.
        foreach (var (n, u, w) in new[] { (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
                     (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
                     (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX) })
        {
            // Index of this face's first corner. Faces share no vertices, so each can keep a flat
            // normal; the second face starts at 4 and uses 4, 5, 6 and 4, 6, 7.
            int b = v.Count;
            v.AddRange(new[] { n - u - w, n + u - w, n + u + w, n - u + w }.Select(p => p * size / 2));
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        mesh.Vertices = v.ToArray();
        mesh.Triangles = t.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    [Benchmark("render.2000-meshes")]
    static void ManyMeshes()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("needs an X display (for example: Xvfb :150 & DISPLAY=:150 dotnet run -c Release --project bench render)");
            return;
        }
        Log.ToConsole = false;
        var window = new RaylibPlatform();
        EngineLoop.Init(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "rolvex-bench") }, window);
        try
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -40);
            new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
            var meshes = Enumerable.Range(0, 20).Select(i => Cube(0.5f + i * 0.02f)).ToArray();
            var materials = new[] { new Material { Color = ColorF.Red }, new Material { Color = ColorF.Green }, new Material(Shaders.Transparent) { Color = ColorF.Blue.WithAlpha(0.5f) } };
            for (int i = 0; i < 2000; i++)
            {
                var r = new GameObject("m" + i).AddComponent<MeshRenderer>();
                r.Mesh = meshes[i % meshes.Length];
                // Every 50th cube is transparent, 40 in all; the others alternate, leaving 960 red
                // and 1,000 green.
                r.SharedMaterial = materials[i % 50 == 0 ? 2 : i % 2];
                // A grid of 50 columns and 40 rows with staggered depth: cube 123 lands at (-2,
                // -18, 3).
                r.Transform.Position = new Vector3(i % 50 - 25, i / 50 - 20, (i * 7) % 11);
                r.Transform.EulerAngles = new Vector3(i * 3 % 360, i * 11 % 360, 0);
            }
            for (int i = 0; i < 30; i++) EngineLoop.Frame();
            var render = new List<double>();
            var frame = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < 300; i++)
            {
                sw.Restart();
                window.Render();
                // The stopwatch runs on after this reading, so the second one covers Render and
                // EndFrame together.
                render.Add(sw.Elapsed.TotalMilliseconds);
                window.EndFrame();
                frame.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"2000 meshes ({window.DrawCalls} draws): median Render {Program.Median(render):0.00} ms, " +
                              $"median Render + present {Program.Median(frame):0.00} ms (present waits for the 60 fps cap)");
        }
        finally { window.Shutdown(); }
    }
}
