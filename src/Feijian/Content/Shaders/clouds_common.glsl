// Shared by both cloud passes: the volume's density field, its lighting and the ray march.
// The volume is the unit cube (-0.5..0.5 on each axis) of the volume object's local space.

uniform sampler2D _CloudSceneDepth;
uniform sampler3D _CloudNoise;        // r: Perlin-Worley, g/b/a: Worley fbm at rising frequency
uniform mat4 _VolumeWorldToLocal;
uniform float _Steps;
uniform float _StepLength;            // metres of the march's first step; 0 keeps quadratic strides
uniform float _Wind;                  // share of _CloudWind the clouds drift with: 1 as set, 0 still

uniform float _CloudCoverage;         // 0..1: share of the sky the layer covers
uniform float _CloudDensity;          // extinction per metre at full density
uniform float _CloudShapeScale;       // metres per tile of the shape noise
uniform float _CloudDetailScale;      // metres per tile of the erosion noise
uniform float _CloudDetailStrength;   // how much the edges are eroded
uniform vec4 _CloudWind;              // xyz: metres per second in volume space
uniform float _CloudAmbient;          // strength of the sky light
uniform float _CloudSunIntensity;     // multiplies the scene's sun colour
uniform float _CloudFogDistance;      // metres over which far clouds melt into the horizon
uniform float _CloudMaxDistance;      // the march ends this far along the ray
uniform float _CloudEdgeFade;         // share of each horizontal half-extent that fades out

const float NoCloudDepth = 65000.0;   // fits both surface-depth formats (32- and 16-bit float)
const float SkyDistance = 1.0e6;

float Remap(float v, float a, float b, float c, float d)
{
    return c + (v - a) / (b - a) * (d - c);
}

// Metres per local unit on each volume axis: the inverse lengths of the world-to-local rows.
vec3 VolumeSize()
{
    mat4 m = _VolumeWorldToLocal;
    return 1.0 / vec3(
        length(vec3(m[0][0], m[1][0], m[2][0])),
        length(vec3(m[0][1], m[1][1], m[2][1])),
        length(vec3(m[0][2], m[1][2], m[2][2])));
}

// Distance along a unit world ray to the scene surface behind a depth-buffer value (sky: very far).
float SceneDistance(float depth, vec3 rayDir)
{
    if (depth >= 0.999999) return SkyDistance;
    vec3 forward = vec3(tv_MatrixV[0][2], tv_MatrixV[1][2], tv_MatrixV[2][2]);
    return LinearEyeDepth(depth) / max(dot(rayDir, forward), 1e-4);
}

float EyeDepthAlong(vec3 rayDir, float t)
{
    vec3 forward = vec3(tv_MatrixV[0][2], tv_MatrixV[1][2], tv_MatrixV[2][2]);
    return t * dot(rayDir, forward);
}

vec3 ViewRay(vec2 uv)
{
    vec3 far = WorldPositionFromDepth(uv, 1.0);
    return normalize(far - tv_CameraPosition.xyz);
}

// Entry and exit along the local ray o + t d, t in world metres; exit < entry means a miss.
vec2 BoxInterval(vec3 o, vec3 d)
{
    vec3 safe = vec3(abs(d.x) < 1e-9 ? 1e-9 : d.x, abs(d.y) < 1e-9 ? 1e-9 : d.y, abs(d.z) < 1e-9 ? 1e-9 : d.z);
    vec3 inv = 1.0 / safe;
    vec3 t0 = (vec3(-0.5) - o) * inv;
    vec3 t1 = (vec3(0.5) - o) * inv;
    vec3 lo = min(t0, t1);
    vec3 hi = max(t0, t1);
    return vec2(max(max(lo.x, lo.y), max(lo.z, 0.0)), min(min(hi.x, hi.y), hi.z));
}

// Cumulus profile over the layer's height (0 bottom, 1 top): flat-ish bases, rounded tops.
float HeightProfile(float h)
{
    float bottom = clamp(Remap(h, 0.0, 0.14, 0.0, 1.0), 0.0, 1.0);
    float top = clamp(Remap(h, 0.38, 1.0, 1.0, 0.0), 0.0, 1.0);
    return bottom * top * top * (3.0 - 2.0 * top);
}

// Coverage of the layer around a point: much coarser than the shapes, so clear lanes and thick
// banks alternate over kilometres. It changes slowly enough to be shared by the light samples.
float CloudCoverageAt(vec3 q)
{
    float patches = textureLod(_CloudNoise, q * 0.173 + vec3(0.31, 0.17, 0.73), 0.0).r;
    return clamp(_CloudCoverage * mix(0.55, 1.35, patches), 0.0, 1.0);
}

