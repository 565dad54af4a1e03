// Sword aura and impact shell: world position and normal for the fresnel glow.
out vec3 v_WorldPosition;
out vec3 v_WorldNormal;
out vec3 v_ObjectPosition;

void main()
{
    vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
    v_WorldPosition = world.xyz;
    v_WorldNormal = normalize(mat3(tv_ObjectToWorld) * in_Normal);
    v_ObjectPosition = in_Position;
    gl_Position = tv_MatrixVP * world;
}
