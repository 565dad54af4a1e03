/*
 * Checks the lines and spheres that a dragon adds to the world's gizmos during a frame. Gizmos are
 * enabled first, then one frame is flown, and the buffers are read in drawing order: 12 edges of
 * the flight volume, 12 of the safe box, then the line to the waypoint. AssertBox checks each box
 * through IsCorner.
 */
using System.Numerics;
using EasternDragon;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.Tests.Dragon;

public class DragonGizmoTests
{
    // Every corner of a box of half size h, centred and turned as given, in world space.
    private static bool IsCorner(Vector3 p, Vector3 centre, Quaternion rotation, Vector3 h)
    {
        // The inverse rotation takes the point into the box's own frame, where a corner has the
        // half sizes as its absolute coordinates.
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(rotation));
        return MathF.Abs(MathF.Abs(local.X) - h.X) < 1e-3f && MathF.Abs(MathF.Abs(local.Y) - h.Y) < 1e-3f && MathF.Abs(MathF.Abs(local.Z) - h.Z) < 1e-3f;
    }

    private static void AssertBox(ReadOnlySpan<GizmoLine> lines, Vector3 centre, Quaternion rotation, Vector3 h, Color color)
    {
        Assert.Equal(12, lines.Length);
        float total = 0f;
        foreach (var line in lines)
        {
            Assert.Equal(color, line.Color);
            Assert.True(IsCorner(line.From, centre, rotation, h) && IsCorner(line.To, centre, rotation, h), $"edge {line.From} - {line.To} is not on the box");
            total += Vector3.Distance(line.From, line.To);
        }
        // A box has four edges of length 2h along each axis, so 8 × (x + y + z) in total. Edges
        // that ran between corners along a diagonal would pass the corner check but make this sum
        // too long.
        Assert.Equal(8f * (h.X + h.Y + h.Z), total, 1);
    }

    [Fact]
    public void The_gizmo_draws_the_volume_and_its_safe_box_at_the_flight_area_then_the_waypoint_in_the_world()
    {
        var areaPose = (new Vector3(10f, 20f, 30f), Rotation.Euler(5f, 30f, 0f));
        var rig = DragonRig.Create(position: new Vector3(12f, 18f, 40f), area: areaPose);
        rig.World.Gizmos.Enabled = true;
        rig.Frame72();

        var lines = rig.World.Gizmos.Lines;
        Assert.Equal(25, lines.Length);
        AssertBox(lines[..12], areaPose.Item1, areaPose.Item2, new Vector3(115f, 55f, 115f), EasternDragonFlight.VolumeGizmoColor);
        // The safe box lies 28 m inside each side: 115 - 28 = 87 and 55 - 28 = 27.
        AssertBox(lines[12..24], areaPose.Item1, areaPose.Item2, new Vector3(87f, 27f, 87f), EasternDragonFlight.SafeBoxGizmoColor);
        Assert.Equal(new GizmoLine(rig.Root.Position, rig.Dragon.CurrentTarget, EasternDragonFlight.TargetGizmoColor), lines[24]);
        // Drawn after the box's transform was put back: the sphere sits on the waypoint itself.
        var sphere = Assert.Single(rig.World.Gizmos.Spheres.ToArray());
        Assert.Equal(new GizmoSphere(rig.Dragon.CurrentTarget, 1.5f, EasternDragonFlight.TargetGizmoColor), sphere);
    }

    [Fact]
    public void Without_a_flight_area_the_boxes_sit_on_the_dragon_unturned()
    {
        // The root is turned by 45 degrees so that a box drawn with the root's rotation would fail
        // against the identity expected below.
        var rig = DragonRig.Create(d => d.areaSize = new Vector3(40f, 30f, 80f), position: new Vector3(-5f, 3f, 9f), rotation: Rotation.Euler(0f, 45f, 0f));
        rig.World.Gizmos.Enabled = true;
        rig.Frame72();
        var lines = rig.World.Gizmos.Lines;
        // The flown frame moves the root, so its position is read afterwards and not taken from
        // the starting point.
        AssertBox(lines[..12], rig.Root.Position, Quaternion.Identity, new Vector3(20f, 15f, 40f), EasternDragonFlight.VolumeGizmoColor);
        // Every axis but z is thinner than twice the 28 m margin: half a metre each.
        AssertBox(lines[12..24], rig.Root.Position, Quaternion.Identity, new Vector3(0.5f, 0.5f, 12f), EasternDragonFlight.SafeBoxGizmoColor);
    }
}