vec3 ShapeCoordinate(vec3 local, vec3 size)
{
    return (local * size + _CloudWind.xyz * (tv_Time.x * _Wind)) / _CloudShapeScale;
}

// The rounded shapes alone: base noise, height profile, fade at the sides, cut by the coverage.
float CloudShape(vec3 local, vec3 q, float coverage)
{
    vec4 shape = textureLod(_CloudNoise, q, 0.0);
    float worley = shape.g * 0.625 + shape.b * 0.25 + shape.a * 0.125;
    float base = Remap(shape.r, worley - 1.0, 1.0, 0.0, 1.0);
    vec2 edge = abs(local.xz) * 2.0;
    float sideFade = 1.0 - smoothstep(1.0 - _CloudEdgeFade, 1.0, max(edge.x, edge.y));
    float d = base * HeightProfile(local.y + 0.5) * sideFade;
    return clamp(Remap(d, 1.0 - coverage, 1.0, 0.0, 1.0), 0.0, 1.0) * coverage;
}

// Full density: the shape eroded by finer noise near its surface. `detail` fades the erosion with
// distance, where it would only alias.
float CloudDensity(vec3 local, vec3 size, vec3 q, float coverage, float detail)
{
    float d = CloudShape(local, q, coverage);
    if (d <= 0.0) return 0.0;
    // Deep inside a cloud the erosion changes little: skip its fetch there.
    if (d < 0.75)
    {
        float h = local.y + 0.5;
        vec3 r = (local * size + _CloudWind.xyz * (tv_Time.x * 1.6 * _Wind)) / _CloudDetailScale;
        vec4 n = textureLod(_CloudNoise, r, 0.0);
        float fine = n.g * 0.625 + n.b * 0.25 + n.a * 0.125;
        // Wispy, dragged edges low in the layer; billows near the tops.
        float erode = mix(fine, 1.0 - fine, clamp(h * 3.0, 0.0, 1.0)) * _CloudDetailStrength * detail;
        d = clamp(Remap(d, erode, 1.0, 0.0, 1.0), 0.0, 1.0);
    }
    return d * _CloudDensity;
}

float HenyeyGreenstein(float cosTheta, float g)
{
    float g2 = g * g;
    return (1.0 - g2) / (12.566371 * pow(max(1.0 + g2 - 2.0 * g * cosTheta, 1e-4), 1.5));
}

// Optical depth towards the sun in two growing steps, shapes only: enough for soft self-shadowing.
float SunOpticalDepth(vec3 local, vec3 sunLocal, vec3 size, float coverage, float thickness)
{
    float tau = 0.0;
    float dist = 0.0;
    float stepLength = thickness * 0.12;
    for (int i = 1; i <= 2; i++)
    {
        float dt = stepLength * float(i);
        vec3 p = local + sunLocal * (dist + dt * 0.5);
        dist += dt;
        if (any(greaterThan(abs(p), vec3(0.5)))) break;
        tau += CloudShape(p, ShapeCoordinate(p, size), coverage) * _CloudDensity * dt;
    }
    return tau;
}

// The exponent p of the march's strides (t ~ s^p over `steps` steps) that makes the first step
// _StepLength metres long: nearly even strides through a short span, growing ones to the horizon.
float StrideExponent(float span, int steps)
{
    if (_StepLength <= 0.0) return 2.0;
    return clamp(log(span / _StepLength) / log(max(float(steps), 2.0)), 1.0, 4.0);
}

// s^p for the march: the square without a pow when the strides are quadratic.
float StridePower(float s, float p)
{
    return p == 2.0 ? s * s : pow(s, p);
}

struct MarchResult
{
    vec4 color;         // premultiplied radiance, alpha = 1 - transmittance
    float surfaceDepth; // eye depth where the cloud first becomes visible, NoCloudDepth if never
};

