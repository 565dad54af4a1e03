/*
 * Supplies the GLSL text that BuiltinShaders pairs into passes. A vertex source's outputs must
 * match the fragment source's inputs by name and type, so renaming one means changing both,
 * including the partners in GlslLibrary. Sources built on a prelude get their #version line and
 * engine uniforms from it; the others carry their own #version line.
 */
namespace Tolvy.Rendering;

/// <summary>GLSL 330 sources of the built-in shaders.</summary>
internal static class BuiltinShaderSource
{
    /// <summary>
    /// The position takes w = 1 so the matrix's translation applies; mat3 drops that translation
    /// for the normal.
    /// </summary>
    public const string LitVertex = GlslLibrary.VertexPrelude + """
        out vec3 v_Normal;
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
            v_Normal = mat3(tv_ObjectToWorld) * in_Normal;
            v_Color = in_Color;
            v_Uv = in_Uv0;
            gl_Position = tv_MatrixVP * world;
        }
        """;

    /// <summary>
    /// The normal is flipped on back faces so both sides can catch the sun, and normalised again
    /// because interpolation changes its length. Light scales the colour only; alpha passes
    /// through.
    /// </summary>
    public const string LitFragment = GlslLibrary.FragmentPrelude + """
        in vec3 v_Normal;
        in vec4 v_Color;
        in vec2 v_Uv;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(gl_FrontFacing ? v_Normal : -v_Normal);
            float sun = max(dot(n, tv_SunDirection.xyz), 0.0);
            vec4 albedo = _Color * v_Color * texture(_MainTex, v_Uv);
            vec3 light = tv_AmbientColor.rgb + tv_SunColor.rgb * sun;
            fragColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    /// <summary>
    /// Serves the unlit, transparent and additive passes alike; their render states decide what the
    /// alpha does.
    /// </summary>
    public const string UnlitFragment = GlslLibrary.FragmentPrelude + """
        in vec4 v_Color;
        in vec2 v_Uv;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = _Color * v_Color * texture(_MainTex, v_Uv);
        }
        """;

    // The triangle sits on the far plane, so the sky shows only where nothing opaque was drawn.
    public const string SkyVertex = """
        #version 330 core
        out vec2 uv;
        void main()
        {
            vec2 p = vec2((gl_VertexID == 1) ? 3.0 : -1.0, (gl_VertexID == 2) ? 3.0 : -1.0);
            uv = p * 0.5 + 0.5;
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Depth 1.0 puts the point on the far plane, which gives the view ray. Each branch and the max
    /// keep the base of pow from going negative. The disc fades over a cosine band 0.0003 wide: at
    /// exactly tv_SunDisc.x, disc is 0.5 and adds twice the sun colour.
    /// </summary>
    public const string SkyFragment = GlslLibrary.FragmentPrelude + """
        in vec2 uv;
        out vec4 fragColor;
        void main()
        {
            vec3 dir = normalize(WorldPositionFromDepth(uv, 1.0) - tv_CameraPosition.xyz);
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(tv_SkyHorizonColor.rgb, tv_SkyZenithColor.rgb, pow(up, 0.5))
                : mix(tv_SkyHorizonColor.rgb, tv_SkyGroundColor.rgb, pow(-up, 0.35));
            float c = dot(dir, tv_SunDirection.xyz);
            float disc = smoothstep(tv_SunDisc.x - 0.00015, tv_SunDisc.x + 0.00015, c);
            float glow = pow(max(c, 0.0), tv_SunDisc.z) * tv_SunDisc.y;
            fragColor = vec4(sky + tv_SunColor.rgb * (disc * 4.0 + glow), 1.0);
        }
        """;

    public const string BlitFragment = """
        #version 330 core
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, uv);
        }
        """;
}
