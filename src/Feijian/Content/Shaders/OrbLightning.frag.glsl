// Orb lightning, premultiplied over the scene so it stays blue over white clouds. The core quad (second uv x = 0) draws the ball: a white-hot
// centre in a blue halo with a faint flickering corona; every bolt and fork segment (second uv x = 1)
// draws a glowing line across its width (uv x, 0.5 on the line) with its strength in the vertex alpha.
uniform vec4 _Color;
uniform float _Intensity;

in vec2 v_Uv;
in vec4 v_Color;
in float v_Kind;
out vec4 fragColor;

void main()
{
    vec3 color;
    float alpha;
    if (v_Kind < 0.5)
    {
        vec2 p = v_Uv * 2.0 - 1.0;
        float d2 = dot(p, p);
        float angle = atan(p.y, p.x);
        float t = tv_Time.x;
        float corona = pow(0.5 + 0.5 * sin(angle * 7.0 + t * 23.0) * sin(angle * 3.0 - t * 31.0), 4.0);
        float ball = exp(-d2 * 55.0);
        float halo = exp(-d2 * 7.0) * (0.3 + 0.25 * corona) * (1.0 - smoothstep(0.6, 1.0, d2));
        color = mix(_Color.rgb, vec3(1.0), ball) * (2.2 * ball + halo);
        alpha = clamp(0.9 * ball + 0.5 * halo, 0.0, 1.0);
    }
    else
    {
        float x = abs(v_Uv.x - 0.5) * 2.0;
        float line = exp(-x * x * 5.0);
        color = mix(v_Color.rgb, vec3(1.0), line * line) * line * v_Color.a * 1.8;
        alpha = clamp(line * v_Color.a * 0.6, 0.0, 1.0);
    }
    fragColor = vec4(color * _Intensity, alpha);
}
