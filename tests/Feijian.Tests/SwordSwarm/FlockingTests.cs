using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class FlockingTests
{
    [Theory]
    [InlineData(0, 10f, 0f, 0f, 0f, -5f)]
    [InlineData(20, 0f, 10f, 5f, 0f, 0f)]
    [InlineData(40, -10f, 0f, 0f, 0f, 5f)]
    public void ReturnAtGameTimeZeroPutsTheSwordOnItsSlotMovingAlongTheTangent(int index, float x, float z, float vx, float vy, float vz)
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 80, configure: s =>
        {
            centre = s.centerPoint = s.World.CreateObject("Rider").Transform;
            s.heightOffset = 2f;
        });
        centre!.Position = new Vector3(3f, 4f, 5f);
        rig.Step(0f);

        var p = rig.Swarm.FlockPosition(index);
        Assert.Equal(3f + x, p.X, 4);
        Assert.Equal(4f + 2f + 1.3f * MathF.Sin(index * 2.399f), p.Y, 4);
        Assert.Equal(5f + z, p.Z, 4);
        Assert.Equal(p, rig.Swarm.SwordRoot(index).Position);
        var v = rig.Swarm.FlockVelocity(index);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(vz, v.Z, 4);
        // Turned to look along its velocity with world up.
        Assert.True(Vector3.Distance(Vector3.Normalize(v), rig.Swarm.SwordRoot(index).Forward) < 1e-4f);
    }

    [Fact]
    public void SlotAngleAdvancesWithGameTime()
    {
        var rig = SwarmRig.Create(swordCount: 4, configure: s => s.returnDelay = 0f);
        rig.Steps(25, 0.02f); // game time 0.5
        rig.Swarm.ResetCombatProjectiles();
        float theta = 0.5f * 5f / 10f;
        Assert.Equal(10f * MathF.Cos(theta), rig.Swarm.FlockPosition(0).X, 3);
        Assert.Equal(10f * MathF.Sin(theta), rig.Swarm.FlockPosition(0).Z, 3);
    }

    [Fact]
    public void FlockCirclesTheStillCentreNearTheRingWithoutFlyingApart()
    {
        var rig = SwarmRig.Create(swordCount: 80);
        rig.Steps(72 * 10, 1f / 72f);

        Assert.Equal(80, rig.Swarm.OrbitCount);
        float radius = rig.Swarm.MeanOrbitRadius;
        Assert.InRange(radius, 8.5f, 11.5f);
        for (int i = 0; i < 80; i++)
        {
            var v = rig.Swarm.FlockVelocity(i);
            Assert.True(v.Length() <= 24f + 1e-3f, $"sword {i} at {v.Length()} m/s");
            Assert.False(float.IsNaN(rig.Swarm.SwordRoot(i).Position.X));
        }
    }

    [Fact]
    public void FlockFollowsAMovingCentreWithALag()
    {
        var centre = default(Transform);
        var rig = SwarmRig.Create(swordCount: 40, configure: s => centre = s.centerPoint = s.World.CreateObject("Rider").Transform);
        rig.Step(1f / 72f);
        for (int f = 0; f < 72 * 6; f++)
        {
            centre!.Position += new Vector3(0f, 0f, 12f / 72f);
            rig.Step(1f / 72f);
        }
        Assert.InRange(rig.Swarm.LeaderVelocity.Z, 11.5f, 12.5f);
        var mean = Vector3.Zero;
        for (int i = 0; i < 40; i++) mean += rig.Swarm.FlockPosition(i);
        mean /= 40f;
        float lag = centre!.Position.Z - mean.Z;
        Assert.InRange(lag, 0.5f, 12f); // behind the rider, by less than a second of its travel
    }

    [Fact]
    public void MeanRadiusCountsOnlyFlockingSwords()
    {
        var rig = SwarmRig.Create(swordCount: 3, configure: s => s.volleySpacing = 0.01f);
        Assert.Equal(0f, rig.Swarm.MeanOrbitRadius); // before initialisation
        rig.Step(0f);
        Assert.Equal(10f, rig.Swarm.MeanOrbitRadius, 3);

        rig.NextVolleyDraws(3);
        Assert.True(rig.Swarm.TryFire(new Vector3(0f, 0f, 500f)));
        Assert.Equal(10f, rig.Swarm.MeanOrbitRadius, 3); // queued swords still flock
        rig.Step(0.02f);
        Assert.Equal(3, rig.Swarm.FlyingCount);
        Assert.Equal(0f, rig.Swarm.MeanOrbitRadius);
    }
}
