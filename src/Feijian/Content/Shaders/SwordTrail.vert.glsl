// Trails and burst lines: vertex colours from the gradient or line colours, uv across the width.
out vec4 v_Color;
out vec2 v_Uv;

void main()
{
    v_Color = in_Color;
    v_Uv = in_Uv0;
    gl_Position = tv_MatrixVP * (tv_ObjectToWorld * vec4(in_Position, 1.0));
}
