using Tolvy.Audio;

namespace Tolvy;

public sealed partial class World
{
    private AudioSystem? audio;

    /// <summary>The world's sound, on the null device until the host sets a real one.</summary>
    public AudioSystem Audio => audio ??= AddSystem(new AudioSystem(this));
}
