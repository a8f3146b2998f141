using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Render;

public class WindowRenderTests
{
    static readonly ColorF Sky = new(20 / 255f, 30 / 255f, 90 / 255f);

    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rolvex-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void InitEngine(RaylibPlatform window, string dir)
    {
        Log.ToConsole = false;
        EngineLoop.Init(new EngineOptions { DataDir = dir }, window);
    }

    static Camera AddCamera(Vector3 position)
    {
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 45;
        return cam;
    }

    static Light AddLight(Vector3 direction, float intensity, float ambient)
    {
        var light = new GameObject("light").AddComponent<Light>();
        light.Transform.Rotation = MathUtil.LookRotation(direction);
        light.Intensity = intensity;
        light.Ambient = new ColorF(ambient, ambient, ambient);
        return light;
    }

    static MeshRenderer AddMesh(Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var r = new GameObject(mesh.Name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Transform.Position = position;
        r.Transform.EulerAngles = euler;
        return r;
    }

    static bool Near(Color32 c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [WindowFact]
    public void Window_draws_lit_mesh_clear_colour_and_text_into_the_screenshot()
    {
        string dir = TempDir();
        string png = Path.Combine(dir, "shots", "frame.png");
        const string line = "Rolvex 123";
        var textAt = new Vector2(40, 600);
        const float textSize = 48;
        Vector2 textBox = default;
        bool saved = WindowSession.Run(window =>
        {
            InitEngine(window, dir);
            AddCamera(new Vector3(0, 0, -6));
            // travels to +x: lights faces turned to -x (the left on screen), leaves the others to the ambient
            AddLight(Vector3.UnitX, intensity: 1f, ambient: 0.2f);
            AddMesh(TestMeshes.Cube(2, new Color32(255, 255, 255)), new Material { Color = ColorF.Red }, Vector3.Zero, new Vector3(0, 45, 0));
            RenderHooks.UiPass += d =>
            {
                textBox = d.MeasureText(line, textSize, false);
                d.DrawText(line, textAt, textSize, ColorF.White, false);
            };
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            return window.SaveScreenshot(png);
        });

        Assert.True(saved);
        var img = PngImage.Load(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        int cx = img.Width / 2, cy = img.Height / 2;
        // left face: red × (0.2 ambient + cos 45°); right face: red × ambient only
        Assert.True(Near(img[cx - 60, cy], 231, 0, 0, 8), $"lit face {img[cx - 60, cy]}");
        Assert.True(Near(img[cx + 60, cy], 51, 0, 0, 8), $"shaded face {img[cx + 60, cy]}");
        foreach (var (x, y) in new[] { (5, 5), (img.Width - 5, 5), (img.Width - 5, img.Height - 5), (cx, 40) })
            Assert.Equal(Sky.ToColor32(), img[x, y] with { A = 255 });

        int tx = (int)textAt.X, ty = (int)textAt.Y;
        Assert.InRange(textBox.X, 150, 400);
        int inked = img.Count(tx, ty, (int)textBox.X, (int)textBox.Y, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(inked > 300, $"text pixels: {inked}");
        Assert.Equal(0, img.Count(tx + (int)textBox.X + 4, ty, 200, (int)textBox.Y, c => c.R > 100 && c.G > 100));
    }
}
