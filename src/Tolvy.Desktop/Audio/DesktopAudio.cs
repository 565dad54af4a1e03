using Tolvy.Audio;

namespace Tolvy.Desktop.Audio;

/// <summary>Puts the desktop's sound output behind a world's audio.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Opens OpenAL Soft on the default output and makes it the world's audio device. Without an
    /// output device the world keeps its null device, after one warning in its log.
    /// </summary>
    public static IAudioDevice Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var device = OpenAlAudioDevice.TryOpen(out string failure);
        if (device is null)
        {
            world.Log.Warning($"Audio: {failure}; sound is off (null device).");
            return world.Audio.Device;
        }
        world.Audio.SetDevice(device);
        return device;
    }
}
