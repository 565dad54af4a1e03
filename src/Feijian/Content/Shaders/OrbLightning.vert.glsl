// The orb's lightning mesh lies in its object's XY plane; it is turned to face the camera here,
// round the object's origin and at its scale, so the discharge reads the same from every side.
out vec2 v_Uv;
out vec4 v_Color;
out float v_Kind;

void main()
{
    vec4 centre = tv_ObjectToWorld * vec4(0.0, 0.0, 0.0, 1.0);
    float scale = length(tv_ObjectToWorld[0].xyz);
    vec4 view = tv_MatrixV * centre;
    view.xy += in_Position.xy * scale;
    v_Uv = in_Uv0;
    v_Color = in_Color;
    v_Kind = in_Uv1.x;
    gl_Position = tv_MatrixP * view;
}
