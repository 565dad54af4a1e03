/*
 * Checks how a hand's ray locks an enemy, what ends or keeps the lock, and where the marker is
 * drawn. Most tests start from TwoStillEnemies, turn a hand with rig.Aim and then step the world,
 * because hover, lock and marker are brought up to date by a frame. Some call TryAcquireFromRay
 * instead, which answers at once and needs no hand movement. LockCount tells a newly taken lock
 * from one that is merely kept.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Tests.Combat;

public class TargetLockTests
{
    /// <summary>Combat with two enemies that hold still where the test puts them.</summary>
    private static (CombatRig Rig, FighterEnemyAI A, FighterEnemyAI B) TwoStillEnemies(Action<CombatRig>? configure = null)
    {
        var rig = CombatRig.Create(r =>
        {
            r.Game.fighterPrefabs = new[] { r.EnemyTemplateNamed("Quiet", withAnimator: false) };
            r.Game.maximumEnemies = 2;
            // Short enough for both enemies to appear within the one second that RunUntil allows
            // below.
            r.Game.spawnInterval = 0.05f;
            r.Game.enemyFlightSpeed = 0f;
            r.Game.enemyAttackFlightSpeed = 0f;
            r.Flight.forwardSpeed = 0f;
            // Runs after the defaults, so a test can override them, for example to give the
            // enemies an attack speed again.
            configure?.Invoke(r);
        });
        rig.StartCombat();
        rig.RunUntil(() => rig.Game.ActiveEnemies == 2, 1f, "two enemies");
        var live = rig.LiveEnemies();
        // Twelve to either side at 30 ahead puts the enemies about 44 degrees apart as seen from
        // the camera, so a ray aimed at one stays well clear of the other.
        Vector3 camera = rig.Camera.Transform.Position;
        live[0].Transform.Position = camera + new Vector3(-12f, 0f, 30f);
        live[1].Transform.Position = camera + new Vector3(12f, 0f, 30f);
        // Both hands are turned away and one frame is run, so each test starts with no hand
        // hovering and the first Aim counts as an arrival.
        AimAway(rig, rig.Left);
        AimAway(rig, rig.Right);
        rig.Step();
        return (rig, live[0], live[1]);
    }

    /// <summary>
    /// Points the hand upwards and backwards, away from the enemies, which stand in front of the
    /// camera.
    /// </summary>
    private static void AimAway(CombatRig rig, Tolvy.Input.XRController hand) =>
        hand.DeviceRotation.Set(Rotation.LookRotation(Vec.Up + Vec.Back, Vec.Forward));

    [Fact]
    public void Holding_a_ray_on_an_enemy_locks_it_once_and_shows_the_marker_on_it()
    {
        var (rig, a, _) = TwoStillEnemies();
        rig.Aim(rig.Right, a.TargetAimPoint);
        // Twenty frames on the same enemy must still count as one lock, since only the ray's
        // arrival takes it.
        rig.Steps(20);

        Assert.Same(a, rig.Lock.LockedTarget);
        Assert.Equal(1, rig.Lock.LockCount);
        var marker = rig.Lock.Marker!;
        Assert.Same(rig.Lock, marker.owner);
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal(a.TargetAimPoint, marker.Transform.Position);
    }

    [Fact]
    public void A_lock_is_an_edge_per_hand()
    {
        var (rig, a, b) = TwoStillEnemies();
        rig.Aim(rig.Left, a.TargetAimPoint);
        rig.Steps(3);
        Assert.Same(a, rig.Lock.LockedTarget);

        // The newest arrival wins: B replaces A although the left ray still rests on A.
        rig.Aim(rig.Right, b.TargetAimPoint);
        rig.Steps(3);
        Assert.Same(b, rig.Lock.LockedTarget);
        Assert.Equal(2, rig.Lock.LockCount);

        // The left ray never left A: no new edge.
        rig.Steps(10);
        Assert.Same(b, rig.Lock.LockedTarget);

        // Leaving A changes nothing by itself, as B stays locked. It only clears the left hand's
        // hover, so coming back is a new arrival and the count goes A, B, A to 3.
        AimAway(rig, rig.Left);
        rig.Step();
        Assert.Same(b, rig.Lock.LockedTarget);
        rig.Aim(rig.Left, a.TargetAimPoint);
        rig.Step();
        Assert.Same(a, rig.Lock.LockedTarget);
        Assert.Equal(3, rig.Lock.LockCount);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Both_hands_reaching_enemies_in_one_frame_leave_the_right_hands_locked(bool sameEnemy, int locks)
    {
        var (rig, a, b) = TwoStillEnemies();
        rig.Aim(rig.Left, a.TargetAimPoint);
        rig.Aim(rig.Right, (sameEnemy ? a : b).TargetAimPoint);
        // The left hand is handled before the right within the frame. With two enemies the right
        // hand's lock replaces the left's, giving 2. With one enemy the right hand finds it
        // already locked, giving 1.
        rig.Step();
        Assert.Same(sameEnemy ? a : b, rig.Lock.LockedTarget);
        Assert.Equal(locks, rig.Lock.LockCount);
    }

    [Fact]
    public void A_hand_that_loses_tracking_forgets_its_hover()
    {
        var (rig, a, b) = TwoStillEnemies();
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        rig.Aim(rig.Left, b.TargetAimPoint);
        rig.Step();
        Assert.Same(b, rig.Lock.LockedTarget);

        // The right hand keeps aiming at A throughout. Losing tracking leaves B locked but drops
        // the hand's hover, so when tracking returns the ray on A is a new arrival and takes the
        // third lock.
        rig.Right.TrackingState.Set(1);
        rig.Step();
        Assert.Same(b, rig.Lock.LockedTarget);
        rig.Right.TrackingState.Set(3);
        rig.Step();
        Assert.Same(a, rig.Lock.LockedTarget);
        Assert.Equal(3, rig.Lock.LockCount);
    }

    [Fact]
    public void A_killed_lock_ends_at_once_and_the_marker_hides()
    {
        var (rig, a, _) = TwoStillEnemies();
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        Assert.True(rig.Lock.Marker!.SceneObject.ActiveSelf);

        // The lock reads as null straight after the killing damage, with no frame in between,
        // while the marker is only hidden by the next step.
        a.ApplyDamage(100f);
        Assert.Null(rig.Lock.LockedTarget);
        rig.Step();
        Assert.False(rig.Lock.Marker.SceneObject.ActiveSelf);
        Assert.Null(rig.Lock.LockedTarget);
    }

    [Fact]
    public void A_respawned_enemy_is_no_longer_the_lock_until_locked_again_in_its_new_generation()
    {
        var (rig, a, _) = TwoStillEnemies();
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        Vector3 at = a.Transform.Position;
        // The same object comes back at the same place before any frame runs, so the lock cannot
        // go by the reference or by being alive. It has to notice that this is another life of the
        // enemy.
        a.Despawn();
        a.Spawn(rig.Game, at, Quaternion.Identity, 0);
        Assert.Null(rig.Lock.LockedTarget);

        // The right ray has rested on A all along, so this frame brings no new arrival and nothing
        // is locked again.
        rig.Step();
        Assert.Null(rig.Lock.LockedTarget);
        Vector3 origin = rig.RightPose.Transform.Position;
        // A direct call does not depend on a hand's hover, so it can take the lock where the
        // resting ray could not.
        Assert.True(rig.Lock.TryAcquireFromRay(new Ray(origin, a.TargetAimPoint - origin)));
        Assert.Same(a, rig.Lock.LockedTarget);
        Assert.Equal(2, rig.Lock.LockCount);

        // Offering the same enemy again finds it but takes no new lock.
        Assert.True(rig.Lock.TryAcquireFromRay(new Ray(origin, a.TargetAimPoint - origin)));
        Assert.Equal(2, rig.Lock.LockCount);
    }

    [Fact]
    public void The_riders_own_body_is_looked_through_but_a_wall_hides_the_enemy()
    {
        var (rig, a, _) = TwoStillEnemies();
        Vector3 origin = rig.RightPose.Transform.Position;
        Vector3 toEnemy = a.TargetAimPoint - origin;
        var body = rig.World.CreateObject("Rider body", rig.Rider.Transform);
        // Two units along the ray with a radius of 0.5, the sphere lies squarely in the way. It is
        // passed over because its object is a child of the rider.
        body.Transform.Position = origin + Vector3.Normalize(toEnemy) * 2f;
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        rig.Step();
        Assert.True(rig.Lock.TryAcquireFromRay(new Ray(origin, toEnemy)));
        // Without this the lock just taken would still be there, and the final null check could
        // not show that the blocked rays took none.
        rig.Lock.ClearLock();

        // Ten units along the ray, well short of the enemy some 32 units away, and not part of the
        // rider.
        rig.Wall("Wall", origin + Vector3.Normalize(toEnemy) * 10f, new Vector3(4f, 4f, 4f));
        rig.Step();
        Assert.False(rig.Lock.TryAcquireFromRay(new Ray(origin, toEnemy)));
        // A ray with no direction must be refused rather than hit something or fail.
        Assert.False(rig.Lock.TryAcquireFromRay(new Ray(origin, Vector3.Zero)));
        Assert.Null(rig.Lock.LockedTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_aim_comes_from_the_ray_origin_while_the_far_caster_is_on_else_from_the_controller(bool farCasting)
    {
        var (rig, a, b) = TwoStillEnemies();
        // A separate ray origin beside the controller points at A; the controller points at B.
        var origin = rig.World.CreateObject("Ray origin").Transform;
        Vector3 at = rig.RightPose.Transform.Position;
        // Placed at the controller's own position, so the two possible rays differ only in
        // direction and the locked enemy shows which one was used.
        origin.SetPositionAndRotation(at, Rotation.LookRotation(a.TargetAimPoint - at, Vec.Up));
        rig.RightRay.rayOrigin = origin;
        rig.RightRay.farCasting = farCasting;
        rig.Aim(rig.Right, b.TargetAimPoint);
        rig.Step();
        Assert.Same(farCasting ? a : b, rig.Lock.LockedTarget);
    }

    [Fact]
    public void The_marker_sits_on_the_aim_point_the_enemy_moved_to_in_the_same_frame()
    {
        var (rig, a, _) = TwoStillEnemies(r => r.Game.enemyAttackFlightSpeed = 5f);
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        // The lock has to outlast the hover, since from here on no ray follows the circling enemy.
        AimAway(rig, rig.Right);
        // Up to its attack speed first, so it moves a good way every frame.
        rig.Run(1f);
        var marker = rig.Lock.Marker!;
        for (int i = 0; i < 30; i++)
        {
            // The enemy moves more than 0.05 in the frame, so a marker placed before that move
            // would miss the 0.0001 tolerance by far.
            Vector3 before = a.TargetAimPoint;
            rig.Step();
            Assert.True(Vector3.Distance(before, a.TargetAimPoint) > 0.05f, "the enemy circles");
            Assert.True(Vector3.Distance(a.TargetAimPoint, marker.Transform.Position) < 1e-4f, $"frame {i}: marker {marker.Transform.Position} aim {a.TargetAimPoint}");
        }
        Assert.Same(a, rig.Lock.LockedTarget);
    }

    [Theory]
    [InlineData(50f, 3.5f)]
    [InlineData(200f, 7.68f)]
    public void The_marker_keeps_35_until_its_angle_needs_more(float distance, float scale)
    {
        // 7.68 at 200 is 0.0384 per unit of distance. At 50 that would ask for only 1.92, so the
        // base of 3.5 holds, and the angle takes over at about 91.
        var (rig, a, _) = TwoStillEnemies();
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        Vector3 camera = rig.Camera.Transform.Position;
        // Taking off the aim point's offset puts the aim point itself, not the enemy's origin, at
        // the given distance.
        Vector3 offset = a.TargetAimPoint - a.Transform.Position;
        a.Transform.Position = camera + new Vector3(0f, 0f, distance) - offset;
        AimAway(rig, rig.Right);
        rig.Step();

        Assert.Same(a, rig.Lock.LockedTarget);
        Assert.Equal(scale, rig.Lock.Marker!.Transform.LocalScale.X, 2);
        Assert.Equal(new Vector3(rig.Lock.Marker.Transform.LocalScale.X), rig.Lock.Marker.Transform.LocalScale);
    }

    [Fact]
    public void Outside_combat_every_lock_step_clears_the_lock()
    {
        var rig = CombatRig.Create(r => r.Game.fighterPrefabs = new[] { r.EnemyTemplateNamed("Quiet", withAnimator: false) });
        rig.StartCombat();
        var enemy = rig.LiveEnemies()[0];
        rig.Step();
        // Takes the round out of combat. The enemy is then spawned by hand in front of the camera,
        // so there is still something to lock.
        rig.Game.ApplyPlayerDamage(1000f);
        enemy.Spawn(rig.Game, rig.Camera.Transform.Position + new Vector3(0f, 0f, 30f), Quaternion.Identity, 0);
        rig.Step();
        Vector3 origin = rig.RightPose.Transform.Position;
        // The lock can be taken outside combat, so the null further down is the work of the step
        // and not of a refused ray.
        Assert.True(rig.Lock.TryAcquireFromRay(new Ray(origin, enemy.TargetAimPoint - origin)));
        Assert.Same(enemy, rig.Lock.LockedTarget);
        rig.Step();
        Assert.Null(rig.Lock.LockedTarget);
        Assert.False(rig.Lock.Marker!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_marker_template_locking_works_the_same()
    {
        // Cleared during set-up, before combat starts, so no marker is made from it and the lock
        // has to work alone.
        var (rig, a, _) = TwoStillEnemies(r => r.Lock.markerPrefab = null);
        rig.Aim(rig.Right, a.TargetAimPoint);
        rig.Step();
        Assert.Null(rig.Lock.Marker);
        Assert.Same(a, rig.Lock.LockedTarget);
    }
}