// Integrates the volume along one view ray up to `sceneDistance` in `steps` steps.
MarchResult MarchClouds(vec3 rayDir, float sceneDistance, int steps, float jitter)
{
    MarchResult result;
    result.color = vec4(0.0);
    result.surfaceDepth = NoCloudDepth;

    vec3 origin = (_VolumeWorldToLocal * vec4(tv_CameraPosition.xyz, 1.0)).xyz;
    vec3 dir = (_VolumeWorldToLocal * vec4(rayDir, 0.0)).xyz;
    vec2 span = BoxInterval(origin, dir);
    float tStart = span.x;
    float tEnd = min(min(span.y, sceneDistance), tStart + _CloudMaxDistance);
    if (tEnd <= tStart) return result;

    vec3 size = VolumeSize();
    float thickness = size.y;
    // Local units per world metre towards the sun, like `dir` for the view ray.
    vec3 sunLocal = (_VolumeWorldToLocal * vec4(tv_SunDirection.xyz, 0.0)).xyz;
    float cosTheta = dot(rayDir, tv_SunDirection.xyz);
    // Three scattering orders, each weaker, softer and more isotropic, so cores do not go black.
    vec3 phases = vec3(
        mix(HenyeyGreenstein(cosTheta, 0.45), HenyeyGreenstein(cosTheta, -0.3), 0.45),
        mix(HenyeyGreenstein(cosTheta, 0.225), HenyeyGreenstein(cosTheta, -0.15), 0.45),
        mix(HenyeyGreenstein(cosTheta, 0.11), HenyeyGreenstein(cosTheta, -0.075), 0.45)) * vec3(1.0, 0.6, 0.36) * 12.566371;
    vec3 sun = tv_SunColor.rgb * _CloudSunIntensity;
    // Looking away from the sun the thin edges darken and the cores glow; towards it the edges shine.
    float powderAmount = 0.3 - 0.3 * cosTheta;
    vec3 skyTop = mix(tv_SkyHorizonColor.rgb, tv_SkyZenithColor.rgb, 0.5);
    vec3 skyLow = mix(tv_SkyGroundColor.rgb, tv_SkyHorizonColor.rgb, 0.55);

    // Steps grow with distance (t ~ s^p): fine detail near the rider, long strides towards the horizon.
    float span01 = tEnd - tStart;
    float invSteps = 1.0 / float(steps);
    float growth = StrideExponent(span01, steps);
    float transmittance = 1.0;
    vec3 radiance = vec3(0.0);
    float firstHit = -1.0;
    float front = StridePower(jitter * invSteps, growth);

    for (int i = 0; i < steps; i++)
    {
        // Each step's far end is the next one's near end: one power per step.
        float back = StridePower(min((float(i) + 1.0 + jitter) * invSteps, 1.0), growth);
        float t = tStart + span01 * front;
        float dt = span01 * (back - front);
        front = back;
        vec3 p = origin + dir * (t + 0.5 * dt);
        vec3 q = ShapeCoordinate(p, size);
        float coverage = CloudCoverageAt(q);
        float sigma = CloudDensity(p, size, q, coverage, exp(-t / (_CloudDetailScale * 40.0)));
        if (sigma > 0.0)
        {
            float h = p.y + 0.5;
            float tau = SunOpticalDepth(p, sunLocal, size, coverage, thickness);
            float light = dot(phases, exp(-tau * vec3(1.0, 0.35, 0.1225)));
            float powder = 1.0 - exp(-2.0 * sigma * thickness * 0.08);
            light *= mix(1.0, powder, powderAmount);
            vec3 ambient = mix(skyLow, skyTop, h) * _CloudAmbient * (0.45 + 0.55 * h);
            vec3 scatter = sun * light + ambient;

            float stepT = exp(-sigma * dt);
            radiance += transmittance * scatter * (1.0 - stepT);
            transmittance *= stepT;
            if (firstHit < 0.0 && transmittance < 0.985) firstHit = t;
            if (transmittance < 0.01) break;
        }
    }

    float alpha = 1.0 - transmittance;
    if (firstHit >= 0.0)
    {
        result.surfaceDepth = EyeDepthAlong(rayDir, firstHit);
        // Far banks melt into the horizon haze.
        float haze = 1.0 - exp(-max(firstHit, 0.0) / _CloudFogDistance);
        radiance = mix(radiance, tv_SkyHorizonColor.rgb * alpha, haze);
    }
    result.color = vec4(radiance, alpha);
    return result;
}

// Per-pixel offset of the first step, so few steps show fine grain instead of bands. An integer
// hash: gradient-style noise leaves diagonal streaks once the reduced image is enlarged.
float StepJitter(vec2 pixel)
{
    uvec2 v = uvec2(pixel);
    uint h = v.x * 1664525u + v.y * 1013904223u;
    h ^= h >> 16; h *= 2246822519u; h ^= h >> 13; h *= 3266489917u; h ^= h >> 16;
    return float(h & 0xFFFFu) / 65536.0;
}

// The scene-depth texel a reduced pixel was marched against (both passes must agree on it).
ivec2 SceneTexelOfLow(ivec2 low, vec2 lowSize, ivec2 depthSize)
{
    vec2 centre = (vec2(low) + 0.5) * vec2(depthSize) / lowSize;
    return clamp(ivec2(floor(centre)), ivec2(0), depthSize - 1);
}
