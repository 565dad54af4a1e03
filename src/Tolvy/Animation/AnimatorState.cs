namespace Tolvy.Animation;

/// <summary>A state of a controller layer: a clip played at a speed, known by its full-path and short-name hashes.</summary>
public sealed class AnimatorState
{
    private float speed = 1f;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed)
    {
        Layer = layer;
        Name = name;
        FullPath = layer.Name + "." + name;
        FullPathHash = StateHash.Of(FullPath);
        ShortNameHash = StateHash.Of(name);
        Clip = clip;
        Speed = speed;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    /// <summary>Layer name, a dot, then the state name: "Base Layer.Flight".</summary>
    public string FullPath { get; }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    /// <summary>The clip played; a state without one holds the layer's underlying pose.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            Layer.Controller.BindingVersion++;
        }
    }

    private AnimationClip? clip;

    /// <summary>Playback rate of this state, multiplied by the animator's speed.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"State '{FullPath}': speed must be finite.");
            speed = value;
        }
    }

    /// <summary>True for the state's full path or its short name.</summary>
    public bool Matches(int hash) => hash == FullPathHash || hash == ShortNameHash;

    public override string ToString() => FullPath;
}
