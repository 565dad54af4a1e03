using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;

/// <summary>
/// The marker on the locked enemy: sits on its aim point after the enemies have moved and never
/// shrinks below a minimum angular size at the player camera.
/// </summary>
[ExecutionOrder(220)]
public sealed class EnemyLockMarker : Behaviour
{
    public const float MinimumScale = 3.5f;

    // Span used when there is no camera to measure from.
    private const float DefaultSpan = 60f;

    /// <summary>The lock that created this marker.</summary>
    public EnemyTargetLock? owner;

    /// <summary>Degrees one scale unit keeps at the camera once the marker is past its minimum size.</summary>
    [Range(0.5, 5)] public float minimumAngularSize = 2.2f;

    protected override void OnLateFrame() => Refresh();

    /// <summary>Places and scales the marker on the locked enemy, or hides it when there is none.</summary>
    public void Refresh()
    {
        var target = owner.Exists() ? owner!.LockedTarget : null;
        if (target is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        Vector3 position = target.TargetAimPoint;
        Transform.Position = position;
        float span = DefaultSpan;
        var game = owner!.game;
        if (game.Exists() && game!.playerCamera.Exists())
            span = 2f * Vector3.Distance(position, game.playerCamera!.Transform.Position);
        float size = ScaleFor(span, minimumAngularSize);
        Transform.LocalScale = new Vector3(size);
    }

    /// <summary>Uniform scale for a span (twice the camera distance) and an angle in degrees.</summary>
    internal static float ScaleFor(float span, float angleDegrees)
        => MathF.Max(MinimumScale, span * MathF.Tan(0.5f * angleDegrees * Maths.Deg2Rad));
}
