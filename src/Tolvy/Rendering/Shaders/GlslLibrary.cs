namespace Tolvy.Rendering;

/// <summary>
/// The contract between shader sources and the device. Vertex attributes sit at fixed locations; a
/// mesh without an attribute reads the constant default (normal (0, 0, -1), colour white, uv 0).
/// Material values reach uniforms of the same name: floats as float, vectors and colours as vec4,
/// matrices as mat4, textures as sampler2D/sampler3D; an unset sampler reads a white texture.
/// Matrices are uploaded in their System.Numerics memory order, so GLSL writes <c>matrix * vector</c>.
/// Clip space is GL's (z from -w at the near plane to +w at the far plane), depth 0..1.
/// </summary>
public static class GlslLibrary
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 1;
    public const int ColorLocation = 2;
    public const int Uv0Location = 3;
    public const int Uv1Location = 4;

    public const string PositionAttribute = "in_Position";
    public const string NormalAttribute = "in_Normal";
    public const string ColorAttribute = "in_Color";
    public const string Uv0Attribute = "in_Uv0";
    public const string Uv1Attribute = "in_Uv1";

    // Per draw.
    public const string ObjectToWorld = "tv_ObjectToWorld";
    public const string WorldToObject = "tv_WorldToObject";

    // Per camera.
    public const string MatrixV = "tv_MatrixV";
    public const string MatrixP = "tv_MatrixP";
    public const string MatrixVP = "tv_MatrixVP";
    public const string MatrixInvVP = "tv_MatrixInvVP";
    /// <summary>vec4: camera world position, w = 1.</summary>
    public const string CameraPosition = "tv_CameraPosition";
    /// <summary>vec4: target width, height, 1/width, 1/height in pixels.</summary>
    public const string ScreenParams = "tv_ScreenParams";
    /// <summary>vec4: near, far, 1/near, 1/far.</summary>
    public const string ClipPlanes = "tv_ClipPlanes";
    /// <summary>vec4: game time, game delta time, unscaled time, frame count.</summary>
    public const string Time = "tv_Time";

    // Scene lighting.
    /// <summary>vec4: unit direction from the scene towards the sun, w = 0.</summary>
    public const string SunDirection = "tv_SunDirection";
    public const string SunColor = "tv_SunColor";
    public const string AmbientColor = "tv_AmbientColor";
    public const string SkyZenithColor = "tv_SkyZenithColor";
    public const string SkyHorizonColor = "tv_SkyHorizonColor";
    public const string SkyGroundColor = "tv_SkyGroundColor";
    /// <summary>vec4: cosine of the sun disc's angular radius, glow strength, glow sharpness, 0.</summary>
    public const string SunDisc = "tv_SunDisc";

    /// <summary>Declarations every engine vertex shader starts with.</summary>
    public const string VertexPrelude = """
        #version 330 core
        layout(location = 0) in vec3 in_Position;
        layout(location = 1) in vec3 in_Normal;
        layout(location = 2) in vec4 in_Color;
        layout(location = 3) in vec2 in_Uv0;
        layout(location = 4) in vec2 in_Uv1;
        uniform mat4 tv_ObjectToWorld;
        uniform mat4 tv_WorldToObject;
        uniform mat4 tv_MatrixV;
        uniform mat4 tv_MatrixP;
        uniform mat4 tv_MatrixVP;
        uniform mat4 tv_MatrixInvVP;
        uniform vec4 tv_CameraPosition;
        uniform vec4 tv_ScreenParams;
        uniform vec4 tv_ClipPlanes;
        uniform vec4 tv_Time;

        """;

    /// <summary>Declarations and helpers every engine fragment shader starts with.</summary>
    public const string FragmentPrelude = """
        #version 330 core
        uniform mat4 tv_MatrixV;
        uniform mat4 tv_MatrixP;
        uniform mat4 tv_MatrixInvVP;
        uniform vec4 tv_CameraPosition;
        uniform vec4 tv_ScreenParams;
        uniform vec4 tv_ClipPlanes;
        uniform vec4 tv_Time;
        uniform vec4 tv_SunDirection;
        uniform vec4 tv_SunColor;
        uniform vec4 tv_AmbientColor;
        uniform vec4 tv_SkyZenithColor;
        uniform vec4 tv_SkyHorizonColor;
        uniform vec4 tv_SkyGroundColor;
        uniform vec4 tv_SunDisc;

        // Distance along the view axis of a depth-buffer value (0..1).
        float LinearEyeDepth(float depth)
        {
            float n = tv_ClipPlanes.x;
            float f = tv_ClipPlanes.y;
            float z = depth * 2.0 - 1.0;
            return 2.0 * n * f / (f + n - z * (f - n));
        }

        // World position of a pixel (uv 0..1) at a depth-buffer value.
        vec3 WorldPositionFromDepth(vec2 uv, float depth)
        {
            vec4 clip = vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            vec4 world = tv_MatrixInvVP * clip;
            return world.xyz / world.w;
        }

        """;

    /// <summary>
    /// Vertex shader of vertex-coloured geometry in world space (unlit surfaces, lines and trails):
    /// gives <c>v_Color</c> and <c>v_Uv</c>.
    /// </summary>
    public const string UnlitVertex = VertexPrelude + """
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            v_Color = in_Color;
            v_Uv = in_Uv0;
            gl_Position = tv_MatrixVP * (tv_ObjectToWorld * vec4(in_Position, 1.0));
        }
        """;

    /// <summary>
    /// Vertex shader of a procedural full-screen triangle (3 vertices, no mesh): gives <c>uv</c>
    /// 0..1 across the target.
    /// </summary>
    public const string FullScreenVertex = """
        #version 330 core
        out vec2 uv;
        void main()
        {
            vec2 p = vec2((gl_VertexID == 1) ? 3.0 : -1.0, (gl_VertexID == 2) ? 3.0 : -1.0);
            uv = p * 0.5 + 0.5;
            gl_Position = vec4(p, 0.0, 1.0);
        }
        """;
}
