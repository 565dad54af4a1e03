using Tolvy;

/// <summary>
/// Sits on the animated tengu model, where the animator delivers clip events, and forwards the
/// attack clip's palm release to the enemy above it.
/// </summary>
public sealed class TenguAnimationEvents : Component
{
    private FighterEnemyAI? enemy;

    protected override void OnCreated()
    {
        enemy = GetComponentInParent<FighterEnemyAI>(includeInactive: true);
    }

    /// <summary>Handler of the "ReleaseRightPalm" event of the attack clip.</summary>
    public void ReleaseRightPalm()
    {
        if (enemy.Exists()) enemy!.ReleaseRightPalm();
    }
}
