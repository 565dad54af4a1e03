// A cloud form of the viewer's gallery, marched inside its box (-0.5..0.5 on each local axis) from
// where the view ray enters it: "_Steps" strides of "_StepLength" metres, stretched when they would
// not reach through. Drawn on the box's back faces, so it shows from inside the box too.

uniform mat4 tv_WorldToObject;
uniform float _FormKind;      // 0 towering cumulus, 1 anvil, 2 lenticular lens, 3 drifting sheet, 4 broken field
uniform float _FormNoise;     // how far the billows push the surface in and out, in local units

in vec3 v_WorldPosition;
out vec4 fragColor;

// 1 at the centre of an ellipsoid, 0 on its surface, below 0 outside.
float Blob(vec3 p, vec3 centre, vec3 radii)
{
    return 1.0 - length((p - centre) / radii);
}

// How far inside the form's body a local point lies (above 0 inside), before the billows.
float Body(vec3 p, vec3 world, int kind)
{
    float s;
    if (kind == 0)
    {
        // A cauliflower tower on a flat base, leaning a little as it climbs.
        s = Blob(p, vec3(0.0, -0.30, 0.0), vec3(0.40, 0.14, 0.38));
        s = max(s, Blob(p, vec3(0.05, -0.15, 0.02), vec3(0.34, 0.20, 0.33)));
        s = max(s, Blob(p, vec3(-0.06, 0.02, -0.03), vec3(0.29, 0.20, 0.29)));
        s = max(s, Blob(p, vec3(0.05, 0.18, 0.03), vec3(0.23, 0.18, 0.23)));
        s = max(s, Blob(p, vec3(-0.03, 0.32, 0.0), vec3(0.16, 0.14, 0.16)));
        s = max(s, Blob(p, vec3(0.22, -0.05, 0.06), vec3(0.16, 0.17, 0.16)));
        s = max(s, Blob(p, vec3(-0.20, -0.15, -0.08), vec3(0.17, 0.15, 0.17)));
        return min(s, (p.y + 0.42) * 6.0);
    }
    if (kind == 1)
    {
        // A narrow column under a flat, wide plate that streams out downwind (+x).
        s = Blob(p, vec3(-0.08, -0.30, 0.0), vec3(0.24, 0.14, 0.30));
        s = max(s, Blob(p, vec3(-0.06, -0.12, 0.0), vec3(0.19, 0.20, 0.24)));
        s = max(s, Blob(p, vec3(-0.04, 0.08, 0.0), vec3(0.16, 0.20, 0.20)));
        s = max(s, Blob(p, vec3(-0.02, 0.24, 0.0), vec3(0.15, 0.12, 0.18)));
        s = max(s, Blob(p, vec3(0.06, 0.36, 0.0), vec3(0.44, 0.07, 0.40)));
        s = max(s, Blob(p, vec3(0.28, 0.33, 0.02), vec3(0.22, 0.06, 0.30)));
        return min(s, min((p.y + 0.42) * 6.0, (0.45 - p.y) * 8.0));
    }
    if (kind == 2)
    {
        // Three smooth lenses stacked with clear gaps between them.
        s = Blob(p, vec3(0.0, -0.22, 0.0), vec3(0.48, 0.17, 0.46));
        s = max(s, Blob(p, vec3(0.02, 0.06, 0.01), vec3(0.40, 0.14, 0.38)));
        return max(s, Blob(p, vec3(0.03, 0.29, 0.0), vec3(0.28, 0.11, 0.27)));
    }
    vec2 edge = abs(p.xz) * 2.0;
    float sides = 1.0 - smoothstep(0.4, 1.0, max(edge.x, edge.y));
    if (kind == 3)
    {
        // A thin sheet torn into streaks along the wind, thinning towards its edges.
        float streaks = textureLod(_CloudNoise, world * vec3(0.3, 1.0, 1.0) / (_CloudShapeScale * 2.0), 0.0).r;
        return (streaks - 0.55) * 3.0 - abs(p.y) / 0.3 * 0.6 - (1.0 - sides);
    }
    // A field of separate heaps on one flat base: cellular noise over the ground plan peaks at each
    // heap's middle and sets its top, rounded into a dome.
    float heaps = textureLod(_CloudNoise, vec3(world.x, 0.0, world.z) / (_CloudShapeScale * 2.5) + vec3(0.4, 0.37, 0.2), 0.0).b;
    float top = -0.42 + pow(clamp((heaps - 0.45) / 0.35, 0.0, 1.0), 0.6) * 0.65 * sides;
    return min((p.y + 0.42) * 6.0, (top - p.y) * 3.0);
}

