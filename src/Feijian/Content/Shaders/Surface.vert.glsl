// The vertex program of every solid surface (blade, aura, figures, stone, energy spheres): world
// position and normal for the light and the view, object position for patterns that stay on the
// model as it moves, vertex colour for the albedo.
out vec3 v_WorldPosition;
out vec3 v_WorldNormal;
out vec3 v_ObjectPosition;
out vec4 v_Color;

void main()
{
    vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
    v_WorldPosition = world.xyz;
    v_WorldNormal = transpose(mat3(tv_WorldToObject)) * in_Normal;
    v_ObjectPosition = in_Position;
    v_Color = in_Color;
    gl_Position = tv_MatrixVP * world;
}
