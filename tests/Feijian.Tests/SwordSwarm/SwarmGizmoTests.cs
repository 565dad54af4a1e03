/*
 * Checks the lines the swarm draws as gizmos in one frame: SwarmRig builds the swarm and its
 * configure callback hands out the centre object, gizmos are switched on, one Step runs, and the
 * line list is read back, orbit ring first and centre sphere after it.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;

namespace Feijian.Tests.SwordSwarm;

public class SwarmGizmoTests
{
    [Fact]
    public void The_gizmo_draws_the_orbit_ring_in_96_segments_and_a_small_sphere_at_the_centre()
    {
        Transform centre = null!;
        var rig = SwarmRig.Create(swordCount: 3, configure: s =>
        {
            centre = s.centerPoint = s.World.CreateObject("Rider").Transform;
            s.heightOffset = 2f;
            s.orbitRadius = 7f;
        });
        centre.Position = new Vector3(3f, 4f, 5f);
        rig.World.Gizmos.Enabled = true;
        rig.Step(1f / 72f);

        var lines = rig.World.Gizmos.Lines;
        Assert.Equal(96 + 3 * Tolvy.Rendering.Gizmos.DefaultCircleSegments, lines.Length);
        // The ring is raised by heightOffset, 4 + 2 = 6 on y, while the sphere checked below stays
        // round the centre's own position.
        var ring = new Vector3(3f, 6f, 5f);
        // From angle 0 on +x, turning towards +z, and closed.
        MathAssert.Near(ring + new Vector3(7f, 0f, 0f), lines[0].From, 1e-4f);
        MathAssert.Near(ring + 7f * new Vector3(MathF.Cos(MathF.Tau / 96f), 0f, MathF.Sin(MathF.Tau / 96f)), lines[0].To, 1e-4f);
        MathAssert.Near(lines[0].From, lines[95].To, 1e-4f);
        for (int j = 0; j < 96; j++)
        {
            Assert.Equal(SwordSwarmController.OrbitGizmoColor, lines[j].Color);
            Assert.Equal(7f, Vector3.Distance(lines[j].From, ring), 4);
            // At j = 0 the index wraps to 95, so this also proves that the loop closes.
            MathAssert.Near(lines[j].From, lines[(j + 95) % 96].To, 1e-4f);
        }
        for (int j = 96; j < lines.Length; j++)
        {
            Assert.Equal(SwordSwarmController.OrbitGizmoColor, lines[j].Color);
            Assert.Equal(0.2f, Vector3.Distance(lines[j].From, centre.Position), 4);
        }
    }
}
