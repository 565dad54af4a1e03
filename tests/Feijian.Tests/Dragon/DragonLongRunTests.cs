using System.Numerics;
using Tolvy.Mathematics;

namespace Feijian.Tests.Dragon;

public class DragonLongRunTests
{
    [Fact]
    public void Ten_minutes_in_a_moving_and_turning_area_keep_the_root_inside_every_frame_and_visit_waypoints()
    {
        var centre = new Vector3(-70f, -10f, 100f);
        var rig = DragonRig.Create(d => d.randomSeed = 31337, position: centre + new Vector3(30f, 5f, -40f), area: (centre, Quaternion.Identity));
        var area = rig.Area!;
        var d = rig.Dragon;
        const int frames = 72 * 60 * 10;
        int steepest = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i * DragonRig.Frame;
            // The area drifts about 1.5 m/s on a wandering path and turns up to 4 degrees a second.
            area.SetPositionAndRotation(
                centre + new Vector3(60f * MathF.Sin(0.02f * t), 12f * MathF.Sin(0.05f * t), 45f * MathF.Sin(0.031f * t + 1f)),
                Rotation.Euler(6f * MathF.Sin(0.04f * t), 80f * MathF.Sin(0.05f * t), 4f * MathF.Sin(0.07f * t)));
            rig.Frame72();
            Assert.True(d.IsInsideFlightVolume, $"outside the flight volume at {t:0.00} s: {rig.Root.Position}");
            if (MathF.Abs(MathF.Asin(Maths.Clamp(rig.Root.Forward.Y, -1f, 1f))) * Maths.Rad2Deg > d.maximumPitch + 1f) steepest++;
        }

        // Each waypoint lasts at most 12 s, so ten minutes visit at least 50.
        Assert.True(d.WaypointsVisited >= 50, $"{d.WaypointsVisited} waypoints in ten minutes");
        // The look-ahead turns it back in time: clamped moves stay rare even with the box moving.
        Assert.True(d.BoundaryCorrections < frames / 20, $"{d.BoundaryCorrections} clamped steps in {frames}");
        Assert.Equal(0, steepest);
        foreach (var joint in d.Joints)
        {
            var p = joint.bone.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{joint.bone.Name} at {p}");
            MathAssert.Finite(joint.bone.Rotation);
        }
        Assert.Equal(600f, d.ElapsedFlightTime, 0);
    }
}
