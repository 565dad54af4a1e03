namespace Tolvy.XR;

/// <summary>An XR display: whether it is running and the refresh rate it reports, if any.</summary>
public sealed class XRDisplaySubsystem
{
    public XRDisplaySubsystem(string name, float? refreshRate = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A display needs a name.", nameof(name));
        Name = name;
        RefreshRate = refreshRate;
    }

    public string Name { get; }

    public bool Running { get; private set; }

    /// <summary>Reported refresh rate in hertz; null when the display reports none.</summary>
    public float? RefreshRate { get; set; }

    public void Start() => Running = true;

    public void Stop() => Running = false;

    public bool TryGetDisplayRefreshRate(out float hertz)
    {
        hertz = RefreshRate ?? 0f;
        return RefreshRate.HasValue;
    }

    public override string ToString() => Name;
}
