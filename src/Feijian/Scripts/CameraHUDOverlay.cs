/*
 * Copies four lens values from the gameplay camera to the HUD camera. It does so on enabling, in
 * the late phase and again just before rendering, so a lens change made after the late step still
 * reaches the same frame.
 */
using Tolvy;
using Tolvy.Rendering;

/// <summary>Keeps the HUD camera's lens (field of view, aspect, near and far planes) equal to the gameplay camera's.</summary>
[ExecutionOrder(300)]
public sealed class CameraHUDOverlay : Behaviour
{
    public Camera? gameplayCamera;

    public Camera? hudCamera;

    private readonly Action syncLens;

    /// <summary>
    /// Kept as one delegate so that OnDisabled unsubscribes the very instance OnEnabled subscribed.
    /// </summary>
    public CameraHUDOverlay() => syncLens = SyncLens;

    protected override void OnEnabled()
    {
        World.SubscribeBeforeRender(syncLens);
        SyncLens();
    }

    protected override void OnDisabled() => World.UnsubscribeBeforeRender(syncLens);

    protected override void OnLateFrame() => SyncLens();

    private void SyncLens()
    {
        if (IsDestroyed || gameplayCamera is not { IsDestroyed: false } source || hudCamera is not { IsDestroyed: false } target) return;
        target.FieldOfView = source.FieldOfView;
        target.Aspect = source.Aspect;
        target.NearClip = source.NearClip;
        target.FarClip = source.FarClip;
    }
}
