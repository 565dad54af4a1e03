/*
 * Tests the tengu's animation clips and controller on a model built in a headless world. Build
 * joins the two, and the Rig record keeps the world, its log, the model's parts and the controller
 * together for one test. Two ways of driving the animator are used: stepping the world, where
 * binding, cross-fades and clip events matter, and Play followed by Evaluate(0f), where only the
 * pose at a given moment counts. PalmReleaseProbe catches the attack's event and notes the palm
 * and shoulder at that instant.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Animation;
using Tolvy.Mathematics;
using Tolvy.Platform;

namespace Feijian.Tests.Content;

public class TenguAnimationTests
{
    /// <summary>
    /// The fixed step for these tests; it also sets the tolerance for when the release event may
    /// arrive.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed record Rig(World World, MemoryLogSink Log, TenguModel.Parts Parts, AnimatorController Controller);

    /// <summary>
    /// The controller is created first because the model's animator takes it while being built; the
    /// same object is kept in the Rig, so a test can compare its clips with what the animator
    /// bound.
    /// </summary>
    private static Rig Build()
    {
        var world = TestWorlds.Create(out var log);
        var root = world.CreateObject("Tengu enemy");
        var controller = TenguAnimation.CreateController();
        var parts = TenguModel.Build(world, root.Transform, TenguModel.Meshes.Create(), ContentMaterials.Tengu(), ContentMaterials.PalmCharge(), controller);
        return new Rig(world, log, parts, controller);
    }

    [Theory]
    [InlineData("Base Layer.Flight", true)]
    [InlineData("Base Layer.Attack", false)]
    public void Controller_has_the_states_the_enemy_plays_by_hash(string fullPath, bool isDefault)
    {
        var controller = TenguAnimation.CreateController();
        var layer = controller.Layers[0];
        // The state is found by the hash of its full path, layer name included, so renaming the
        // layer or the state breaks the lookup.
        var state = layer.FindState(Animator.StringToHash(fullPath));
        Assert.NotNull(state);
        Assert.Equal(fullPath, state!.FullPath);
        Assert.NotNull(state.Clip);
        Assert.Equal(isDefault, ReferenceEquals(layer.DefaultState, state));
    }

    [Fact]
    public void Every_keyed_bone_exists_in_the_model_and_binds()
    {
        var rig = Build();
        // Gathers the bones of all states in the layer, each path once, since the animator's count
        // below is of bones and not of curves.
        var paths = new HashSet<string>();
        foreach (var state in rig.Controller.Layers[0].States)
            for (int i = 0; i < state.Clip!.CurveCount; i++) paths.Add(state.Clip.GetCurvePath(i));
        foreach (var path in paths) Assert.NotNull(rig.Parts.Model.Transform.Find(path));

        rig.World.Step(Frame);
        Assert.Equal(paths.Count, rig.Parts.Animator.BoundBoneCount);
        Assert.Equal(0, rig.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Model_puts_the_muzzle_in_the_right_palm_and_hides_the_charge()
    {
        var rig = Build();
        var hand = rig.Parts.Model.Transform.Find(TenguModel.RightHandPath)!;
        // The charge hangs on the muzzle and the muzzle on the hand, so both follow the palm
        // through the attack without code of their own.
        Assert.Same(hand, rig.Parts.Muzzle.Parent);
        Assert.Same(rig.Parts.Muzzle, rig.Parts.PalmCharge.Transform.Parent);
        Assert.False(rig.Parts.PalmCharge.ActiveSelf);
        Assert.True(rig.Parts.Muzzle.Position.X > 0.2f, "The muzzle should be on the right (+x) side.");
    }

    [Fact]
    public void Attack_releases_once_two_thirds_in_with_the_palm_thrust_forward()
    {
        // This separate copy of the clip supplies the expected event time; the animator below
        // plays the one from the rig's controller.
        var attack = TenguAnimation.CreateAttack();
        var events = attack.Events.Where(e => e.FunctionName == "ReleaseRightPalm").ToList();
        Assert.Single(events);
        Assert.InRange(events[0].Time / attack.Length, 0.62f, 0.71f);
        Assert.False(attack.Looping);

        var rig = Build();
        // The probe goes on the model's object, and its method has the name the clip event calls.
        // Its two transforms must be set before the event arrives, since it reads them without a
        // null check.
        var probe = rig.Parts.Model.AddComponent<PalmReleaseProbe>();
        probe.Muzzle = rig.Parts.Muzzle;
        probe.Shoulder = rig.Parts.Model.Transform.Find(TenguModel.RightArmPath);
        // One frame of flight first, so that the attack fades in from a running state.
        rig.World.Step(Frame);

        // As the enemy enters its attack: a 0.12 s cross-fade into the clip's start.
        float start = rig.World.Time.GameTime;
        rig.Parts.Animator.CrossFadeInFixedTime(Animator.StringToHash(TenguAnimation.AttackState), 0.12f, 0, 0f);
        float overheadRise = float.MinValue;
        // Runs on well after the release is due, so that a second event would also be recorded and
        // break the single-release check.
        while (rig.World.Time.GameTime - start < 4.2f)
        {
            rig.World.Step(Frame);
            float t = rig.World.Time.GameTime - start;
            // The highest point is taken only between 1.0 and 1.8 s, so the raised palm must
            // belong to the charge and not to the thrust.
            if (t > 1.0f && t < 1.8f) overheadRise = MathF.Max(overheadRise, rig.Parts.Muzzle.Position.Y - probe.Shoulder!.Position.Y);
        }

        var release = Assert.Single(probe.Releases);
        // Events arrive on whole frames, so the time may be one frame early or two late: at 60
        // frames a second, about 0.017 s before to 0.033 s after.
        Assert.InRange(release.Time - start, events[0].Time - Frame, events[0].Time + 2 * Frame);
        // Charging: the palm is held high over the shoulder.
        Assert.True(overheadRise > 0.45f, $"The palm rose only {overheadRise} m over the shoulder while charging.");
        // Released: the palm is thrust out in front (+z) at about shoulder height.
        var offset = release.Muzzle - release.Shoulder;
        Assert.True(offset.Z > 0.5f, $"At the release the palm is {offset} from the shoulder, not thrust forward.");
        Assert.InRange(offset.Y, -0.3f, 0.3f);
    }

    [Fact]
    public void Flight_loops_without_a_jump_and_the_attack_ends_on_the_flight_start_pose()
    {
        var rig = Build();
        var animator = rig.Parts.Animator;
        // The order counts: index 0 is the body, whose position is compared too, and 2 and 3 are
        // the wings used at the end.
        var bones = new List<Transform>();
        foreach (var path in new[] { TenguModel.BodyPath, TenguModel.HeadPath, TenguModel.RightWingPath, TenguModel.LeftWingPath,
                     TenguModel.RightArmPath, TenguModel.RightForearmPath, TenguModel.RightHandPath, TenguModel.LeftArmPath })
            bones.Add(rig.Parts.Model.Transform.Find(path)!);

        (Quaternion[] Rotations, Vector3 Body) Pose(string state, float normalizedTime)
        {
            animator.Play(state, 0, normalizedTime);
            animator.Evaluate(0f);
            // ToArray copies the rotations now. A lazy query would be read only later, after
            // further calls had moved the same bones, and the poses would all look alike.
            return (bones.Select(b => b.LocalRotation).ToArray(), bones[0].LocalPosition);
        }

        var flightStart = Pose(TenguAnimation.FlightState, 0f);
        var flightEnd = Pose(TenguAnimation.FlightState, 0.9995f);
        var downstroke = Pose(TenguAnimation.FlightState, 0.4f);
        // The attack does not loop, so time 1 is its last pose, the one the return to flight
        // starts from.
        var attackEnd = Pose(TenguAnimation.AttackState, 1f);
        for (int i = 0; i < bones.Count; i++)
        {
            Assert.True(Rotation.Angle(flightStart.Rotations[i], flightEnd.Rotations[i]) < 1f, $"{bones[i].SceneObject.Name} jumps at the flight loop.");
            Assert.True(Rotation.Angle(flightStart.Rotations[i], attackEnd.Rotations[i]) < 1f, $"{bones[i].SceneObject.Name} does not end the attack on the flight pose.");
        }
        Assert.True((flightStart.Body - attackEnd.Body).Length() < 1e-3f);
        // The wings really beat.
        Assert.True(Rotation.Angle(flightStart.Rotations[2], downstroke.Rotations[2]) > 45f);
        // The left wing is tested as well, since a still wing would pass the loop checks above.
        Assert.True(Rotation.Angle(flightStart.Rotations[3], downstroke.Rotations[3]) > 45f);
    }

    [Fact]
    public void Wings_beat_as_mirror_images()
    {
        var rig = Build();
        var right = rig.Parts.Model.Transform.Find(TenguModel.RightWingPath)!;
        var left = rig.Parts.Model.Transform.Find(TenguModel.LeftWingPath)!;
        foreach (float t in new[] { 0f, 0.2f, 0.4f, 0.7f })
        {
            rig.Parts.Animator.Play(TenguAnimation.FlightState, 0, t);
            rig.Parts.Animator.Evaluate(0f);
            // Only the model's position is taken away, so the mirror across x holds as long as the
            // model is not turned.
            var tipRight = right.TransformPoint(new Vector3(TenguMeshes.WingReach, 0f, 0f)) - rig.Parts.Model.Transform.Position;
            var tipLeft = left.TransformPoint(new Vector3(-TenguMeshes.WingReach, 0f, 0f)) - rig.Parts.Model.Transform.Position;
            Assert.True((tipRight - new Vector3(-tipLeft.X, tipLeft.Y, tipLeft.Z)).Length() < 1e-3f, $"At {t} the wing tips are at {tipRight} and {tipLeft}.");
            Assert.True(tipRight.X > 1.5f, $"At {t} the right wing does not spread to the right: {tipRight}.");
        }
    }
}
