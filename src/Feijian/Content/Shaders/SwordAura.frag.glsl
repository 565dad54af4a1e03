// Soft additive glow in the tint, strongest at grazing angles. _Opacity scales it (the impact
// shell fades through it); _Dissolve thins it together with the blade.
uniform vec4 _Tint;
uniform float _Dissolve;
uniform float _Opacity;

in vec3 v_WorldPosition;
in vec3 v_WorldNormal;
in vec3 v_ObjectPosition;
out vec4 fragColor;

void main()
{
    vec3 n = normalize(v_WorldNormal);
    vec3 v = normalize(tv_CameraPosition.xyz - v_WorldPosition);
    float facing = abs(dot(n, v));
    float glow = 0.25 + 0.75 * pow(1.0 - facing, 2.0);
    float alpha = clamp(glow * _Opacity * (1.0 - _Dissolve), 0.0, 1.0);
    fragColor = vec4(_Tint.rgb, alpha);
}
