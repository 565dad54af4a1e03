// Energy glow, premultiplied over the scene (it dims what lies behind, so it keeps its colour over
// white clouds): white-hot where the sphere faces the camera, fading to its colour at the rim,
// flickering at "_Pulse" beats a second.
uniform vec4 _Color;
uniform float _Intensity;
uniform float _Pulse;

in vec3 v_WorldPosition;
in vec3 v_WorldNormal;
out vec4 fragColor;

void main()
{
    float facing = abs(dot(normalize(v_WorldNormal), normalize(tv_CameraPosition.xyz - v_WorldPosition)));
    float core = pow(facing, 3.0);
    float t = tv_Time.x * _Pulse;
    float flicker = 0.82 + 0.1 * sin(t * 6.2831) + 0.08 * sin(t * 17.3 + 1.7);
    vec3 color = mix(_Color.rgb, vec3(1.0), core * core) * (0.25 + 1.1 * core) * _Intensity * flicker;
    fragColor = vec4(color, clamp(0.15 + 0.7 * core, 0.0, 1.0));
}
