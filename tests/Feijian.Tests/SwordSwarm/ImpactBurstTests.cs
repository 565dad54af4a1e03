/*
 * Checks the pool of twelve impact bursts that the sword swarm shows where its swords hit. Most
 * tests go through ImpactRig, which surrounds the hand with a big collider so that a launch
 * becomes a hit in the same frame, at a point the test picks. A test calls ImpactAt, usually
 * StopHitting next so that no later sword adds a burst, then steps whole frames and reads the
 * burst objects back through the swarm. Frames last 1/64 s, a power of two that binary floats hold
 * exactly, so 32 of them make exactly the half second that a burst lives.
 */
using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using State = SwordSwarmFX.SwordSwarmController.SwordState;

namespace Feijian.Tests.SwordSwarm;

public class ImpactBurstTests
{
    private static readonly int TintId = ShaderProperty.ToId("_Tint");
    private static readonly int OpacityId = ShaderProperty.ToId("_Opacity");

    /// <summary>
    /// A rig whose hand sits inside a large collider, so every launch hits at once where the hand
    /// is: one launch per frame of 1/64 s, each at the point the test moves the hand to.
    /// </summary>
    private sealed class ImpactRig
    {
        /// <summary>
        /// Open to the tests, which use it to step time and to read the bursts; hand, aim and field
        /// stay private because moving them out of step would break the one-impact-per-frame rule.
        /// </summary>
        public readonly SwarmRig Rig;
        private readonly Transform hand;
        private readonly Transform aim;
        private readonly Tolvy.Physics.SphereCollider field;

        public ImpactRig(Action<SwordSwarmController>? configure = null)
        {
            Rig = SwarmRig.Create(swordCount: 60, configure: s =>
            {
                // One and a half frames puts the second due time in the middle of a frame instead
                // of on its edge, where rounding could shift the launch by a frame.
                s.volleySpacing = 1.5f / 64f; // the second sword of a volley launches one frame after the first
                // Shorter than a frame, so the cooldown has run out whenever ImpactAt needs a new
                // volley.
                s.fireCooldown = 0.001f;
                s.returnDelay = 0.01f;
                configure?.Invoke(s);
            });
            // With a radius of 80 around the origin, the collider holds every point the tests use,
            // so the hand never leaves it.
            field = Rig.Sphere("Target field", Vector3.Zero, 80f);
            (hand, aim) = Rig.Hand(Vector3.Zero, Vec.Forward);
            Rig.Step(1f / 64f);
        }

        /// <summary>Makes exactly one impact at <paramref name="point"/> in the next frame.</summary>
        public void ImpactAt(Vector3 point)
        {
            int before = Rig.Impacts.Count;
            // Swords still queued from the last volley are used up first. Firing again while some
            // wait would add launches and could break the count of one impact per frame.
            if (Rig.Swarm.QueuedCount == 0)
            {
                Rig.NextVolleyDraws(2);
                Assert.True(Rig.Swarm.TryFireFromHandRay(hand, aim));
            }
            // The hand moves after the volley is accepted but before the step, because a sword
            // starts from where the hand is at its launch. This is also how a sword queued by an
            // earlier call hits at the new point.
            hand.Position = point;
            Rig.Step(1f / 64f);
            Assert.Equal(before + 1, Rig.Impacts.Count);
            Assert.Equal(point, Rig.Impacts[^1].Point);
        }

        /// <summary>Later launches of the volley fly on without hitting.</summary>
        public void StopHitting() => field.Enabled = false;

        /// <summary>
        /// Returns the index of the visible burst at exactly this point, or -1 if there is none. If
        /// several share the point the highest index wins, so tests that look for a burst give each
        /// impact its own point or stop the hits first.
        /// </summary>
        public int ShownAt(Vector3 point)
        {
            int found = -1;
            for (int b = 0; b < Rig.Swarm.BurstTotal; b++)
            {
                var root = Rig.Swarm.BurstRoot(b);
                if (root.ActiveSelf && root.Transform.Position == point) found = b;
            }
            return found;
        }
    }

    /// <summary>
    /// Fixes the child order that the burst code and tests depend on: shell at 0, ring at 1, sparks
    /// at 2 to 13. The bursts exist after one frame without any shot, so an impact only has to show
    /// one.
    /// </summary>
    [Fact]
    public void Pool_has_twelve_hidden_bursts_built_under_the_swarm()
    {
        var rig = SwarmRig.Create(swordCount: 3);
        rig.Step(0.02f);

        Assert.Equal(12, rig.Swarm.BurstTotal);
        for (int b = 0; b < 12; b++)
        {
            var root = rig.Swarm.BurstRoot(b);
            Assert.Equal("Blue impact pool " + b, root.Name);
            Assert.Same(rig.Swarm.Transform, root.Transform.Parent);
            Assert.False(root.ActiveSelf);
            var t = root.Transform;
            Assert.Equal("Flash shell", t.GetChild(0).Name);
            Assert.Equal("Shock ring", t.GetChild(1).Name);
            for (int j = 0; j < 12; j++) Assert.Equal("Spark " + j, t.GetChild(2 + j).Name);
            // A collider here would make the shell itself something that physics queries can hit.
            Assert.Null(t.GetChild(0).SceneObject.GetComponent<Tolvy.Physics.Collider>());
            Assert.Same(rig.Swarm.glowMaterial, rig.Swarm.BurstShellRenderer(b).SharedMaterial);
            var ring = rig.Swarm.BurstRing(b);
            Assert.Same(rig.Swarm.trailMaterial, ring.SharedMaterial);
            // 64 segments need 65 points, the last lying on the first to close the circle.
            Assert.Equal(65, ring.PositionCount);
            // Ring points are local to the burst root, so placing and turning the root carries the
            // whole ring along.
            Assert.False(ring.UseWorldSpace);
            for (int j = 0; j < 12; j++)
            {
                Assert.Equal(2, rig.Swarm.BurstSpark(b, j).PositionCount);
                Assert.Equal(1f, rig.Swarm.SparkDirection(b, j).Length(), 4);
            }
        }
    }

