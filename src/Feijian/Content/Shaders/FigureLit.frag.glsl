// Lit figures and stone under the low sun: a sky-and-ground ambient, wrapped sun light so the
// shadowed side keeps its shape, a soft highlight, a warm rim where the sun grazes the silhouette,
// and haze towards the horizon colour with distance. "_Detail" adds weathered stone (mottling and
// fine cracks from object-space noise), "_Grout" draws paving joints on upward faces. "_Scales"
// draws overlapping scales from uv0 (one scale per unit, rows along v), shading each from the vertex
// colour at its root to that colour times "_ScaleRim" at its free edge; the vertex alpha picks the
// surface: 1 scales, 0.5 broad belly plates (a band every two units of v), 0 plain.
uniform vec4 _Color;
uniform float _Detail;
uniform float _DetailScale;
uniform float _Grout;
uniform float _Scales;
uniform vec4 _ScaleRim;
uniform float _Gloss;
uniform float _Rim;
uniform float _Haze;

in vec3 v_WorldPosition;
in vec3 v_WorldNormal;
in vec3 v_ObjectPosition;
in vec4 v_Color;
in vec2 v_Uv;
out vec4 fragColor;

float Fbm(vec3 p)
{
    return 0.55 * Noise(p) + 0.3 * Noise(p * 2.13 + 5.1) + 0.15 * Noise(p * 4.37 + 11.7);
}

// Where a point lies on the scale covering it: 0 at the scale's root, 1 at its free edge. Each row's
// scales hang one and a half rows towards +v; the row nearer the head lies on top.
float ScaleDepth(vec2 p)
{
    float row = floor(p.y);
    float y = p.y - row;
    float xa = fract(p.x + 0.5 * mod(row - 1.0, 2.0)) - 0.5;
    float reachA = 1.5 * sqrt(max(1.0 - 4.0 * xa * xa, 0.0));
    if (y + 1.0 < reachA) return (y + 1.0) / reachA;
    float xb = fract(p.x + 0.5 * mod(row, 2.0)) - 0.5;
    float reachB = 1.5 * sqrt(max(1.0 - 4.0 * xb * xb, 0.0));
    return clamp(y / max(reachB, 1e-3), 0.0, 1.0);
}

void main()
{
    vec3 n = normalize(v_WorldNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 toCamera = tv_CameraPosition.xyz - v_WorldPosition;
    float dist = length(toCamera);
    vec3 v = toCamera / max(dist, 1e-4);
    vec3 l = tv_SunDirection.xyz;

    vec3 albedo = _Color.rgb * v_Color.rgb;
    if (_Detail > 0.0)
    {
        vec3 p = v_ObjectPosition * _DetailScale;
        float mottle = Fbm(p);
        float crack = 1.0 - smoothstep(0.0, 0.012, abs(Noise(p * 0.45 + 3.3) - 0.5));
        albedo *= mix(1.0, (0.72 + 0.56 * mottle) * (1.0 - 0.3 * crack), _Detail);
    }
    if (_Grout > 0.0 && n.y > 0.8)
    {
        vec2 tile = abs(fract(v_ObjectPosition.xz / _Grout) - 0.5);
        float joint = smoothstep(0.47, 0.49, max(tile.x, tile.y));
        albedo *= 1.0 - 0.35 * joint;
    }

    if (_Scales > 0.0 && v_Color.a > 0.25)
    {
        float depth = v_Color.a < 0.75 ? fract(v_Uv.y * 0.5) : ScaleDepth(v_Uv);
        // Scales smaller than a pixel or two would shimmer: far off they blend into their mean shade.
        float size = max(fwidth(v_Uv.x), fwidth(v_Uv.y));
        float edge = mix(0.3, smoothstep(0.55, 0.97, depth), 1.0 - smoothstep(0.35, 0.8, size));
        albedo = mix(albedo * (1.08 - 0.12 * depth), albedo * _ScaleRim.rgb, edge * _Scales);
    }

    float hemisphere = n.y * 0.5 + 0.5;
    vec3 ambient = mix(tv_SkyGroundColor.rgb, tv_SkyZenithColor.rgb, hemisphere) * 0.45 + tv_AmbientColor.rgb * 0.55;
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), 32.0) * _Gloss;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * _Rim * (0.35 + 0.65 * max(dot(-v, l), 0.0));

    vec3 color = albedo * (ambient + tv_SunColor.rgb * wrap) + tv_SunColor.rgb * (highlight + rim);
    float haze = 1.0 - exp(-dist * _Haze);
    color = mix(color, tv_SkyHorizonColor.rgb, haze);
    fragColor = vec4(color, 1.0);
}
