namespace Tolvy.Animation;

/// <summary>
/// The states an animator can play, in layers. Layer 0 is the base; a later layer overrides the bones
/// its clips key. Shared by every animator that uses it; playback state lives in the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>Rises when a layer or state is added or a state's clip changes.</summary>
    internal int BindingVersion { get; set; }

    public AnimatorLayer AddLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a layer needs a name.", nameof(name));
        var layer = new AnimatorLayer(this, name, layers.Count);
        layers.Add(layer);
        BindingVersion++;
        return layer;
    }

    public override string ToString() => Name;
}
