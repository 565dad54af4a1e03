namespace Tolvy;

/// <summary>
/// An engine service that hooks the frame outside the behaviours: devices update at the frame's
/// start, the render pipeline renders, capture requests run at the very end.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>Before the per-frame phase: input and XR devices update here.</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the per-frame phase and routines, before the late phase: animation evaluates here.</summary>
    public virtual void AfterFrame() { }

    /// <summary>After the before-render callbacks: cameras render here.</summary>
    public virtual void Render() { }

    /// <summary>After deferred destruction: screenshots and other end-of-frame work.</summary>
    public virtual void EndFrame() { }

    /// <summary>The world is shutting down.</summary>
    public virtual void Shutdown() { }
}
