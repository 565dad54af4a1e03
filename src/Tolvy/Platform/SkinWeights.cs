namespace Tolvy.Platform;

/// <summary>How many bone weights per vertex skinning uses.</summary>
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
    Unlimited = 255,
}
