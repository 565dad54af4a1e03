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
uniform float _CloudFogDistance;      // metres over which far clouds and the air between them melt into the sky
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

// The baked Perlin-Worley blend keeps to a narrow band (about 0.62..0.92): spread over 0..1, so the
// billows lift and sink the cloud tops by their whole amplitude.
float Billows(vec4 n)
{
    float worley = n.g * 0.625 + n.b * 0.25 + n.a * 0.125;
    return clamp((Remap(n.r, worley - 1.0, 1.0, 0.0, 1.0) - 0.62) / 0.3, 0.0, 1.0);
}

vec3 ShapeCoordinate(vec3 local, vec3 size)
{
    return (local * size + _CloudWind.xyz * (tv_Time.x * _Wind)) / _CloudShapeScale;
}

const float ShellDepth = 0.08;   // share of the layer's height over which a top thickens to full density
const float BaseDepth = 0.06;    // the same for the flat bases
const float TopRound = 0.75;     // tops above this height are rounded off under the box's top

// Height (0 bottom, 1 top of the box) of the cloud surface above a point: the coverage raises it,
// the billows push it up and down into domes, and it rounds off below the box's top instead of
// being cut flat there.
float CloudTop(float coverage, float billows)
{
    float top = coverage * 1.2 - 0.05 + (billows - 0.5) * 0.7;
    float over = max(top - TopRound, 0.0);
    return min(top, TopRound) + over / (1.0 + over / 0.22);
}

// The rounded shapes alone, 0..1: full density a shell below the local top and above the base,
// faded out at the sides. `below` is how far under the local top the point lies (local units).
float CloudShape(vec3 local, vec3 q, out float below)
{
    float h = local.y + 0.5;
    vec4 n = textureLod(_CloudNoise, q, 0.0);
    // The coarsest Worley layer (most of it 0.28..0.68) also sets the coverage, so clear lanes and
    // thick banks a kilometre and more across come with the same fetch.
    float coverage = clamp(_CloudCoverage * mix(0.6, 1.4, clamp((n.g - 0.28) / 0.4, 0.0, 1.0)), 0.0, 1.0);
    below = CloudTop(coverage, Billows(n)) - h;
    vec2 edge = abs(local.xz) * 2.0;
    float sideFade = 1.0 - smoothstep(1.0 - _CloudEdgeFade, 1.0, max(edge.x, edge.y));
    return clamp(below / ShellDepth, 0.0, 1.0) * clamp(h / BaseDepth, 0.0, 1.0) * sideFade;
}