// Density 0..1 of the rounded shape: the body pushed in and out by the billows, zero outside the box.
float FormShape(vec3 p, vec3 world, int kind)
{
    if (any(greaterThan(abs(p), vec3(0.5)))) return 0.0;
    vec3 q = (world + _CloudWind.xyz * (tv_Time.x * _Wind)) / _CloudShapeScale;
    float billows = textureLod(_CloudNoise, q, 0.0).r + 0.5 * textureLod(_CloudNoise, q * 2.7 + 0.31, 0.0).r;
    return smoothstep(0.0, 0.25, Body(p, world, kind) + (billows - 0.75) * _FormNoise);
}

// The shape eroded near its surface by finer noise: ragged edges, billowed tops.
float FormDensity(vec3 p, vec3 world, int kind)
{
    float d = FormShape(p, world, kind);
    if (d <= 0.0 || d >= 0.9) return d;
    vec3 drift = _CloudWind.xyz * (tv_Time.x * 1.6 * _Wind);
    vec4 n = textureLod(_CloudNoise, (world + drift) / _CloudDetailScale, 0.0);
    float fine = n.g * 0.625 + n.b * 0.25 + n.a * 0.125;
    float erode = mix(fine, 1.0 - fine, clamp(p.y + 0.5, 0.0, 1.0)) * _CloudDetailStrength;
    return clamp(Remap(d, erode, 1.0, 0.0, 1.0), 0.0, 1.0);
}

void main()
{
    int kind = int(_FormKind + 0.5);
    vec3 eye = tv_CameraPosition.xyz;
    vec3 rayDir = normalize(v_WorldPosition - eye);
    vec3 origin = (tv_WorldToObject * vec4(eye, 1.0)).xyz;
    vec3 dir = (tv_WorldToObject * vec4(rayDir, 0.0)).xyz;
    vec2 span = BoxInterval(origin, dir);
    if (span.y <= span.x) discard;

    int steps = max(int(_Steps + 0.5), 1);
    float stride = max(_StepLength, (span.y - span.x) / float(steps));
    vec3 sunWorld = tv_SunDirection.xyz;
    vec3 sunLocal = (tv_WorldToObject * vec4(sunWorld, 0.0)).xyz;
    float cosTheta = dot(rayDir, sunWorld);
    float phase = mix(HenyeyGreenstein(cosTheta, 0.45), HenyeyGreenstein(cosTheta, -0.3), 0.45) * 12.566371;
    vec3 sun = tv_SunColor.rgb * _CloudSunIntensity;
    vec3 skyTop = mix(tv_SkyHorizonColor.rgb, tv_SkyZenithColor.rgb, 0.5);
    vec3 skyLow = mix(tv_SkyGroundColor.rgb, tv_SkyHorizonColor.rgb, 0.55);
    float jitter = StepJitter(gl_FragCoord.xy);

    float transmittance = 1.0;
    vec3 radiance = vec3(0.0);
    for (int i = 0; i < steps; i++)
    {
        float t = span.x + (float(i) + jitter) * stride;
        if (t >= span.y) break;
        vec3 p = origin + dir * t;
        vec3 world = eye + rayDir * t;
        float sigma = FormDensity(p, world, kind) * _CloudDensity;
        if (sigma <= 0.0) continue;

        // Towards the sun in two growing steps through the rounded shape: soft self-shadowing.
        float tau = FormShape(p + sunLocal * 25.0, world + sunWorld * 25.0, kind) * 50.0
                  + FormShape(p + sunLocal * 90.0, world + sunWorld * 90.0, kind) * 80.0;
        tau *= _CloudDensity;
        // Single scattering, then a softer, wider term for the light that scatters on inside.
        float light = phase * exp(-tau) + 0.9 * exp(-tau * 0.25);
        float h = clamp(p.y + 0.5, 0.0, 1.0);
        vec3 ambient = mix(skyLow, skyTop, h) * _CloudAmbient * (0.55 + 0.65 * h);

        float stepT = exp(-sigma * stride);
        radiance += transmittance * (sun * light + ambient) * (1.0 - stepT);
        transmittance *= stepT;
        if (transmittance < 0.01) break;
    }

    float alpha = 1.0 - transmittance;
    float haze = 1.0 - exp(-span.x / _CloudFogDistance);
    fragColor = vec4(mix(radiance, tv_SkyHorizonColor.rgb * alpha, haze), alpha);
}
