using System.Numerics;
using P = Rolvex.Engine.SceneShader.Property;

namespace Rolvex.Engine;

/// <summary>
/// The GLSL 330 programs of the material effects: the track with its highlight, the see-through ghost
/// look, the background's colour grading and the decorations' tint and fade. Each reads its properties
/// by name from the material; a property the material lacks takes the neutral value given here.
/// </summary>
internal static class EffectShaders
{
    static readonly Vector4 White = Vector4.One;

    // "_EffectEnabled" 0..1 blends the lit track towards a dim copy lit by "_EffectColor", with a glowing silhouette.
    const string TrackMain = """
        uniform float _EffectEnabled;
        uniform vec4 _EffectColor;
        void main()
        {
            vec3 rgb = shade(baseColour().rgb);
            // the highlight's work only while it shows (a uniform branch: every pixel takes the same side)
            if (_EffectEnabled > 0.0)
            {
                float r = rim();
                vec3 lit = rgb * 0.3 + _EffectColor.rgb * 0.8 + vec3(0.35, 0.55, 1.0) * (r * r);
                rgb = mix(rgb, lit, clamp(_EffectEnabled, 0.0, 1.0));
            }
            finalColor = vec4(toWhite(rgb), 1.0);
        }
        """;

    // See-through glass: faint where the surface faces the camera, bright and opaque at the silhouette.
    const string GhostMain = """
        uniform float _EffectEnabled;
        void main()
        {
            vec4 c = baseColour();
            float r = pow(rim(), 1.5);
            float k = clamp(_EffectEnabled, 0.0, 1.0);
            vec3 glass = vec3(0.55, 0.85, 1.0) * (0.35 + 0.9 * r);
            vec3 rgb = mix(shade(c.rgb), glass, k);
            float alpha = mix(1.0, mix(0.12, 0.85, r), k);
            float w = clamp(whiteTransition, 0.0, 1.0);
            finalColor = vec4(toWhite(rgb), mix(alpha, 1.0, w));
        }
        """;

    // Hue turned by "_Hue" degrees, then brightness added, contrast about mid-grey and saturation about the luma:
    // graded per vertex, since the background's colours change smoothly across its faces.
    const string BackgroundVertexColour = """
        uniform float _Hue;
        uniform float _Brightness;
        uniform float _Contrast;
        uniform float _Saturation;
        vec3 toHsv(vec3 c)
        {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x);
        }
        vec3 toRgb(vec3 c)
        {
            vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        vec4 vertexColour(vec4 c)
        {
            vec3 hsv = toHsv(c.rgb);
            hsv.x = fract(hsv.x + _Hue / 360.0);
            vec3 rgb = toRgb(hsv) + _Brightness;
            rgb = (rgb - 0.5) * _Contrast + 0.5;
            float luma = dot(rgb, vec3(0.299, 0.587, 0.114));
            return vec4(mix(vec3(luma), rgb, _Saturation), c.a);
        }
        """;

    // The graded vertex colour times the material's colour; no texture is read, the sky being the largest fill of a frame.
    const string BackgroundMain = """
        void main()
        {
            finalColor = vec4(clamp(toWhite((fragColor * colDiffuse).rgb), 0.0, 1.0), 1.0);
        }
        """;

    // Decorations tinted by "_EffectColor" and faded by "_Alpha".
    const string DecorationMain = """
        uniform float _Alpha;
        uniform vec4 _EffectColor;
        void main()
        {
            vec4 c = baseColour();
            vec3 rgb = shade(c.rgb) * _EffectColor.rgb;
            finalColor = vec4(toWhite(rgb), mode.y > 0.5 ? c.a * clamp(_Alpha, 0.0, 1.0) : 1.0);
        }
        """;

    // A wave that shows as "_Intensity" rises above "_Threshold" and fades with it.
    const string ShockwaveMain = """
        uniform float _Intensity;
        uniform float _Threshold;
        void main()
        {
            vec4 c = baseColour();
            float k = clamp((_Intensity - _Threshold) / max(1.0 - _Threshold, 0.001), 0.0, 1.0);
            finalColor = vec4(toWhite(shade(c.rgb) * (1.0 + 0.5 * k)), c.a * k);
        }
        """;

    /// <summary>Builds the programs by shader name (needs the window's GL context); with <paramref name="flash"/> they add the point light.</summary>
    public static Dictionary<string, SceneShader> Build(bool flash) => new(StringComparer.Ordinal)
    {
        [Shaders.TrackEffect] = new SceneShader(Shaders.TrackEffect, flash, TrackMain,
            P.Float("_EffectEnabled", 0f), P.Colour("_EffectColor", Vector4.Zero)),
        [Shaders.Ghost] = new SceneShader(Shaders.Ghost, flash, GhostMain, P.Float("_EffectEnabled", 1f)),
        [Shaders.Background] = new SceneShader(Shaders.Background, flash, BackgroundVertexColour, BackgroundMain,
            P.Float("_Hue", 0f), P.Float("_Brightness", 0f), P.Float("_Contrast", 1f), P.Float("_Saturation", 1f)),
        [Shaders.Decoration] = new SceneShader(Shaders.Decoration, flash, DecorationMain,
            P.Float("_Alpha", 1f), P.Colour("_EffectColor", White)),
        [Shaders.Shockwave] = new SceneShader(Shaders.Shockwave, flash, ShockwaveMain, P.Float("_Intensity", 1f), P.Float("_Threshold", 0f)),
    };
}
