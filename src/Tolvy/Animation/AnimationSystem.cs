namespace Tolvy.Animation;

/// <summary>
/// Advances the world's enabled animators once per frame by the scaled frame time, after the
/// per-frame phase and routines, before the late phase.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly World world;
    private readonly List<Animator?> animators = new();
    private readonly List<Animator> unbound = new();
    private bool holes;

    internal AnimationSystem(World world) => this.world = world;

    /// <summary>Enabled animators.</summary>
    public int AnimatorCount { get; private set; }

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0) return;
        animator.SystemIndex = animators.Count;
        animators.Add(animator);
        AnimatorCount++;
    }

    /// <summary>
    /// An animator was made: its event receivers are found at the next frame, when its object has
    /// all its components, so a pooled character's first event in play looks nothing up.
    /// </summary>
    internal void Made(Animator animator) => unbound.Add(animator);

    internal void Remove(Animator animator)
    {
        int i = animator.SystemIndex;
        if (i < 0) return;
        animators[i] = null;
        animator.SystemIndex = -1;
        holes = true;
        AnimatorCount--;
    }

    public override void AfterFrame()
    {
        BindNewAnimators();
        float dt = world.Time.DeltaTime;
        // Animators enabled by an event handler join next frame; ones disabled leave a hole.
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Evaluate(dt); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, a); }
        }
        if (holes) Compact();
    }

    private void BindNewAnimators()
    {
        for (int i = 0; i < unbound.Count; i++)
        {
            var a = unbound[i];
            if (a.IsDestroyed) continue;
            try { a.BindEventReceivers(); }
            catch (Exception ex) when (!world.Options.RethrowExceptions) { world.ReportException(ex, a); }
        }
        unbound.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.SystemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = false;
    }
}
