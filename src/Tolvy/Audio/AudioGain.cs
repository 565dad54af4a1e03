namespace Tolvy.Audio;

/// <summary>The distance, blend and Doppler laws sources are heard by; every device gets their result.</summary>
public static class AudioGain
{
    /// <summary>Speed of sound in air, metres per second.</summary>
    public const float SpeedOfSound = 343.3f;

    /// <summary>Gain of a fully 3D source at <paramref name="distance"/> metres from the listener.</summary>
    public static float Distance(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(0f, minDistance);
        float max = MathF.Max(min, maxDistance);
        float d = Maths.Clamp(distance, min, max);
        if (rolloff == AudioRolloff.Linear)
        {
            if (max <= min) return distance <= min ? 1f : 0f;
            return 1f - (d - min) / (max - min);
        }
        if (d <= 0f) return 1f;
        return min / d;
    }

    /// <summary>Spatial blend 0 is plain 2D sound at full gain, 1 fully 3D.</summary>
    public static float Blend(float distanceGain, float spatialBlend) => Maths.Lerp(1f, distanceGain, spatialBlend);

    /// <summary>
    /// Pitch factor of a source heard by a listener, both moving: above 1 while they close in.
    /// <paramref name="dopplerLevel"/> 0 gives exactly 1.
    /// </summary>
    public static float Doppler(Vector3 sourcePosition, Vector3 sourceVelocity, Vector3 listenerPosition, Vector3 listenerVelocity, float dopplerLevel)
    {
        if (dopplerLevel <= 0f) return 1f;
        var towardsListener = listenerPosition - sourcePosition;
        float distance = towardsListener.Length();
        if (distance <= Maths.Epsilon) return 1f;
        var u = towardsListener / distance;
        // Speeds along the line, capped below the speed of sound so the ratio stays finite.
        float limit = 0.95f * SpeedOfSound / dopplerLevel;
        float source = Maths.Clamp(Vector3.Dot(sourceVelocity, u), -limit, limit);
        float listener = Maths.Clamp(Vector3.Dot(listenerVelocity, u), -limit, limit);
        return (SpeedOfSound - dopplerLevel * listener) / (SpeedOfSound - dopplerLevel * source);
    }
}
