// Pass 0: marches the volume at reduced resolution, stopping at the scene, into two targets:
// premultiplied cloud colour with alpha = 1 - transmittance, and the cloud's surface eye depth.

in vec2 uv;
layout(location = 0) out vec4 outColor;
layout(location = 1) out vec4 outDepth;

void main()
{
    ivec2 depthSize = textureSize(_CloudSceneDepth, 0);
    // The reduced size from the interpolant's slope: exact, and the composite finds the same texel.
    vec2 lowSize = floor(1.0 / vec2(abs(dFdx(uv.x)), abs(dFdy(uv.y))) + 0.5);
    ivec2 lowPixel = ivec2(gl_FragCoord.xy);
    float depth = texelFetch(_CloudSceneDepth, SceneTexelOfLow(lowPixel, lowSize, depthSize), 0).r;

    vec3 rayDir = ViewRay(uv);
    MarchResult r = MarchClouds(rayDir, SceneDistance(depth, rayDir), int(_Steps + 0.5), StepJitter(gl_FragCoord.xy));
    outColor = r.color;
    outDepth = vec4(r.surfaceDepth, 0.0, 0.0, 1.0);
}
