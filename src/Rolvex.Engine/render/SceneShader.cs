using System.Numerics;
using Raylib_cs;

namespace Rolvex.Engine;

/// <summary>
/// The GLSL 330 program of the 3D passes: vertex colour × "_Color" × "_MainTex" (with its offset and
/// scale), lit by one directional light plus ambient or unlit, blended towards white by "_WhiteTranx".
/// </summary>
internal sealed class SceneShader
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texPlacement; // scale xy, offset zw
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec2 uv = vertexTexCoord * texPlacement.xy + texPlacement.zw;
            // mesh v grows upwards, texture rows downwards
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec2 mode; // x: lit, y: keeps its alpha (transparent pass)
        uniform float whiteTransition;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 rgb = c.rgb;
            if (mode.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                rgb *= ambientColor + lightColor * diffuse;
            }
            rgb = mix(rgb, vec3(1.0), clamp(whiteTransition, 0.0, 1.0));
            finalColor = vec4(rgb, mode.y > 0.5 ? c.a : 1.0);
        }
        """;

    readonly int mvp, matNormal, colDiffuse, texture0, lightDirection, lightColor, ambientColor, mode, texPlacement, whiteTransition;

    public Shader Shader { get; }

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == Rlgl.GetShaderIdDefault()) Log.Error("The 3D shader did not compile; meshes are drawn with the default shader");
        mvp = Location("mvp");
        matNormal = Location("matNormal");
        colDiffuse = Location("colDiffuse");
        texture0 = Location("texture0");
        lightDirection = Location("lightDirection");
        lightColor = Location("lightColor");
        ambientColor = Location("ambientColor");
        mode = Location("mode");
        texPlacement = Location("texPlacement");
        whiteTransition = Location("whiteTransition");
    }

    int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>Makes the program current for a pass lit by the main light (full ambient when there is none).</summary>
    public void Begin(Light light)
    {
        Rlgl.EnableShader(Shader.Id);
        var dir = light?.Direction ?? -Vector3.UnitY;
        var color = light == null ? Vector3.Zero : Rgb(light.Color) * light.Intensity;
        var ambient = light == null ? Vector3.One : Rgb(light.Ambient);
        Set(lightDirection, dir, ShaderUniformDataType.Vec3);
        Set(lightColor, color, ShaderUniformDataType.Vec3);
        Set(ambientColor, ambient, ShaderUniformDataType.Vec3);
        Set(texture0, 0, ShaderUniformDataType.Int);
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
    }

    /// <summary>The object's matrices: row-vector System.Numerics in, column-vector GL out.</summary>
    public void SetTransform(Matrix4x4 model, Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(model * viewProjection));
        // the normal matrix transpose(inverse(M)) of the column form is inverse(M) of the row form
        Rlgl.SetUniformMatrix(matNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    static unsafe void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged =>
        Rlgl.SetUniform(location, &value, (int)type, 1);

    static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);
}
