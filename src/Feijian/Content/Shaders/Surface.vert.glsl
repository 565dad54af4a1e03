// The vertex program of every solid surface (blade, aura, figures, stone, scales, energy spheres):
// world position and normal for the light and the view, object position for patterns that stay on
// the model as it moves, vertex colour for the albedo, uv0 for patterns laid along the surface.
out vec3 v_WorldPosition;
out vec3 v_WorldNormal;
out vec3 v_ObjectPosition;
out vec4 v_Color;
out vec2 v_Uv;

void main()
{
    vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
    v_WorldPosition = world.xyz;
    v_WorldNormal = transpose(mat3(tv_WorldToObject)) * in_Normal;
    v_ObjectPosition = in_Position;
    v_Color = in_Color;
    v_Uv = in_Uv0;
    gl_Position = tv_MatrixVP * world;
}
