// Sword blade: polished steel washed with the tint (blue-white in orbit, orange in flight) and a
// tinted rim, so it reads without bloom. The dissolve eats the blade through a value-noise
// pattern with a hot edge; 0 leaves it whole, 1 removes every pixel.
uniform vec4 _Tint;
uniform float _Dissolve;

in vec3 v_WorldPosition;
in vec3 v_WorldNormal;
in vec3 v_ObjectPosition;
out vec4 fragColor;

void main()
{
    float pattern = 0.65 * Noise(v_ObjectPosition * 7.0) + 0.35 * Noise(v_ObjectPosition * 19.0);
    float cut = _Dissolve * 1.001;
    if (pattern < cut) discard;

    vec3 n = normalize(v_WorldNormal);
    vec3 v = normalize(tv_CameraPosition.xyz - v_WorldPosition);
    if (dot(n, v) < 0.0) n = -n;
    float diffuse = max(dot(n, tv_SunDirection.xyz), 0.0);
    vec3 h = normalize(tv_SunDirection.xyz + v);
    float specular = pow(max(dot(n, h), 0.0), 48.0);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);

    vec3 steel = vec3(0.80, 0.84, 0.90);
    vec3 lit = steel * (tv_AmbientColor.rgb + tv_SunColor.rgb * diffuse) + tv_SunColor.rgb * specular;
    vec3 color = mix(lit, _Tint.rgb, 0.55) + _Tint.rgb * rim * 0.9;

    float edge = _Dissolve > 0.0 ? 1.0 - smoothstep(cut, cut + 0.07, pattern) : 0.0;
    color = mix(color, vec3(1.0, 0.62, 0.2) * 1.6, edge);
    fragColor = vec4(color, 1.0);
}
