// A gallery cloud form's box: the fragment marches the cloud inside it along the view ray.
out vec3 v_World;

void main()
{
    vec4 world = tv_ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    gl_Position = tv_MatrixVP * world;
}
