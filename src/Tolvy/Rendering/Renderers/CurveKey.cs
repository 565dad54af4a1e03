namespace Tolvy.Rendering;

/// <summary>A curve value at a time with the slopes arriving at and leaving it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
