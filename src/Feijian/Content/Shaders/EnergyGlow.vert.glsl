// Glowing energy spheres (the palm charge, the orb's core): world normal and view direction for
// the rim-to-centre falloff.
out vec3 v_WorldNormal;
out vec3 v_ToCamera;

void main()
{
    vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
    v_WorldNormal = transpose(mat3(tv_WorldToObject)) * in_Normal;
    v_ToCamera = tv_CameraPosition.xyz - world.xyz;
    gl_Position = tv_MatrixVP * world;
}
