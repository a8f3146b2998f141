/*
 * Runs the engine in a real window and judges the result by pixels, text sizes and counters. Each
 * test passes a callback to WindowSession.Run; it sets up the engine on the window it is given,
 * builds a scene where one is needed, steps EngineLoop.Frame and brings back screenshots, captured
 * pixels or plain values, which are checked after it returns. The window is shared between tests,
 * so a test that changes it must put it back. Expected colours are worked out from material, light
 * and blending, with a small tolerance per channel where they are computed.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Render;

public class WindowRenderTests
{
    /// <summary>
    /// Given as bytes over 255, so that the cleared background reads back as exactly (20, 30, 90).
    /// </summary>
    static readonly ColorF Sky = new(20 / 255f, 30 / 255f, 90 / 255f);

    /// <summary>
    /// The camera looks along +z until turned, so one at negative z sees the origin. It is tagged
    /// as main, which a second camera in one scene has to undo.
    /// </summary>
    static Camera AddCamera(Vector3 position)
    {
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 45;
        return cam;
    }

    /// <summary>
    /// A light shines along its object's forward axis, so the direction is set by turning the
    /// object.
    /// </summary>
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
        string png = Path.Combine(TestEngine.NewTempDir(), "shots", "frame.png");
        const string line = "Rolvex 123";
        var textAt = new Vector2(40, 600);
        const float textSize = 48;
        Vector2 textBox = default;
        bool saved = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -6));
            // travels to +x: lights faces turned to -x (the left on screen), leaves the others to the ambient
            AddLight(Vector3.UnitX, intensity: 1f, ambient: 0.2f);
            // Turned by 45° so that the camera sees two faces, one towards -x and one towards +x,
            // and the light reaches just one.
            AddMesh(TestMeshes.Cube(2, new Color32(255, 255, 255)), new Material { Color = ColorF.Red }, Vector3.Zero, new Vector3(0, 45, 0));
            // The pass runs inside Frame, so textBox is filled from there with the size the
            // window's own font gives.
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
        // 0.2 × 255 is 51 here; on the lit side (0.2 + 0.707) × 255 is 231.
        Assert.True(Near(img[cx + 60, cy], 51, 0, 0, 8), $"shaded face {img[cx + 60, cy]}");
        foreach (var (x, y) in new[] { (5, 5), (img.Width - 5, 5), (img.Width - 5, img.Height - 5), (cx, 40) })
            Assert.Equal(Sky.ToColor32(), img[x, y]);

        int tx = (int)textAt.X, ty = (int)textAt.Y;
        Assert.InRange(textBox.X, 150, 400);
        int inked = img.Count(tx, ty, (int)textBox.X, (int)textBox.Y, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(inked > 300, $"text pixels: {inked}");
        // Starting 4 pixels past the measured width, nothing bright may show, so text wider than
        // its measure fails.
        Assert.Equal(0, img.Count(tx + (int)textBox.X + 4, ty, 200, (int)textBox.Y, c => c.R > 100 && c.G > 100));
    }

    [WindowFact]
    public void Point_light_programs_are_built_before_the_first_point_light_shines()
    {
        bool built = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -6));
            AddLight(Vector3.UnitX, intensity: 1f, ambient: 0.2f);
            AddMesh(TestMeshes.Cube(2, new Color32(255, 255, 255)), new Material { Color = ColorF.Red }, Vector3.Zero, Vector3.Zero);
            // the shared window may be fresh: its programs are built over the frames after its first
            for (int i = 0; i < 12; i++) EngineLoop.Frame();
            return window.AllProgramsBuilt;
        });
        Assert.True(built);
    }

    [WindowFact]
    public void A_mesh_spanning_fewer_pixels_than_its_far_limit_is_drawn_as_its_far_copy()
    {
        string png = Path.Combine(TestEngine.NewTempDir(), "shots", "far.png");
        bool saved = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -6));
            var near = TestMeshes.Cube(2, new Color32(255, 255, 255));
            near.Far = TestMeshes.Cube(2, new Color32(0, 0, 255));
            near.FarBelowPixels = 40f;
            // The far copy has a far copy itself, so the choice runs along a chain, and the colour
            // tells which mesh was drawn: white, blue below 40 pixels, red below 20.
            near.Far.Far = TestMeshes.Cube(2, new Color32(255, 0, 0));
            near.Far.FarBelowPixels = 20f;
            var unlit = new Material(Shaders.Unlit, "plain");
            // sides of about 280 pixels: the mesh itself; a tenth of it (28, where its box's diagonal would span 48): its
            // far copy; 3 % of it (8): the far copy's own
            AddMesh(near, unlit, new Vector3(0.8f, 0, 0), Vector3.Zero);
            // About 28 pixels is below 40 but not below 20, so it stops at the blue copy.
            AddMesh(near, unlit, new Vector3(-1.6f, 0, 0), Vector3.Zero).Transform.LocalScale = new Vector3(0.1f);
            AddMesh(near, unlit, new Vector3(-2.6f, 0, 0), Vector3.Zero).Transform.LocalScale = new Vector3(0.03f);
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            return window.SaveScreenshot(png);
        });

        Assert.True(saved);
        var img = PngImage.Load(png);
        int cy = img.Height / 2;
        var big = img[img.Width / 2 + 116, cy];
        Assert.True(Near(big, 255, 255, 255, 8), $"near mesh {big}");
        int blue = img.Count(img.Width / 2 - 260, cy - 30, 60, 60, c => c.B > 200 && c.R < 40 && c.G < 40);
        Assert.True(blue > 20, $"far copy pixels: {blue}");
        int red = img.Count(img.Width / 2 - 410, cy - 25, 70, 50, c => c.R > 200 && c.G < 40 && c.B < 40);
        int notRed = img.Count(img.Width / 2 - 410, cy - 25, 70, 50, c => c.B > 200 || c.G > 200);
        // The smallest cube is only some 8 pixels a side, and no blue or white may be among them,
        // so drawing several copies fails too.
        Assert.True(red > 20 && notRed == 0, $"far copy's own copy: {red} red, {notRed} other");
    }

    [WindowFact]
    public void Headless_text_measure_matches_the_window_font()
    {
        // Codes 32 to 255 singly, then strings with accents, a character that needs a fallback,
        // and no text at all.
        var samples = Enumerable.Range(32, 224).Select(c => ((char)c).ToString())
            .Concat(new[] { "Level 12 – 3/5", "Ünïcödé façade", "mixed \u4E16 fallback", "" }).ToArray();
        var mismatches = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            var headless = new NullDraw2D();
            // ToList makes the query run here; left lazy, it would measure with the window after
            // Run had returned.
            return (from bold in new[] { false, true }
                    from s in samples
                    let size = 37f
                    let real = window.Draw2D.MeasureText(s, size, bold)
                    let approx = headless.MeasureText(s, size, bold)
                    where Math.Abs(real.X - approx.X) > 0.01f || real.Y != approx.Y
                    select $"'{s}' bold={bold}: window {real}, headless {approx}").ToList();
        });
        Assert.Empty(mismatches);
    }

    [WindowFact]
    public void Meshes_and_textures_upload_again_when_they_change()
    {
        string dir = TestEngine.NewTempDir();
        var shots = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -3));
            // rows from the top: green over blue; UV v grows upwards, so green shows on the upper half
            var tex = new Texture("halves", 1, 2) { Filtered = false };
            tex.SetPixel(0, 0, new Color32(0, 255, 0));
            tex.SetPixel(0, 1, new Color32(0, 0, 255));
            tex.Apply();
            var material = new Material(Shaders.Unlit) { MainTexture = tex };
            var quad = AddMesh(TestMeshes.Quad(2), material, Vector3.Zero, Vector3.Zero);
            var paths = new List<string>();
            // Runs one frame and saves it under its own number, so the three stages can be
            // compared after the session.
            void Shot()
            {
                EngineLoop.Frame();
                string p = Path.Combine(dir, paths.Count + ".png");
                Assert.True(window.SaveScreenshot(p));
                paths.Add(p);
            }
            Shot();
            tex.SetPixel(0, 0, new Color32(255, 255, 0));
            // Apply follows SetPixel, as MarkChanged follows the new colours below: the change is
            // announced once the data is complete.
            tex.Apply();
            Shot();
            quad.Mesh.Colors = Enumerable.Repeat(new Color32(255, 0, 0), 4).ToArray();
            quad.Mesh.MarkChanged();
            Shot();
            return paths;
        });

        var (up, down) = (new Func<PngImage, Color32>(i => i[640, 250]), new Func<PngImage, Color32>(i => i[640, 470]));
        var first = PngImage.Load(shots[0]);
        Assert.True(Near(up(first), 0, 255, 0, 2) && Near(down(first), 0, 0, 255, 2), $"{up(first)} over {down(first)}");
        var second = PngImage.Load(shots[1]);
        Assert.True(Near(up(second), 255, 255, 0, 2), $"re-uploaded texture: {up(second)}");
        var third = PngImage.Load(shots[2]);
        // Vertex colours multiply the texture: red by yellow (255, 255, 0) is red, and red by blue
        // is black.
        Assert.True(Near(up(third), 255, 0, 0, 2) && Near(down(third), 0, 0, 0, 2), $"red vertex colours: {up(third)} over {down(third)}");
    }

    [WindowFact]
    public void A_depth_only_camera_keeps_the_colour_and_draws_over_nearer_meshes_and_only_transparent_ones_blend()
    {
        var shot = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            var back = AddCamera(new Vector3(0, 0, -6));
            back.CullingMask = 1 << 0;
            var front = AddCamera(new Vector3(0, 0, -6));
            // Both cameras come tagged as main; untagging this one leaves a single main camera.
            front.GameObject.Tag = "Untagged";
            // The greater depth draws this camera second, over what the first has left.
            front.Depth = 1;
            front.ClearFlags = CameraClearFlags.DepthOnly;
            front.CullingMask = 1 << 1;
            // the back camera: a red square near, and a blue one of half alpha drawn as opaque
            AddMesh(TestMeshes.Quad(3), new Material(Shaders.Unlit, "near") { Color = ColorF.Red }, Vector3.Zero, Vector3.Zero);
            AddMesh(TestMeshes.Quad(1), new Material(Shaders.Unlit, "opaque half alpha") { Color = new ColorF(0, 0, 1, 0.5f) }, new Vector3(-3, 0, 0), Vector3.Zero);
            // the front camera: a green square behind the red one, and a white one of half alpha over the red one's corner
            var far = AddMesh(TestMeshes.Quad(1), new Material(Shaders.Unlit, "far") { Color = ColorF.Green }, new Vector3(0, 0, 2), Vector3.Zero);
            var glass = AddMesh(TestMeshes.Quad(1), new Material(Shaders.Transparent, "glass") { Color = new ColorF(1, 1, 1, 0.5f) }, new Vector3(1, 1, -1), Vector3.Zero);
            // Layer 1 puts both on the front camera alone; at z = 2 the green square lies behind
            // the red one and shows only if depth was cleared in between.
            far.RenderLayer = glass.RenderLayer = 1;
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            var pixels = window.CaptureFrame(Screen.Width, Screen.Height);
            // Finds the pixel of a world point in the captured array, which runs row by row from
            // the top; both cameras stand at one place, so the back one serves for both.
            Color32 Pixel(Vector3 world)
            {
                var p = back.WorldToScreenPoint(world);
                return pixels[(int)p.Y * Screen.Width + (int)p.X];
            }
            return (far: Pixel(new Vector3(0, 0, 2)), near: Pixel(new Vector3(-1.2f, -1.2f, 0)), half: Pixel(new Vector3(-3, 0, 0)),
                glass: Pixel(new Vector3(1.1f, 1.1f, -1)), corner: pixels[5 * Screen.Width + 5]);
        });
        Assert.True(Near(shot.far, 0, 255, 0, 2), $"the far square after the depth clear {shot.far}");
        Assert.True(Near(shot.near, 255, 0, 0, 2), $"the colour kept by the depth-only clear {shot.near}");
        // Blended over the sky, blue at half alpha would give about (10, 15, 173); an opaque
        // material writes its colour in full.
        Assert.True(Near(shot.half, 0, 0, 255, 2), $"an opaque material of half alpha {shot.half}");
        // Half white over red leaves red at 255 and lifts green and blue to 0.5 × 255, about 128.
        Assert.True(Near(shot.glass, 255, 128, 128, 3), $"a transparent white of half alpha over red {shot.glass}");
        Assert.Equal(Sky.ToColor32(), shot.corner);
    }

    [WindowFact]
    public void A_mesh_much_wider_than_the_view_sends_only_the_parts_near_it_and_leaves_no_hole()
    {
        const int cells = 80;
        var (triangles, holes) = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -6));
            // 40 units across where the view spans under 9, off centre so that the view falls across the split lines
            AddMesh(TestMeshes.Grid(40f, cells), new Material(Shaders.Unlit, "red grid") { Color = ColorF.Red }, new Vector3(3.3f, -1.7f, 0), Vector3.Zero);
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            var pixels = window.CaptureFrame(Screen.Width, Screen.Height);
            int holes = 0;
            // At 1280 × 720, every eighth pixel both ways gives 160 × 90 samples; a missing cell,
            // about 72 pixels wide, can't slip between them.
            for (int y = 0; y < Screen.Height; y += 8)
                for (int x = 0; x < Screen.Width; x += 8)
                    if (!Near(pixels[y * Screen.Width + x], 255, 0, 0, 2)) holes++;
            return (window.Triangles, holes);
        });
        Assert.Equal(0, holes);
        // The grid has 80 × 80 × 2 = 12,800 triangles, and the limit is a quarter, 3,200. The view
        // covers about 3 % of the grid's area, which leaves room for parts that reach beyond it.
        Assert.InRange(triangles, 1, cells * cells * 2 / 4);
    }

    [WindowFact]
    public void Meshes_split_into_parts_keep_depth_materials_and_blending_and_the_UI_draws_over_them()
    {
        var shot = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            var cam = AddCamera(new Vector3(0, 0, -6));
            // two grids of 3,721 vertices each, so each is drawn as several parts
            AddMesh(TestMeshes.Grid(2.4f, 60), new Material(Shaders.Unlit, "red grid") { Color = ColorF.Red }, Vector3.Zero, Vector3.Zero);
            // A second grid with another material, so a part drawn with the other grid's colour
            // shows up.
            AddMesh(TestMeshes.Grid(1.6f, 60), new Material(Shaders.Unlit, "blue grid") { Color = ColorF.Blue }, new Vector3(-3, 0, 0), Vector3.Zero);
            // partly behind the red grid
            AddMesh(TestMeshes.Quad(2), new Material(Shaders.Unlit, "far") { Color = ColorF.Green }, new Vector3(1.5f, -1.5f, 2), Vector3.Zero);
            AddMesh(TestMeshes.Quad(1), new Material(Shaders.Transparent, "glass") { Color = new ColorF(1, 1, 1, 0.5f) }, new Vector3(1, 1, -1), Vector3.Zero);
            RenderHooks.UiPass += d => d.FillRect(new RectF(0, 0, 40, 40), ColorF.White);
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            var pixels = window.CaptureFrame(Screen.Width, Screen.Height);
            Color32 Pixel(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return pixels[(int)p.Y * Screen.Width + (int)p.X];
            }
            // The points settle one rule each: at (0.9, -0.9, 0) the green square lies behind the
            // grid and must be hidden, while the line of sight to (2.2, -2.2, 2) passes the grid's
            // plane at 1.65, outside its half width of 1.2.
            return (red: Pixel(new Vector3(-0.9f, -0.9f, 0)), overFar: Pixel(new Vector3(0.9f, -0.9f, 0)), far: Pixel(new Vector3(2.2f, -2.2f, 2)),
                blue: Pixel(new Vector3(-3.5f, 0.5f, 0)), glass: Pixel(new Vector3(0.7f, 0.7f, -1)), ui: pixels[20 * Screen.Width + 20], sky: pixels[700 * Screen.Width + 1270]);
        });
        Assert.True(Near(shot.red, 255, 0, 0, 2), $"the red grid {shot.red}");
        Assert.True(Near(shot.overFar, 255, 0, 0, 2), $"the red grid before the far square {shot.overFar}");
        Assert.True(Near(shot.far, 0, 255, 0, 2), $"the far square beside the grid {shot.far}");
        Assert.True(Near(shot.blue, 0, 0, 255, 2), $"the blue grid {shot.blue}");
        Assert.True(Near(shot.glass, 255, 128, 128, 3), $"a transparent white of half alpha over the red grid {shot.glass}");
        Assert.Equal(new Color32(255, 255, 255), shot.ui);
        Assert.Equal(Sky.ToColor32(), shot.sky);
    }

    [WindowFact]
    public void A_dim_over_the_screen_taken_into_the_colours_under_it_looks_as_when_blended()
    {
        var frames = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            AddCamera(new Vector3(0, 0, -6));
            // lit past full red on its left face: the framebuffer holds it clamped before the dim blends over it
            AddLight(Vector3.UnitX, intensity: 2f, ambient: 0.2f);
            // The lit face comes to 0.2 + 2 × 0.707, about 1.6, so red has to be clamped to 1
            // before the dim is applied.
            AddMesh(TestMeshes.Cube(2, new Color32(255, 255, 255)), new Material { Color = ColorF.Red }, Vector3.Zero, new Vector3(0, 45, 0));
            AddMesh(TestMeshes.Quad(1), new Material(Shaders.Transparent, "glass") { Color = new ColorF(1, 1, 1, 0.5f) }, new Vector3(1, 1, -1), Vector3.Zero);
            var sprite = new Texture("stripes", 2, 1) { Filtered = false };
            sprite.SetPixel(0, 0, new Color32(250, 200, 20, 255));
            sprite.SetPixel(1, 0, new Color32(30, 220, 90, 128));
            sprite.Apply();
            // Over the sky's blue of 90 this gives 0.38 × 90 + 0.62 × 51, about 66, which is 24
            // darker and passes the 20 asked for at the end.
            var dim = new ColorF(0.04f, 0.06f, 0.2f, 0.62f);
            RenderHooks.UiPass += d =>
            {
                // under the dim: a sprite, a translucent fill, text; then the dim, a card and text over it
                d.DrawTexture(sprite, new RectF(0, 0, 2, 1), new RectF(40, 40, 400, 200), Vector2.Zero, 0f, new ColorF(1f, 1f, 1f, 0.8f));
                d.FillRect(new RectF(300, 400, 500, 200), new ColorF(0.2f, 0.4f, 1f, 0.5f));
                d.DrawText("under", new Vector2(900, 80), 64, ColorF.White, true);
                // Covers the whole screen, which splits the pass in two: what came before must be
                // darkened, what follows must not.
                d.FillRect(new RectF(0, 0, d.ScreenWidth, d.ScreenHeight), dim);
                d.FillRect(new RectF(500, 250, 300, 200), ColorF.White);
                d.DrawText("over", new Vector2(520, 300), 48, ColorF.Black, false);
            };
            var draw = (RaylibDraw2D)window.Draw2D;
            for (int i = 0; i < 3; i++) EngineLoop.Frame();
            // The tuple is filled from left to right, so Taken is read after the capture and tells
            // what that picture took in.
            var folded = (pixels: window.CaptureFrame(Screen.Width, Screen.Height), draw.Taken);
            // Turned off for the second picture of the same scene, which draws the dim as an
            // ordinary blended fill to compare with.
            draw.FoldsDim = false;
            var blended = (pixels: window.CaptureFrame(Screen.Width, Screen.Height), draw.Taken);
            return (folded, blended);
        });
        // Without this, two equal pictures could just mean that the dim was blended both times.
        Assert.Equal(ScreenDim.Of(new ColorF(0.04f, 0.06f, 0.2f, 0.62f)), frames.folded.Taken);
        Assert.Equal(ScreenDim.None, frames.blended.Taken);
        var (a, b) = (frames.folded.pixels, frames.blended.pixels);
        int worst = 0, at = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            // Keeps the worst pixel's index, from which the message gets x as the remainder by the
            // width and y as the quotient.
            if (d > worst) (worst, at) = (d, i);
        }
        Assert.True(worst <= 2, $"pixel ({at % Screen.Width}, {at / Screen.Width}): {a[at]} taken in, {b[at]} blended");
        // the dim shows: the sky under it is darker than the sky
        Assert.True(b[5 * Screen.Width + 5].B < Sky.ToColor32().B - 20, $"dimmed sky {b[5 * Screen.Width + 5]}");
    }

    [WindowFact]
    public void Screen_size_follows_the_window()
    {
        var sizes = WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            Raylib_cs.Raylib.SetWindowSize(900, 500);
            var seen = new List<(int, int, int)>();
            // The new size may take some frames to arrive, so frames run until it does, twenty at
            // most.
            for (int i = 0; i < 20 && Screen.Width != 900; i++) EngineLoop.Frame();
            seen.Add((Screen.Width, Screen.Height, window.Draw2D.ScreenWidth));
            // Other tests read fixed pixels of a 1280 × 720 frame from the shared window, so it
            // must go back to that size.
            Raylib_cs.Raylib.SetWindowSize(1280, 720);
            for (int i = 0; i < 20 && Screen.Width != 1280; i++) EngineLoop.Frame();
            seen.Add((Screen.Width, Screen.Height, window.Draw2D.ScreenWidth));
            return seen;
        });
        Assert.Equal(new[] { (900, 500, 900), (1280, 720, 1280) }, sizes);
    }
}
