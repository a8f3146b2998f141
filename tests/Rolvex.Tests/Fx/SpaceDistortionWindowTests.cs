/*
 * Renders one scene twice in a real window, without and with the SpaceDistortion component on the
 * main camera, and compares the two screenshots pixel by pixel. A striped wall fills the
 * background and a smaller haze quad stands in front of its middle, on a layer that only the
 * effect camera draws. The pictures are saved as files inside the window session and loaded after
 * it, and their paths go to the test output for viewing.
 */
using System.Numerics;
using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rolvex.Tests.Fx;

/// <summary>The heat haze: an effect camera draws a distortion object into a texture that shifts the main camera's image.</summary>
public class SpaceDistortionWindowTests
{
    readonly ITestOutputHelper output;
    public SpaceDistortionWindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Columns four pixels wide, light for x 0 to 3, dark for 4 to 7 and so on. Unfiltered hard
    /// edges make a small shift visible: a pixel that changes stripe differs by 220 + 220 + 80 =
    /// 520, far above the threshold of 60 in Differ.
    /// </summary>
    static Texture Stripes()
    {
        var t = new Texture("stripes", 64, 64) { Filtered = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) t.SetPixel(x, y, (x / 4) % 2 == 0 ? new Color32(240, 240, 240) : new Color32(20, 20, 160));
        t.Apply();
        return t;
    }

    /// <summary>Red and green far from mid-grey: a strong shift to the right and up.</summary>
    static Texture Heat()
    {
        var t = new Texture("heat noise", 8, 8);
        t.Fill(new Color32(255, 160, 0));
        return t;
    }

    [WindowFact]
    public void The_main_camera_image_is_shifted_only_where_the_distortion_object_is()
    {
        string dir = TestEngine.NewTempDir("rolvex-distortion");
        string plain = Path.Combine(dir, "plain.png"), hazy = Path.Combine(dir, "hazy.png");
        WindowSession.Run(window =>
        {
            TestEngine.Init(window);
            const int heatLayer = 9;
            new GameObject("AssetsManager").AddComponent<AssetsManager>();
            var main = new GameObject(DistortionObject.MAIN_CAMERA) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            main.Transform.Position = new Vector3(0, 0, -5);
            // The two masks are complementary, so the haze quad never shows up in the main image
            // itself and can act there only through the distortion texture.
            main.CullingMask = ~RenderLayers.MaskOf(heatLayer);
            var effect = new GameObject(DistortionObject.EFFECT_CAMERA).AddComponent<Camera>();
            effect.CullingMask = RenderLayers.MaskOf(heatLayer);
            effect.BackgroundColor = new ColorF(0, 0, 0, 0);
            effect.Depth = -1;
            // Seen from the same point, the haze falls on the same part of both cameras' images.
            effect.Transform.Position = main.Transform.Position;

            var wall = new GameObject("wall").AddComponent<MeshRenderer>();
            wall.Mesh = TestMeshes.Quad(8);
            wall.SharedMaterial = new Material(Shaders.Unlit) { MainTexture = Stripes() };
            wall.Transform.Position = new Vector3(0, 0, 2);

            var haze = new GameObject("haze");
            // Kept inactive until its mesh, layer and materials are set, so that the component
            // does not wake half configured.
            haze.SetActive(false);
            var r = haze.AddComponent<MeshRenderer>();
            r.Mesh = TestMeshes.Quad(2);
            r.RenderLayer = heatLayer;
            var d = haze.AddComponent<DistortionObject>();
            d.matForEffectCam = new Material(Shaders.Unlit) { MainTexture = Heat() };
            d.matForMainCam = d.matForEffectCam;
            d.tilingSpeed = 0f;
            haze.SetActive(true);

            // Taken before the component is added, so this is the undistorted reference.
            for (int i = 0; i < 2; i++) EngineLoop.Frame();
            Assert.True(window.SaveScreenshot(plain));

            var distortion = main.GameObject.AddComponent<SpaceDistortion>();
            distortion.effectCamera = effect;
            distortion.screenMat = new Material(Shaders.Distortion);
            distortion.screenMat.SetFloat("_Strength", 0.02f);
            for (int i = 0; i < 2; i++) EngineLoop.Frame();
            Assert.True(window.SaveScreenshot(hazy));
            // The test gives the effect camera no target, so the component must have created it
            // and passed the same texture to the screen material.
            Assert.True(effect.TargetTexture.IsRenderTarget);
            Assert.Same(effect.TargetTexture, distortion.screenMat.GetTexture(SpaceDistortion.DISTORTION_TEX));
        });
        output.WriteLine(plain);
        output.WriteLine(hazy);

        var a = PngImage.Load(plain);
        var b = PngImage.Load(hazy);
        int cx = a.Width / 2, cy = a.Height / 2;
        // Counts the pixels of a square whose three channel differences add up to more than 60,
        // which ignores slight colour noise. The square has to lie inside both images.
        int Differ(int x0, int y0, int size)
        {
            int n = 0;
            for (int y = y0; y < y0 + size; y++)
                for (int x = x0; x < x0 + size; x++)
                {
                    Color32 p = a[x, y], q = b[x, y];
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
                }
            return n;
        }
        // in the middle (behind the haze) the stripes moved; near the edges of the wall nothing did
        Assert.True(Differ(cx - 40, cy - 40, 80) > 80 * 80 / 4, "the image behind the haze is not shifted");
        // This square covers x from cx - 300 to cx - 221, so the window must be at least 600
        // pixels wide. Not one pixel may differ here, while the middle needs more than 1600 of
        // 6400.
        Assert.Equal(0, Differ(cx - 300, cy - 40, 80));
    }
}
