/*
 * Checks how a camera turns the scene into ordered draw lists, along with the camera, material and
 * layer rules this rests on. The list tests place objects in the scene, call RenderList.Collect
 * with a camera and its matrix, and read Opaque, Transparent and Culled; collecting again replaces
 * the earlier result. The others check camera order, projection and its inverse ray, the copying
 * of materials and the layer masks.
 */
using System.Numerics;
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Xunit;

namespace Rolvex.Tests.Render;

public class SceneRenderingTests
{
    const int DecoLayer = 20;

    static MeshRenderer Renderer(string name, Material material, Vector3 position, int layer = RenderLayers.Default)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Cube(1, Color32.White);
        r.SharedMaterial = material;
        r.RenderLayer = layer;
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// Row-vector order, view then projection; the fixed 16:9 keeps the results independent of the
    /// screen size.
    /// </summary>
    static Matrix4x4 ViewProjection(Camera cam) => cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);

    // what lies wholly outside the view is not drawn; a sky queue draws after the rest of the opaque geometry
    [Fact]
    public void Camera_leaves_out_what_it_cannot_see_and_draws_the_sky_after_the_geometry()
    {
        TestEngine.Init();
        var opaque = new Material();
        var sky = new Material { RenderQueue = Material.SkyQueue };
        var cam = new GameObject("cam").AddComponent<Camera>();
        var dome = Renderer("dome", sky, Vector3.Zero);
        // Big enough to surround the camera, so the sky can't be culled whichever way the camera
        // looks.
        dome.Transform.LocalScale = new Vector3(400, 400, 400);
        var ahead = Renderer("ahead", opaque, new Vector3(0, 0, 8));
        Renderer("behind", opaque, new Vector3(0, 0, -8));
        Renderer("far left", opaque, new Vector3(-40, 0, 8));
        Renderer("beyond the far plane", opaque, new Vector3(0, 0, 1100));
        var edge = Renderer("at the edge", opaque, new Vector3(0, 5.1f, 8)); // its top corner pokes into the view

        var list = new RenderList();
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { ahead, edge }.OrderBy(r => r.GameObject.Name), list.Opaque.Take(2).OrderBy(r => r.GameObject.Name));
        Assert.Same(dome, list.Opaque[^1]);
        Assert.Equal(3, list.Culled);
    }

    // a part of a large mesh is tested by its box: a flat slab beside the view is left out though the sphere round
    // it reaches in, whichever way its model turns it; one whose corner pokes in is kept
    [Fact]
    public void A_part_is_culled_by_its_box_under_its_model_matrix()
    {
        TestEngine.Init();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var list = new RenderList();
        // Outside tests against the view that Collect last took in, so the scene is collected
        // first although it has no renderers.
        list.Collect(cam, ViewProjection(cam));
        float tan = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f), tanAcross = tan * 16f / 9f;
        // Half sizes: the slab is 80 by 80 but only 0.2 thick, so its bounding sphere has a radius
        // of about 56.6 and says little about the thin side.
        var slab = (centre: Vector3.Zero, half: new Vector3(40f, 0.1f, 40f));
        // its far edge at z = 90, where the view reaches 90 tan below the axis
        var below = Matrix4x4.CreateTranslation(0, -(90f * tan + 1f), 50f);
        // The turn sets the thin side along x, so the face towards the view is 0.9 beyond the
        // view's edge at z = 90.
        var turned = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(90f * tanAcross + 1f, 0, 50f);
        // The top face is 90 tan - 0.4 below the axis, which is 0.4 inside the view at the far
        // edge.
        var poking = Matrix4x4.CreateTranslation(0, -(90f * tan - 0.5f), 50f);
        Assert.False(list.Outside(Vector3.Transform(slab.centre, below), slab.half.Length()), "the sphere round it reaches into the view");
        Assert.True(list.Outside(slab.centre, slab.half, below), "below the view");
        Assert.True(list.Outside(slab.centre, slab.half, turned), "turned upright, right of the view");
        Assert.False(list.Outside(slab.centre, slab.half, poking), "its far edge in the view");
        Assert.False(list.Outside(slab.centre, slab.half, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0, 0, 50f)), "scaled down, ahead");
    }

    [Fact]
    public void Camera_draws_its_layers_opaque_first_then_transparent_back_to_front()
    {
        TestEngine.Init();
        RenderLayers.Define(DecoLayer, "RenderTestsDeco");
        var opaque = new Material();
        var glass = new Material(Shaders.Transparent);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.CullingMask = RenderLayers.Everything & ~RenderLayers.Mask("RenderTestsDeco");

        var shown = Renderer("shown", opaque, new Vector3(0, 0, 3));
        var deco = Renderer("deco", opaque, new Vector3(0, 0, 3), DecoLayer);
        // Three renderers that must be left out, each for its own reason: disabled, on an inactive
        // object, or with no material.
        Renderer("disabled", opaque, Vector3.Zero).Enabled = false;
        Renderer("inactive", opaque, Vector3.Zero).GameObject.SetActive(false);
        Renderer("no material", null, Vector3.Zero);
        var mid = Renderer("mid", glass, new Vector3(0, 0, 5));
        var far = Renderer("far", glass, new Vector3(3, 0, 10));
        var near = Renderer("near", glass, new Vector3(-1, 0, 2));
        Renderer("glass deco", glass, new Vector3(0, 0, 4), DecoLayer);

        var list = new RenderList();
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { shown }, list.Opaque);
        // Blending needs what lies behind drawn first: depths 10, 5 and 2, though they were added
        // as 5, 10, 2.
        Assert.Equal(new[] { far, mid, near }, list.Transparent);

        // turning the camera round reverses the transparent order
        cam.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        // From z = 20 looking back, near is 18 away, mid 15 and far 10.
        cam.Transform.Position = new Vector3(0, 0, 20);
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { near, mid, far }, list.Transparent);

        cam.CullingMask = RenderLayers.MaskOf(DecoLayer);
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { deco }, list.Opaque);
    }

    // front to back by the farthest reach of their bounds, so that what hides the ground is drawn before it
    [Fact]
    public void Opaque_renderers_draw_nearest_reach_first_and_the_sky_still_last()
    {
        TestEngine.Init();
        // In the expected order the two red renderers stand between two blue ones, so grouping by
        // material would break it.
        var red = new Material();
        var blue = new Material();
        var sky = new Material { RenderQueue = Material.SkyQueue };
        var cam = new GameObject("cam").AddComponent<Camera>();
        var dome = Renderer("dome", sky, Vector3.Zero);
        dome.Transform.LocalScale = new Vector3(400);
        // a wide ground close below the camera reaches past everything standing on it
        var ground = Renderer("ground", blue, new Vector3(0, -3, 20));
        // It reaches from z = -80 to 120, so its centre at 20 is nearer than far's 30, but its
        // reach is longer.
        ground.Transform.LocalScale = new Vector3(200, 1, 200);
        var far = Renderer("far", red, new Vector3(0, 0, 30));
        var near = Renderer("near", blue, new Vector3(1, 0, 4));
        var mid = Renderer("mid", red, new Vector3(-1, 0, 12));

        var list = new RenderList();
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { near, mid, far, ground, dome }, list.Opaque);

        // seen from beyond them, the order turns round; the ground still comes last
        cam.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        // Distances are now 10 for far, 28 for mid and 36 for near, while the ground still reaches
        // 120.
        cam.Transform.Position = new Vector3(0, 0, 40);
        list.Collect(cam, ViewProjection(cam));
        Assert.Equal(new[] { far, mid, near, ground, dome }, list.Opaque);
    }

    [Fact]
    public void Cameras_order_by_depth_and_main_prefers_the_tagged_one()
    {
        TestEngine.Init();
        Assert.Null(Camera.Main);
        var ui = new GameObject("ui").AddComponent<Camera>();
        ui.Depth = 5;
        var effect = new GameObject("effect").AddComponent<Camera>();
        effect.Depth = -1;
        var main = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Depth = 0;
        Assert.Equal(new[] { effect, main, ui }, Camera.InDrawOrder());
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // With the tagged camera disabled, the choice falls to effect, the first in draw order.
        Assert.Same(effect, Camera.Main);
        Assert.Equal(new[] { effect, ui }, Camera.InDrawOrder());
    }

    [Fact]
    public void Camera_projection_and_rays_agree()
    {
        TestEngine.Init();
        Screen.Width = 1280; Screen.Height = 720;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Transform.Position = new Vector3(1, 2, -3);
        // Turned and moved off the origin, so a mix-up of axes or a forgotten translation can't
        // cancel out.
        cam.Transform.EulerAngles = new Vector3(20, 30, 0);
        var t = cam.Transform;

        var centre = cam.WorldToScreenPoint(t.Position + t.Forward * 10);
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(360, centre.Y, 3);
        // Z is the distance ahead of the camera in world units, not a depth-buffer value.
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(t.Position + t.Forward * 10 + t.Right).X > 640, "right of the camera is right on screen");
        Assert.True(cam.WorldToScreenPoint(t.Position + t.Forward * 10 + t.Up).Y < 360, "up is towards the top of the screen");
        // the top edge of the view is half the field of view above the axis
        var top = cam.WorldToScreenPoint(t.Position + t.Forward * 10 + t.Up * (10 * MathF.Tan(30 * MathUtil.Deg2Rad)));
        // Half of 60° is 30°, so 10 ahead the view reaches 10 tan 30°, about 5.77, upwards, which
        // is row 0.
        Assert.Equal(0, top.Y, 2);

        var world = new Vector3(4, -1, 12);
        var screen = cam.WorldToScreenPoint(world);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - origin);
        // The ray through the projected pixel must lead back to the point; the bound allows about
        // a quarter of a degree.
        Assert.True(Vector3.Dot(dir, toPoint) > 0.99999f, $"ray {dir} misses the point direction {toPoint}");
    }

    [Fact]
    public void Renderer_material_is_copied_on_first_use_and_the_shared_one_stays()
    {
        TestEngine.Init();
        var shared = new Material(Shaders.Unlit, "track");
        shared.SetFloat("_Hue", 0.25f);
        var a = Renderer("a", shared, Vector3.Zero);
        var b = Renderer("b", shared, Vector3.Zero);

        // The first read makes a copy for this renderer and puts it in place of the shared one;
        // later reads return that copy.
        var own = a.Material;
        own.SetFloat("_Hue", 0.75f);
        own.Color = ColorF.Green;
        own.MainTextureOffset = new Vector2(0.5f, 0);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.25f, shared.GetFloat("_Hue"));
        Assert.Equal(ColorF.White, shared.Color);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal((Shaders.Unlit, 0.75f, new Vector2(0.5f, 0), Vector2.One), (own.Shader, own.GetFloat("_Hue"), own.MainTextureOffset, own.MainTextureScale));

        b.SharedMaterial = own;
        Assert.Same(own, b.SharedMaterial);
        // A material assigned as shared counts as shared again, even one copied for another
        // renderer, so reading Material copies it anew.
        Assert.NotSame(own, b.Material);
    }

    [Fact]
    public void Render_layers_are_named_and_masked()
    {
        RenderLayers.Define(DecoLayer, "RenderTestsDeco");
        Assert.Equal(DecoLayer, RenderLayers.NameToLayer("RenderTestsDeco"));
        Assert.Equal("Default", RenderLayers.LayerToName(0));
        Assert.Equal(-1, RenderLayers.NameToLayer("nowhere"));
        Assert.Equal(1 | (1 << DecoLayer), RenderLayers.Mask("Default", "RenderTestsDeco"));
        // A lookup reports an unknown name as -1, but a mask has to throw: shifting 1 by -1 would
        // quietly select layer 31.
        Assert.Throws<ArgumentException>(() => RenderLayers.Mask("nowhere"));
        // The name already belongs to layer 20; a second owner would make NameToLayer ambiguous.
        Assert.Throws<ArgumentException>(() => RenderLayers.Define(DecoLayer + 1, "RenderTestsDeco"));
        // Masks are 32-bit, so 31 is the highest layer that has a bit.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("x").AddComponent<MeshRenderer>().RenderLayer = 32);
    }
}
