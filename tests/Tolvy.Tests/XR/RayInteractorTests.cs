/*
 * Checks where a RayInteractor's ray starts and ends, when it counts as visible, and which
 * transform it starts from. One test walks a single hand through these states in order, so each
 * change builds on the one before.
 */
using System.Numerics;
using Tolvy.Mathematics;
using Tolvy.XR;

namespace Tolvy.Tests.XR;

public class RayInteractorTests
{
    [Fact]
    public void The_ray_runs_from_its_origin_along_the_origin_forward_and_shows_only_while_casting_far()
    {
        var world = TestWorlds.Create();
        var hand = world.CreateObject("Hand");
        var origin = world.CreateObject("Ray origin", hand.Transform);
        origin.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        // A yaw of 90 degrees turns forward from +z to +x. The origin's 0.05 ahead of the hand
        // thus becomes x = 1 + 0.05, and a length of 2 ends the ray at 3.05.
        hand.Transform.SetPositionAndRotation(new Vector3(1f, 1f, 0f), Rotation.Euler(0f, 90f, 0f));
        var ray = hand.AddComponent<RayInteractor>();

        Assert.Same(hand.Transform, ray.RayOriginTransform);
        ray.rayOrigin = origin.Transform;
        Assert.Same(origin.Transform, ray.RayOriginTransform);
        ray.rayLength = 2f;

        Assert.True(ray.HasFarCaster);
        Assert.True(ray.RayVisible);
        Assert.Equal(1.05f, ray.RayStart.X, 4);
        Assert.Equal(3.05f, ray.RayEnd.X, 4);
        Assert.Equal(0f, ray.RayEnd.Z, 4);

        ray.farCasting = false;
        Assert.False(ray.RayVisible);
        ray.farCasting = true;
        ray.Enabled = false;
        Assert.False(ray.RayVisible);

        // Once the chosen origin is destroyed, the ray falls back to the hand's own transform
        // instead of keeping a dead reference.
        world.Destroy(origin);
        Assert.Same(hand.Transform, ray.RayOriginTransform);
    }
}
