namespace Tolvy.Audio;

/// <summary>What a device does with a playing voice this frame; the laws are applied already.</summary>
/// <param name="Gain">Final gain (volume, distance and blend).</param>
/// <param name="Pitch">Final playback rate (pitch and Doppler).</param>
/// <param name="Direction">Unit direction to the sound in listener space (x right, y up, z forward); straight ahead for 2D.</param>
public readonly record struct VoiceParameters(float Gain, float Pitch, Vector3 Direction)
{
    public static VoiceParameters Silent => new(0f, 1f, Vector3.UnitZ);
}
