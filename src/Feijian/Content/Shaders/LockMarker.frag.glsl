// Lock marker, blended over everything so its red-orange holds on white clouds and bright sky: a
// ring hot in the middle of its width and soft at both edges (uv x across it), chevrons solid.
uniform vec4 _Color;
uniform float _Intensity;

in vec2 v_Uv;
out vec4 fragColor;

void main()
{
    float across = 1.0 - abs(v_Uv.x - 0.5) * 2.0;
    float glow = smoothstep(0.0, 0.6, across);
    vec3 color = mix(_Color.rgb, vec3(1.0, 0.9, 0.7), glow * glow * 0.35) * _Intensity;
    fragColor = vec4(color, glow * 0.95);
}
