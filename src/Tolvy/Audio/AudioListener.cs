namespace Tolvy.Audio;

/// <summary>
/// Where sound is heard from: put it on the active camera. One listens at a time: the one enabled
/// last, falling back to the one before when it is disabled. Without a listener nothing is heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    internal Vector3 LastPosition;
    internal bool HasLastPosition;

    /// <summary>True while this is the listener the audio system uses.</summary>
    public bool IsActive => ReferenceEquals(World.Audio.Listener, this);

    protected internal override void OnEnabled() => World.Audio.AddListener(this);

    protected internal override void OnDisabled() => World.Audio.RemoveListener(this);
}
