using Tolvy.Animation;

namespace Tolvy;

public sealed partial class World
{
    private AnimationSystem? animation;

    /// <summary>The animators' frame step, made when the first animator is enabled.</summary>
    public AnimationSystem Animation => animation ??= AddSystem(new AnimationSystem(this));
}
