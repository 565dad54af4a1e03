namespace Tolvy.Animation;

/// <summary>A layer of states; the layer plays one state at a time (two while cross-fading).</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public int Index { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Where the layer starts and where a rebind returns it; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && value.Layer != this)
                throw new ArgumentException($"State '{value.FullPath}' belongs to another layer than '{Name}'.", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Layer '{Name}': a state needs a name.", nameof(name));
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip, speed);
        states.Add(state);
        defaultState ??= state;
        Controller.BindingVersion++;
        return state;
    }

    /// <summary>The state with that full-path or short-name hash, or null.</summary>
    public AnimatorState? FindState(int hash)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Matches(hash)) return states[i];
        return null;
    }

    public override string ToString() => Name;
}
