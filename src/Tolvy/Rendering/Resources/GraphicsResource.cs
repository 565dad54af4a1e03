namespace Tolvy.Rendering;

/// <summary>
/// Data that a graphics device keeps a copy of (mesh buffers, textures, compiled shader passes).
/// <see cref="Version"/> rises with every change, so the pipeline uploads again only what changed.
/// A resource belongs to one device at a time: the one that uploaded it.
/// </summary>
public abstract class GraphicsResource : IDisposable
{
    protected GraphicsResource(string name) => Name = name ?? string.Empty;

    public string Name { get; set; }

    /// <summary>Rises whenever the content changes; starts at 1.</summary>
    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    /// <summary>The device's own state for this resource (buffers, texture ids, programs); null until uploaded.</summary>
    public object? DeviceData { get; set; }

    /// <summary>The <see cref="Version"/> the device last uploaded; 0 when it holds nothing.</summary>
    public int DeviceVersion { get; set; }

    /// <summary>The device holding this resource, set when the pipeline uploads it.</summary>
    public IGraphicsDevice? Device { get; internal set; }

    /// <summary>True when the device holds the current content.</summary>
    public bool IsUploaded => Device is not null && DeviceVersion == Version;

    protected void MarkChanged() => Version++;

    /// <summary>Frees the device copy; the resource stays usable and is uploaded again at its next use.</summary>
    public void ReleaseDeviceCopy()
    {
        var device = Device;
        if (device is not null) device.Release(this);
        DeviceData = null;
        DeviceVersion = 0;
        Device = null;
    }

    /// <summary>Frees the device copy for good; using the resource afterwards is an error.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        ReleaseDeviceCopy();
        IsDisposed = true;
        OnDisposed();
    }

    protected virtual void OnDisposed() { }

    internal void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException(GetType().Name, $"{GetType().Name} '{Name}' has been disposed.");
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
