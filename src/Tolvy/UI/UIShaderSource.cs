using Tolvy.Rendering;

namespace Tolvy.UI;

/// <summary>GLSL of the UI shader: vertex colour × tint × texture (the font atlas, an image or white).</summary>
internal static class UIShaderSource
{
    public const string Vertex = GlslLibrary.VertexPrelude + """
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            v_Color = in_Color;
            v_Uv = in_Uv0;
            gl_Position = tv_MatrixVP * (tv_ObjectToWorld * vec4(in_Position, 1.0));
        }
        """;

    public const string Fragment = GlslLibrary.FragmentPrelude + """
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
}
