// The lock marker faces the camera round its object's origin at its object's scale, turning
// slowly and breathing a little so the lock reads as alive.
out vec2 v_Uv;

void main()
{
    vec4 centre = tv_ObjectToWorld * vec4(0.0, 0.0, 0.0, 1.0);
    float scale = length(tv_ObjectToWorld[0].xyz);
    float t = tv_Time.x;
    float a = t * 0.9;
    float breathe = 1.0 + 0.05 * sin(t * 5.0);
    vec2 p = mat2(cos(a), sin(a), -sin(a), cos(a)) * in_Position.xy * breathe;
    vec4 view = tv_MatrixV * centre;
    view.xy += p * scale;
    v_Uv = in_Uv0;
    gl_Position = tv_MatrixP * view;
}