    /// <summary>
    /// Bursts are handed out in turn, whether or not the next one is still showing. The thirteenth
    /// impact comes 12/64 s = 0.1875 s after the first, so all twelve are still visible and burst 0
    /// has to be cut short.
    /// </summary>
    [Fact]
    public void Impacts_take_bursts_in_order_and_the_thirteenth_restarts_the_oldest()
    {
        var impacts = new ImpactRig();
        var rig = impacts.Rig;
        for (int k = 0; k < 12; k++)
        {
            var point = new Vector3(k - 6f, 1f, 2f);
            impacts.ImpactAt(point);
            Assert.Equal(k, impacts.ShownAt(point));
        }
        var thirteenth = new Vector3(0f, -3f, 4f);
        impacts.ImpactAt(thirteenth); // within 0.5 s of the first
        Assert.Equal(0, impacts.ShownAt(thirteenth));
        int shown = 0;
        for (int b = 0; b < 12; b++) if (rig.Swarm.BurstRoot(b).ActiveSelf) shown++;
        // Still twelve: burst 0 moved to the new point and no other was hidden.
        Assert.Equal(12, shown);
        // The fourteenth impact shows that the turn carries on to burst 1 after wrapping round.
        impacts.ImpactAt(new Vector3(5f, 5f, 5f));
        Assert.Equal(1, impacts.ShownAt(new Vector3(5f, 5f, 5f)));
    }

    /// <summary>
    /// With zero extra frames the burst is already drawn at age 0 in its impact frame: shell scale
    /// 0.2, ring radius 0.05, full opacity. 16 frames give t = 0.25 / 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(16, 0.5f)] // 0.25 s after the impact
    [InlineData(24, 0.75f)]
    public void Burst_grows_and_fades_over_half_a_second(int frames, float t)
    {
        var impacts = new ImpactRig();
        var rig = impacts.Rig;
        var point = new Vector3(1f, 2f, 3f);
        impacts.ImpactAt(point);
        // The hand stays at the point, so another hit would put a second burst there and ShownAt
        // would return that one instead of burst 0.
        impacts.StopHitting();
        rig.Steps(frames, 1f / 64f);
        int b = impacts.ShownAt(point);
        Assert.Equal(0, b);

        float fade = 1f - t;
        // Cubic ease-out: the radius grows fast and then slows, while the shell grows evenly. At t
        // = 0.5, ease is 1 - 0.125 = 0.875, the radius 0.875 * 1.65 + 0.05 = 1.49375 and the shell
        // scale 0.775.
        float ease = 1f - fade * fade * fade;
        float radius = ease * 1.65f + 0.05f;
        float shell = t * 1.15f + 0.2f;
        Assert.Equal(new Vector3(shell), rig.Swarm.BurstShell(b).LocalScale);
        var block = new MaterialPropertyBlock();
        // Opacity and tint are read from the renderer's property block because all shells share
        // one material; writing them to the material would fade every burst together.
        rig.Swarm.BurstShellRenderer(b).GetPropertyBlock(block);
        Assert.Equal(fade * 0.7f, block.GetFloat(OpacityId), 5);
        Assert.Equal(new Color(0.05f, 0.48f, 1f, 1f), block.GetColor(TintId));

        var ring = rig.Swarm.BurstRing(b);
        Assert.Equal(new Color(0.12f, 0.65f, 1f, fade), ring.StartColor);
        Assert.Equal(new Color(0.12f, 0.65f, 1f, fade), ring.EndColor);
        Assert.Equal(fade * 0.12f, ring.WidthMultiplier, 5);
        for (int p = 0; p <= 64; p++)
        {
            float a = p * 2f * MathF.PI / 64f;
            var expected = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius;
            Assert.True(Vector3.Distance(expected, ring.GetPosition(p)) < 1e-5f);
        }
        for (int j = 0; j < 12; j++)
        {
            var spark = rig.Swarm.BurstSpark(b, j);
            var d = rig.Swarm.SparkDirection(b, j);
            Assert.Equal(new Color(0.75f, 0.95f, 1f, fade), spark.StartColor);
            Assert.Equal(new Color(0.05f, 0.35f, 1f, 0f), spark.EndColor);
            Assert.Equal(fade * 0.08f, spark.WidthMultiplier, 5);
            Assert.True(Vector3.Distance(d * radius * 0.4f, spark.GetPosition(0)) < 1e-5f);
            // The outer ends cycle through 1.1, 1.3 and 1.5 times the radius, so neighbouring
            // sparks differ in length. At t = 0.5 they reach about 1.64, 1.94 and 2.24, all from
            // an inner end at about 0.6.
            Assert.True(Vector3.Distance(d * radius * (1.1f + 0.2f * (j % 3)), spark.GetPosition(1)) < 1e-5f);
        }
    }