// Full density: the shape eroded by finer noise near its surface. `detail` fades the erosion with
// distance, where it would only alias, and at 0 or below leaves it out.
float CloudDensity(vec3 local, vec3 size, vec3 q, float detail, out float below)
{
    float d = CloudShape(local, q, below);
    if (d <= 0.0) return 0.0;
    // Deep inside a cloud the erosion changes little: skip its fetch there.
    if (d < 0.75 && detail > 0.0)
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
// Outside the box the shape is empty, so the steps need no test for leaving it.
float SunOpticalDepth(vec3 local, vec3 sunLocal, vec3 size, float thickness)
{
    float near = thickness * 0.12;
    vec3 a = local + sunLocal * (near * 0.5);
    vec3 b = local + sunLocal * (near * 2.0);
    float below;
    float tau = CloudShape(a, ShapeCoordinate(a, size), below) * near;
    tau += CloudShape(b, ShapeCoordinate(b, size), below) * near * 2.0;
    return tau * _CloudDensity;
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

// The inverse of StridePower: where on the schedule (0..1) a share of the span lies.
float StrideRoot(float x, float p)
{
    return p == 2.0 ? sqrt(x) : pow(x, 1.0 / p);
}

const float InCloudStride = 15.0;   // metres of the first short stride, or a quarter of the long one taken back
const int TopSearchSteps = 1;   // fetches that narrow down where a ray meets a cloud's top

// Just before where the ray meets a cloud's top, somewhere between `lo`, in the clear (`bLo` under
// the top, negative, or 0 when not known), and `hi` in cloud (`bHi` under it): a false-position
// step on the shape alone, then the straight line through the two ends left. Without it the march
// would meet the top wherever a long stride happened to end, a different depth from pixel to pixel.
float ClearBeforeTop(float lo, float bLo, float hi, float bHi, vec3 origin, vec3 dir, vec3 size)
{
    for (int k = 0; k < TopSearchSteps; k++)
    {
        float m = mix(lo, hi, bLo < 0.0 ? clamp(bLo / (bLo - bHi), 0.1, 0.9) : 0.5);
        vec3 p = origin + dir * m;
        float b;
        CloudShape(p, ShapeCoordinate(p, size), b);
        if (b > 0.0) { hi = m; bHi = b; }
        else { lo = m; bLo = b; }
    }
    if (bLo >= 0.0) return lo;
    return max(lo, mix(lo, hi, bLo / (bLo - bHi)) - 0.5 * InCloudStride);
}

// Whether `left` passes of the march, standing at t, are more than the schedule's strides from t
// to the end need, with one to spare.
bool Spare(int left, float t, float tStart, float span, float growth, int steps)
{
    float scheduleLeft = float(steps) * (1.0 - StrideRoot(max(t - tStart, 0.0) / span, growth));
    return float(left) > scheduleLeft + 1.0;
}

struct MarchResult
{
    vec4 color;         // premultiplied radiance, alpha = 1 - transmittance
    float surfaceDepth; // eye depth where the cloud first becomes visible, NoCloudDepth if never
};

const float InCloudGrowth = 1.3;    // each short stride this much longer than the one before
const int InCloudStrides = 4;       // strides beyond the schedule's that the short ones may use
const float DetailFade = 8.0;       // erosion tiles out to where the erosion has faded: further, a reduced pixel spans its cells
const float ToneKnee = 0.6;   // cloud colour stays as lit up to here, brighter light rolls off towards 1

// A soft shoulder on the brightest channel, all three scaled alike so the hue holds: the sunward
// side keeps its gradations instead of clipping to a flat white.
vec3 ToneCurve(vec3 c)
{
    float m = max(max(c.r, c.g), c.b);
    if (m <= ToneKnee) return c;
    float rolled = ToneKnee + (1.0 - ToneKnee) * (1.0 - exp(-(m - ToneKnee) / (1.0 - ToneKnee)));
    return c * (rolled / m);
}

// The sky's own colour where the haze meets it: its gradient and the sun's glow, as the sky draws
// them, with rays below the horizon taken at the horizon.
vec3 HazeColor(vec3 rayDir)
{
    vec3 level = vec3(rayDir.x, max(rayDir.y, 0.0), rayDir.z);
    float c = dot(level, tv_SunDirection.xyz) * inversesqrt(max(dot(level, level), 1e-8));
    float glow = pow(max(c, 0.0), tv_SunDisc.z) * tv_SunDisc.y;
    return mix(tv_SkyHorizonColor.rgb, tv_SkyZenithColor.rgb, sqrt(level.y)) + tv_SunColor.rgb * glow;
}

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
    float rayEnd = min(span.y, sceneDistance);
    float tEnd = min(rayEnd, tStart + _CloudMaxDistance);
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

    // Strides grow with distance (t ~ s^p over `steps` strides): fine detail near the rider, long
    // strides towards the horizon. A stride that lands in cloud is taken back, and the march goes on
    // from the last sample in the clear in short strides, so a dense top is integrated through its
    // first tens of metres wherever along a long stride it begins. One sample per pass of the loop
    // keeps neighbouring rays in step.
    float span01 = tEnd - tStart;
    float invSteps = 1.0 / float(steps);
    float growth = StrideExponent(span01, steps);
    float transmittance = 1.0;
    vec3 radiance = vec3(0.0);
    float firstHit = -1.0;
    // The jitter moves where the first stride ends, not where the march begins: the air in front of
    // it is integrated too, which matters when the rider is inside a cloud.
    float s = jitter;       // where the march stands on the schedule, in strides
    float t = tStart;
    float clear = t;        // the last sample known to lie outside cloud
    float clearBelow = 0.0; // how far under the top that sample lay (0: not known)
    float inCloud = 0.0;    // the short stride near and inside cloud, 0 on the schedule
    float found = 0.0;      // where the stride taken back found cloud
    bool wasClear = true;   // the sample before lay outside cloud

    int passes = steps + InCloudStrides;
    for (int i = 0; i < passes; i++)
    {
        if (t >= tEnd) break;
        // The short strides spend only the passes the schedule can spare: once the rest of the ray
        // needs every pass left, back onto the schedule, so a ray that skims a ridge still reaches
        // the clouds behind it instead of stopping half way and letting the ground show through.
        if (inCloud > 0.0 && !Spare(passes - i, t, tStart, span01, growth, steps))
        {
            inCloud = 0.0;
            s = StrideRoot((t - tStart) / span01, growth) * float(steps);
        }
        float next;
        if (inCloud > 0.0)
        {
            next = t + inCloud;
            // Even strides up to the cloud, growing ones inside it.
            if (!wasClear) inCloud *= InCloudGrowth;
        }
        else
        {
            s += 1.0;
            next = tStart + span01 * StridePower(min(s * invSteps, 1.0), growth);
        }
        next = min(next, tEnd);
        float dt = next - t;
        float x = t + 0.5 * dt;
        vec3 p = origin + dir * x;
        vec3 q = ShapeCoordinate(p, size);
        float below;
        // Behind the first few tens of metres of cloud the erosion barely shows: left out there.
        float detail = transmittance > 0.3 ? 1.0 - t / (_CloudDetailScale * DetailFade) : 0.0;
        float sigma = CloudDensity(p, size, q, detail, below);
        if (below > 0.0 && inCloud == 0.0 && dt > InCloudStride)
        {
            // A long stride into cloud: taken back to just before the cloud's top when the sample
            // before was in the clear, wherever along the stride the top lies, and on from there in
            // short strides.
            found = x;
            if (wasClear) t = ClearBeforeTop(clear, clearBelow, x, below, origin, dir, size);
            if (Spare(passes - i - 1, t, tStart, span01, growth, steps))
            {
                inCloud = max(InCloudStride, dt * 0.25);
                continue;
            }
            // No pass to spare for them: the rest of the stride at the density its middle found,
            // lit where it begins, near the top, not deep in the shade wherever the middle fell.
            dt = next - t;
            p = origin + dir * t;
            below = min(below, ShellDepth);
        }
        wasClear = below <= 0.0;
        if (wasClear)
        {
            clear = x;
            clearBelow = below;
            // Out of the shape into clear air again: back onto the schedule where the march stands.
            if (inCloud > 0.0 && x > found)
            {
                inCloud = 0.0;
                s = StrideRoot((next - tStart) / span01, growth) * float(steps);
            }
        }
        if (sigma > 0.0)
        {
            float h = p.y + 0.5;
            float tau = SunOpticalDepth(p, sunLocal, size, thickness);
            float light = dot(phases, exp(-tau * vec3(1.0, 0.35, 0.1225)));
            float powder = 1.0 - exp(-sigma * 40.0);
            light *= mix(1.0, powder, powderAmount);
            // Sky light from above reaches the tops and their flanks and, diffused, the bases under
            // thin cloud; light from below reaches the bases. Deeper inside, the cloud around shuts
            // both out.
            float fromAbove = mix(0.2, 1.0, 1.0 / (1.0 + below * thickness / 70.0));
            float fromBelow = mix(0.45, 1.0, exp(-h * thickness / 90.0));
            vec3 ambient = (skyTop * fromAbove + skyLow * fromBelow * 0.6) * _CloudAmbient * 0.7;
            vec3 scatter = sun * light + ambient;

            float stepT = exp(-sigma * dt);
            radiance += transmittance * scatter * (1.0 - stepT);
            transmittance *= stepT;
            if (firstHit < 0.0 && transmittance < 0.985) firstHit = t;
            if (transmittance < 0.01) break;
        }
        t = next;
    }

    float alpha = 1.0 - transmittance;
    vec3 haze = HazeColor(rayDir);
    vec3 color = ToneCurve(radiance / max(alpha, 1e-4)) * alpha;
    if (firstHit >= 0.0)
    {
        result.surfaceDepth = EyeDepthAlong(rayDir, firstHit);
        // Far banks melt into the haze.
        color = mix(color, haze * alpha, 1.0 - exp(-firstHit / _CloudFogDistance));
    }
    // The air of the layer between the clouds hazes too, over the whole ray through it, so the
    // lanes and the far edge of the sea fade into the sky instead of ending in a line.
    float air = (1.0 - alpha) * (1.0 - exp(-rayEnd / _CloudFogDistance));
    result.color = vec4(color + haze * air, alpha + air);
    return result;
}

// Per-pixel offset of the first step, so few steps show fine grain instead of bands: interleaved
// gradient noise, whose every small neighbourhood holds offsets spread evenly over 0..1, so the
// composite's small filter averages them into a smooth march, moved on every frame.
float StepJitter(vec2 pixel)
{
    vec2 p = pixel + 5.588238 * mod(tv_Time.w, 64.0);
    return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
}

// The scene-depth texel a reduced pixel was marched against (both passes must agree on it).
ivec2 SceneTexelOfLow(ivec2 low, vec2 lowSize, ivec2 depthSize)
{
    vec2 centre = (vec2(low) + 0.5) * vec2(depthSize) / lowSize;
    return clamp(ivec2(floor(centre)), ivec2(0), depthSize - 1);
}
