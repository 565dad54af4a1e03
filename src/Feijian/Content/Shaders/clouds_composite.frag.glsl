// Pass 1: lays the reduced cloud image over the camera image. Each nearby reduced texel counts by
// its distance and by how well the scene depth it was marched against matches this pixel's; a
// texel whose cloud begins behind this pixel's surface adds nothing. Where the depths disagree (object
// silhouettes) the ray is marched again at full resolution when "_ReintegrateEdges" is 1.

uniform sampler2D _CloudColor;
uniform sampler2D _CloudDepth;
uniform vec4 _CloudLowSize;
uniform float _ReintegrateEdges;

in vec2 uv;
out vec4 fragColor;

const float EdgeThreshold = 0.1;   // relative eye-depth difference that marks a silhouette

float EyeDepthOf(float depth)
{
    return depth >= 0.999999 ? SkyDistance : LinearEyeDepth(depth);
}

void main()
{
    ivec2 depthSize = textureSize(_CloudSceneDepth, 0);
    ivec2 pixel = clamp(ivec2(gl_FragCoord.xy), ivec2(0), depthSize - 1);
    float depth = texelFetch(_CloudSceneDepth, pixel, 0).r;
    float eye = EyeDepthOf(depth);

    vec2 lowSize = _CloudLowSize.xy;
    ivec2 lowMax = ivec2(lowSize) - 1;
    vec2 lowPos = (vec2(pixel) + 0.5) * lowSize / vec2(depthSize) - 0.5;
    ivec2 centre = ivec2(floor(lowPos + 0.5));

    // A 3x3 neighbourhood of reduced texels, weighted by distance and by how well each texel's scene
    // depth matches this pixel's. The tent is broad enough that the march's jitter, spread evenly
    // over every small neighbourhood, averages out instead of showing as grain.
    vec4 sum = vec4(0.0);
    float weightSum = 0.0;
    float worst = 0.0;
    float nearestDiff = 1.0e30;
    vec4 nearest = vec4(0.0);
    for (int i = 0; i < 9; i++)
    {
        ivec2 low = clamp(centre + ivec2(i % 3 - 1, i / 3 - 1), ivec2(0), lowMax);
        vec2 offset = vec2(low) - lowPos;
        float spatial = exp(-dot(offset, offset) * 0.55);
        float marchedEye = EyeDepthOf(texelFetch(_CloudSceneDepth, SceneTexelOfLow(low, lowSize, depthSize), 0).r);
        vec4 cloud = texelFetch(_CloudColor, low, 0);
        float surface = texelFetch(_CloudDepth, low, 0).r;
        if (eye < surface) cloud = vec4(0.0);

        float diff = abs(eye - marchedEye) / max(min(eye, marchedEye), 1e-3);
        if (dot(offset, offset) < 1.0) worst = max(worst, diff);
        float w = spatial * exp(-diff * 24.0);
        sum += cloud * w;
        weightSum += w;
        if (diff < nearestDiff)
        {
            nearestDiff = diff;
            nearest = cloud;
        }
    }

    vec4 result = weightSum > 1e-6 ? sum / weightSum : nearest;
    if (worst > EdgeThreshold && _ReintegrateEdges > 0.5)
    {
        vec3 rayDir = ViewRay(uv);
        result = MarchClouds(rayDir, SceneDistance(depth, rayDir), int(_Steps + 0.5), StepJitter(gl_FragCoord.xy)).color;
    }
    fragColor = result;
}