    /// <summary>
    /// The limit is inclusive: after 31 frames the age is 0.484375 s and the burst shows, after 32
    /// it is exactly 0.5 s and the burst is gone.
    /// </summary>
    [Fact]
    public void Burst_is_hidden_in_the_first_update_half_a_second_after_the_impact()
    {
        var impacts = new ImpactRig();
        var point = new Vector3(1f, 2f, 3f);
        impacts.ImpactAt(point);
        impacts.StopHitting();
        impacts.Rig.Steps(31, 1f / 64f);
        Assert.True(impacts.Rig.Swarm.BurstRoot(0).ActiveSelf);
        impacts.Rig.Step(1f / 64f);
        Assert.False(impacts.Rig.Swarm.BurstRoot(0).ActiveSelf);
    }

    [Fact]
    public void Stopped_frame_does_not_animate_the_bursts()
    {
        var impacts = new ImpactRig();
        impacts.ImpactAt(Vector3.One);
        impacts.StopHitting();
        impacts.Rig.Steps(8, 1f / 64f);
        // Game time standing still would give an update the same values, so mark the shell: only an
        // update that runs can overwrite the mark.
        var shell = impacts.Rig.Swarm.BurstShell(0);
        var scale = shell.LocalScale;
        // 9 is far above the 1.35 that the shell formula reaches at t = 1, so the mark cannot be
        // mistaken for an animated value.
        shell.LocalScale = new Vector3(9f);
        impacts.Rig.World.Time.TimeScale = 0f;
        impacts.Rig.Steps(3, 1f / 64f);
        Assert.Equal(new Vector3(9f), shell.LocalScale);

        impacts.Rig.World.Time.TimeScale = 1f;
        impacts.Rig.Step(1f / 64f);
        // The first running frame replaces the mark with a scale just above the old one: t goes
        // from 0.25 to 0.28125, the scale from 0.4875 to about 0.523.
        Assert.True(shell.LocalScale.X > scale.X && shell.LocalScale.X < 9f);
    }

    [Fact]
    public void Without_a_camera_the_ring_stays_in_the_world_XY_plane()
    {
        var impacts = new ImpactRig();
        Assert.Null(impacts.Rig.Swarm.aimCamera);
        impacts.ImpactAt(new Vector3(4f, 0f, 0f));
        Assert.Equal(Quaternion.Identity, impacts.Rig.Swarm.BurstRoot(0).Transform.Rotation);
    }

    /// <summary>
    /// The facing is set once, at the impact. The camera then moves far to the side and a frame
    /// runs, so a burst that turned with the camera would no longer point at the old position.
    /// </summary>
    [Fact]
    public void Burst_faces_the_camera_as_it_was_at_the_impact()
    {
        Camera? camera = null;
        var impacts = new ImpactRig(s =>
        {
            var obj = s.World.CreateObject("Main Camera");
            obj.Transform.Position = new Vector3(0f, 10f, -20f);
            camera = s.aimCamera = obj.AddComponent<Camera>();
        });
        var point = new Vector3(2f, 1f, 5f);
        impacts.ImpactAt(point);
        camera!.Transform.Position = new Vector3(50f, 0f, 0f);
        impacts.Rig.Step(1f / 64f);

        var root = impacts.Rig.Swarm.BurstRoot(0).Transform;
        var towards = Vector3.Normalize(new Vector3(0f, 10f, -20f) - point);
        Assert.True(Vector3.Distance(towards, root.Forward) < 1e-4f);
        // The forward direction leaves the roll open; this pins the burst upright.
        Assert.True(root.Up.Y > 0f);
    }

    /// <summary>
    /// Twelve impacts bring the turn back round to burst 0, so that is the one expected after the
    /// reset, with the other eleven staying hidden.
    /// </summary>
    [Fact]
    public void Reset_hides_every_burst_and_the_next_impact_reuses_the_oldest()
    {
        var impacts = new ImpactRig();
        for (int k = 0; k < 12; k++) impacts.ImpactAt(new Vector3(k, 0f, 0f));
        impacts.Rig.Swarm.ResetCombatProjectiles();
        for (int b = 0; b < 12; b++) Assert.False(impacts.Rig.Swarm.BurstRoot(b).ActiveSelf);

        impacts.ImpactAt(new Vector3(0f, 9f, 0f));
        Assert.Equal(0, impacts.ShownAt(new Vector3(0f, 9f, 0f)));
        for (int b = 1; b < 12; b++) Assert.False(impacts.Rig.Swarm.BurstRoot(b).ActiveSelf);
    }
}
