using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// A GLSL 330 program of the 3D passes. The standard one: vertex colour × "_Color" × "_MainTex" (with its
/// offset and scale), lit by one directional light plus ambient or unlit, blended towards white by
/// "_WhiteTranx". Effect programs (<see cref="EffectShaders"/>) share its vertex stage and inputs and read
/// more material properties, each as a uniform of the property's name.
/// </summary>
internal sealed class SceneShader
{
    /// <summary>A material property the program reads: a float, or a colour (vec4), with the value used while the material has none.</summary>
    internal readonly record struct Property(string Name, bool IsColor, Vector4 Default)
    {
        public static Property Float(string name, float fallback) => new(name, false, new Vector4(fallback, 0, 0, 0));
        public static Property Colour(string name, Vector4 fallback) => new(name, true, fallback);
    }

    /// <summary>The vertex stage; a program may grade the vertex colour there (cheaper than per pixel on software GL).</summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        uniform vec4 texPlacement; // scale xy, offset zw
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLight;
        // VERTEX_COLOUR
        void main()
        {
            vec2 uv = vertexTexCoord * texPlacement.xy + texPlacement.zw;
            // mesh v grows upwards, texture rows downwards
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColour(vertexColor);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // the main light per vertex: the same as per pixel on flat faces, and far cheaper on software GL
            fragLight = ambientColor + lightColor * max(dot(normalize(fragNormal), -lightDirection), 0.0);
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment stage's inputs, uniforms and lighting, shared by every program; a program adds its main. The main
    /// light comes lit per vertex; the point light is added per pixel, only in the programs built with FLASH defined.
    /// </summary>
    internal const string FragmentPrelude = """
        #version 330
        // FLASH
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 flashPosition;
        uniform vec3 flashColor; // black without a point light
        uniform float flashRange;
        uniform vec3 viewPosition;
        uniform vec2 mode; // x: lit, y: keeps its alpha (transparent pass)
        uniform float whiteTransition;
        uniform vec4 screenDim; // a translucent fill over the screen taken in: rgb × w + xyz
        out vec4 fragmentColour;
        vec4 finalColor;
        #ifdef UNTEXTURED
        vec4 baseColour() { return fragColor * colDiffuse; }
        #else
        vec4 baseColour() { return texture(texture0, fragTexCoord) * fragColor * colDiffuse; }
        #endif
        vec3 shade(vec3 rgb)
        {
            if (mode.x < 0.5) return rgb;
            vec3 light = fragLight;
        #ifdef FLASH
            vec3 toFlash = flashPosition - fragPosition;
            float reach = max(1.0 - length(toFlash) / max(flashRange, 0.001), 0.0);
            float facing = max(dot(normalize(fragNormal), normalize(toFlash + vec3(0.0, 0.0001, 0.0))), 0.0);
            light += flashColor * reach * facing;
        #endif
            return rgb * light;
        }
        // 0 facing the camera, 1 at the silhouette
        float rim()
        {
            vec3 v = normalize(viewPosition - fragPosition);
            return 1.0 - abs(dot(normalize(fragNormal), v));
        }
        vec3 toWhite(vec3 rgb) { return mix(rgb, vec3(1.0), clamp(whiteTransition, 0.0, 1.0)); }

        """;

    const string StandardMain = """
        void main()
        {
            vec4 c = baseColour();
            finalColor = vec4(toWhite(shade(c.rgb)), mode.y > 0.5 ? c.a : 1.0);
        }
        """;

    readonly int mvp, matNormal, matModel, colDiffuse, texture0, lightDirection, lightColor, ambientColor, flashPosition, flashColor, flashRange, viewPosition, mode, texPlacement, whiteTransition, screenDim;
    readonly (Property property, int location)[] properties;

    public Shader Shader { get; }

    /// <summary>
    /// Runs the program's own main, then maps its colour through the screen's dim; clamped first, as the framebuffer
    /// would hold it before a fill blended over it.
    /// </summary>
    const string DimmedMain = """

        void main()
        {
            shadeMain();
            fragmentColour = vec4(clamp(finalColor.rgb, 0.0, 1.0) * screenDim.w + screenDim.xyz, finalColor.a);
        }
        """;

    const string PlainVertexColour = "vec4 vertexColour(vec4 c) { return c; }";

    /// <summary>
    /// The standard program; with <paramref name="flash"/> it adds the point light. Without <paramref name="textured"/> it
    /// reads no texture, for materials that have none (the same colours, without a texture fetch per pixel).
    /// </summary>
    public SceneShader(bool flash, bool textured = true)
        : this(textured ? "3D" : "untextured 3D", flash, textured, PlainVertexColour, StandardMain) { }

    /// <summary>A program of <paramref name="main"/> after the shared prelude, reading <paramref name="materialProperties"/>.</summary>
    public SceneShader(string name, bool flash, string main, params Property[] materialProperties) : this(name, flash, PlainVertexColour, main, materialProperties) { }

    /// <summary>
    /// A program whose vertex stage passes each vertex colour through <paramref name="vertexColour"/> (GLSL defining
    /// <c>vec4 vertexColour(vec4 c)</c> and the uniforms it reads), then <paramref name="main"/> after the shared prelude;
    /// with <paramref name="flash"/> its lighting adds the point light per pixel.
    /// </summary>
    public SceneShader(string name, bool flash, string vertexColour, string main, params Property[] materialProperties)
        : this(name, flash, true, vertexColour, main, materialProperties) { }

    SceneShader(string name, bool flash, bool textured, string vertexColour, string main, params Property[] materialProperties)
    {
        string defines = (flash ? "#define FLASH\n" : "") + (textured ? "" : "#define UNTEXTURED\n");
        string fragment = FragmentPrelude.Replace("// FLASH", defines) + main.Replace("void main()", "void shadeMain()") + DimmedMain;
        Shader = Raylib.LoadShaderFromMemory(VertexSource.Replace("// VERTEX_COLOUR", vertexColour), fragment);
        if (Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error($"The {name} shader did not compile; meshes are drawn with the default shader");
        mvp = Location("mvp");
        matNormal = Location("matNormal");
        matModel = Location("matModel");
        viewPosition = Location("viewPosition");
        properties = materialProperties.Select(p => (p, Location(p.Name))).ToArray();
        colDiffuse = Location("colDiffuse");
        texture0 = Location("texture0");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambientColor = Location("ambientColor");
        flashPosition = Location("flashPosition");
        flashColor = Location("flashColor");
        flashRange = Location("flashRange");
        mode = Location("mode");
        texPlacement = Location("texPlacement");
        whiteTransition = Location("whiteTransition");
        screenDim = Location("screenDim");
    }

    int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>
    /// Makes the program current for a pass seen from <paramref name="eye"/> and lit by the main light (full ambient
    /// when there is none) and by the brightest point light (<see cref="Light.Flash"/>), its colours mapped through <paramref name="dim"/>.
    /// </summary>
    public void Begin(Light light, Vector3 eye, ScreenDim dim)
    {
        Rlgl.EnableShader(Shader.Id);
        Set(screenDim, dim.Uniform, ShaderUniformDataType.Vec4);
        var dir = light?.Direction ?? -Vector3.UnitY;
        var color = light == null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var ambient = light == null ? Vector3.One : Rgb(light.Ambient);
        Set(lightDirection, dir, ShaderUniformDataType.Vec3);
        Set(lightColor, color, ShaderUniformDataType.Vec3);
        Set(ambientColor, ambient, ShaderUniformDataType.Vec3);
        var flash = Light.Flash;
        Set(flashPosition, flash?.Transform.Position ?? Vector3.Zero, ShaderUniformDataType.Vec3);
        Set(flashColor, flash == null ? Vector3.Zero : Rgb(flash.Color) * flash.Intensity, ShaderUniformDataType.Vec3);
        Set(flashRange, flash?.Range ?? 1f, ShaderUniformDataType.Float);
        Set(texture0, 0, ShaderUniformDataType.Int);
        if (viewPosition >= 0) Set(viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    public void End() => Rlgl.DisableShader();

    public void SetMaterial(Material material, bool lit, bool transparent)
    {
        var c = material.Color;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        Set(colDiffuse, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Set(mode, new Vector2(lit ? 1 : 0, transparent ? 1 : 0), ShaderUniformDataType.Vec2);
        Set(texPlacement, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        Set(whiteTransition, material.GetFloat(Material.WhiteTransitionProperty), ShaderUniformDataType.Float);
        foreach (var (p, location) in properties)
        {
            if (location < 0) continue;
            if (p.IsColor)
            {
                var v = material.GetColor(p.Name, new ColorF(p.Default.X, p.Default.Y, p.Default.Z, p.Default.W));
                Set(location, new Vector4(v.R, v.G, v.B, v.A), ShaderUniformDataType.Vec4);
            }
            else Set(location, material.GetFloat(p.Name, p.Default.X), ShaderUniformDataType.Float);
        }
    }

    /// <summary>The object's matrices: row-vector System.Numerics in, column-vector GL out.</summary>
    public void SetTransform(Matrix4x4 model, Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(model * viewProjection));
        // the normal matrix transpose(inverse(M)) of the column form is inverse(M) of the row form
        Rlgl.SetUniformMatrix(matNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        if (matModel >= 0) Rlgl.SetUniformMatrix(matModel, Matrix4x4.Transpose(model));
    }

    static unsafe void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged =>
        Rlgl.SetUniform(location, &value, (int)type, 1);

    static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);
}
