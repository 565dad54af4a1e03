using System.Collections;

namespace Tolvy;

/// <summary>
/// A component with an enable switch and the frame callbacks. It runs only while enabled and its
/// object is active in the hierarchy. Services of its world are reached through protected properties.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    internal bool EnabledCalled;      // OnEnabled delivered and not yet matched by OnDisabled
    internal bool Started;
    internal bool Scheduled;          // in the world's running list (may be awaiting compaction)
    internal bool Running;            // should receive frame callbacks
    internal bool PendingStart;
    internal BehaviourSchedule.TypeTraits? Traits;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroyed) World.OnBehaviourSwitch(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Called each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called once, before the first frame callback this behaviour receives.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>The per-frame phase.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>The late phase, after every per-frame callback and resumed routine.</summary>
    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>
    /// Runs when settings are edited, after the engine has put every setting with a declared range
    /// back inside it: the place for rules that tie two settings together.
    /// </summary>
    protected internal virtual void OnSettingsEdited() { }

    protected internal virtual void OnPause(bool paused) { }

    protected internal virtual void OnFocus(bool focused) { }

    protected internal virtual void OnQuit() { }

    /// <summary>Tells the behaviour its settings were edited: declared ranges are applied, then its own hook runs.</summary>
    public void NotifySettingsEdited()
    {
        SettingRanges.Apply(this);
        OnSettingsEdited();
    }

    // ---- services ----

    protected GameClock Time => World.Time;

    protected Log Log => World.Log;

    protected Application Application => World.Application;

    protected RandomSource Random => World.Random;

    // ---- routines ----

    /// <summary>Runs <paramref name="body"/> up to its first wait now, then resumes it from the frame loop.</summary>
    protected Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    protected void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    protected void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- scene helpers ----

    protected SceneObject CreateObject(string name, Transform? parent = null) => new(World, name, parent);

    protected SceneObject Instantiate(SceneObject template, Transform? parent = null) => World.Instantiate(template, parent);

    protected void Destroy(SceneObject obj) => World.Destroy(obj);

    protected void Destroy(Component component) => World.Destroy(component);

    protected T? FindFirst<T>() where T : class => World.FindFirst<T>();
}
