using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// Full-screen passes: a camera with a screen material draws into an image of the screen's size, which then
/// reaches the screen through the material's GLSL 330 program.
/// </summary>
internal sealed class ScreenEffectPass
{
    const string DistortionSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _DistortionTex;
        uniform float _Strength;
        out vec4 finalColor;
        void main()
        {
            vec4 heat = texture(_DistortionTex, fragTexCoord);
            vec2 offset = (heat.rg - 0.5) * 2.0 * _Strength * heat.a;
            finalColor = vec4(texture(texture0, fragTexCoord + offset).rgb, 1.0);
        }
        """;

    internal const string HeatProperty = "_DistortionTex";
    const float DefaultStrength = 0.02f;
    readonly GpuCache gpu;
    readonly Shader distortion;
    readonly int distortionTex, strength;
    Texture image;

    public ScreenEffectPass(GpuCache gpu)
    {
        this.gpu = gpu;
        distortion = Raylib.LoadShaderFromMemory(null, DistortionSource);
        if (distortion.Id == Rlgl.GetShaderIdDefault()) Log.Error("The distortion shader did not compile; cameras with it draw straight to the screen");
        distortionTex = Raylib.GetShaderLocation(distortion, "_DistortionTex");
        strength = Raylib.GetShaderLocation(distortion, "_Strength");
    }

    public bool Handles(Material m) => m != null && m.Shader == Shaders.Distortion && distortion.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The framebuffer the camera draws into, at the screen's size.</summary>
    public RenderTexture2D Target()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (image == null || image.Width != w || image.Height != h) image = Texture.RenderTarget("screen image", w, h);
        return gpu.GetTarget(image);
    }

    /// <summary>Draws the camera's image to the screen through the material.</summary>
    public void Present(Material m)
    {
        var target = Target();
        var heat = m.GetTexture(HeatProperty);
        Raylib.BeginShaderMode(distortion);
        if (heat != null) Raylib.SetShaderValueTexture(distortion, distortionTex, gpu.Get(heat));
        float s = m.GetFloat("_Strength", DefaultStrength);
        Raylib.SetShaderValue(distortion, strength, s, ShaderUniformDataType.Float);
        // framebuffer rows run bottom-up: a negative source height draws it the right way up
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTextureRec(target.Texture, source, Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload() => Raylib.UnloadShader(distortion);
}
