/*
 * Runs an enemy's fight against the player camera in two phases. OnFrame chooses the state from
 * elapsed time and distance, with at most one change a frame; OnLateFrame then moves, turns and
 * fires according to that state. The usual loop is Chasing, Attacking, Cooldown, Repositioning and
 * back to Chasing, with Searching as the entry after a spawn or a lost camera. ReleaseRightPalm
 * merely raises a flag, which the late step turns into at most one shot per attack. Both phases
 * stand still outside a combat round.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

/// <summary>
/// The tengu's behaviour: the five-state machine in the per-frame phase, and flight, facing and
/// the one palm shot per attack in the late phase.
/// </summary>
public sealed partial class FighterEnemyAI
{
    private const float SearchTime = 0.15f;
    private const float CrossFadeSeconds = 0.12f;
    private const float ChargeDelay = 0.35f;
    private const float ReleaseFlash = 0.16f;
    private const float ObstacleCastRadius = 0.7f;
    private const float ChaseHeight = 2f;

    /// <summary>The attack animation's palm-release event: marks one shot for the next late step.</summary>
    public void ReleaseRightPalm()
    {
        // Events outside an attack, or after its shot is spent, are dropped; repeated events
        // before the late step merge into one flag.
        if (!Alive || State != AIState.Attacking || released) return;
        releasePending = true;
    }

    private bool InCombat => Alive && Game.Exists() && Game!.State == SwordCombatGame.RoundState.Combat;

    /// <summary>Distance at which a chase turns into an attack.</summary>
    private float AttackThreshold => MathF.Max(SafeDistance + 2f, MathF.Min(attackRange, Game!.shootingRange));

    protected override void OnFrame()
    {
        if (!InCombat) return;
        var game = Game!;
        if (!game.playerCamera.Exists())
        {
            // The guard keeps a missing camera from restarting the state clock and counting a
            // transition each frame.
            if (State != AIState.Searching) Enter(AIState.Searching);
            return;
        }

        float now = Time.GameTime;
        float elapsed = now - stateStarted;
        Vector3 position = Transform.Position;
        float distance = Vector3.Distance(position, game.playerCamera!.Transform.Position);
        switch (State)
        {
            case AIState.Searching:
                if (elapsed >= SearchTime) Enter(AIState.Chasing);
                break;
            case AIState.Chasing:
                if (distance <= AttackThreshold) Enter(AIState.Attacking);
                break;
            case AIState.Attacking:
                if (elapsed >= attackDuration) Enter(AIState.Cooldown);
                break;
            case AIState.Cooldown:
                if (elapsed >= MathF.Max(0.1f, shotInterval)) Enter(AIState.Repositioning);
                break;
            case AIState.Repositioning:
                if (elapsed >= repositionDuration || Vector3.DistanceSquared(position, repositionTarget) < 1f) Enter(AIState.Chasing);
                break;
        }

        if (palmCharge.Exists())
        {
            // Reads stateStarted afresh instead of using elapsed, because the switch may just have
            // entered a new state. The charge shows from 0.35 s into the attack until the release,
            // then for a further 0.16 s.
            bool charging = State == AIState.Attacking
                && ((!released && now - stateStarted > ChargeDelay) || (released && now - lastRelease < ReleaseFlash));
            palmCharge!.SetActive(charging);
        }
    }

    private void Enter(AIState next)
    {
        State = next;
        stateStarted = Time.GameTime;
        StateTransitions++;
        switch (next)
        {
            case AIState.Attacking:
                released = false;
                releasePending = false;
                if (animator.Exists()) animator!.CrossFadeInFixedTime(AttackState, CrossFadeSeconds, 0, 0f);
                break;
            case AIState.Cooldown:
                // A release not yet consumed belongs to the finished attack.
                releasePending = false;
                if (animator.Exists()) animator!.CrossFadeInFixedTime(FlightState, CrossFadeSeconds, 0, 0f);
                break;
            case AIState.Repositioning:
            {
                Vector3 position = Transform.Position;
                // Near zero when the enemy is straight above or below the camera; its own right
                // side then stands in as the way out.
                Vector3 away = Vec.Normalize(Horizontal(position - Game!.playerCamera!.Transform.Position));
                if (away.LengthSquared() < 0.01f) away = Transform.Right;
                Vector3 sideways = Vector3.Cross(Vec.Up, away);
                // The two offsets are perpendicular: a distance of 12 gives 12 m away and 9 m
                // sideways, 15 m in all. The orbit sign sends odd and even pool slots to opposite
                // sides.
                repositionTarget = position + away * repositionDistance + sideways * (0.75f * repositionDistance * orbitSign);
                break;
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (!InCombat) return;
        var game = Game!;
        if (!game.playerCamera.Exists()) return;

        // The cap covers movement, turning and acceleration; the state timers in OnFrame compare
        // Time.GameTime directly.
        float step = FrameStep.Capped(Time.DeltaTime);
        // Comes before the position is read, so the step starts outside the safe distance even if
        // the player has closed in. The second call, after the move, corrects a step that led back
        // inside.
        EnforcePlayerClearance();
        Vector3 camera = game.playerCamera!.Transform.Position;
        Vector3 position = Transform.Position;

        Vector3 radial = Horizontal(position - camera);
        if (radial.LengthSquared() < 0.01f) radial = Vec.Right * SafeDistance;
        float height = position.Y - camera.Y;
        Vector3 radialDirection = Vec.Normalize(radial);
        Vector3 tangent = orbitSign * Vector3.Cross(Vec.Up, radialDirection);

        float targetSpeed = State switch
        {
            AIState.Chasing or AIState.Repositioning => game.enemyFlightSpeed,
            AIState.Attacking or AIState.Cooldown => game.enemyAttackFlightSpeed,
            _ => 0f,
        };
        // The speed carries over between states and eases towards the new target: at an
        // acceleration of 8, going from 0 to 16 takes two seconds.
        speed = Maths.MoveTowards(speed, MathF.Max(0f, targetSpeed), step * MathF.Max(0.1f, acceleration));

        Vector3 next;
        Vector3 heading;
        switch (State)
        {
            case AIState.Chasing:
            case AIState.Repositioning:
            {
                Vector3 goal = State == AIState.Chasing ? camera + ChaseHeight * Vec.Up : repositionTarget;
                Vector3 direction = Vec.Normalize(goal - position);
                // A blocked path is bent mostly upwards and a little to the orbit side, then
                // normalised so the detour does not change the speed.
                if (ObstacleAhead(position, direction))
                    direction = Vec.Normalize(direction + 1.7f * Vec.Up + 0.6f * tangent);
                // The point 100 m ahead just sets the direction; the distance is step times speed,
                // so 0.1 s at 10 m/s moves 1 m.
                next = Vec.MoveTowards(position, position + 100f * direction, step * speed);
                heading = direction;
                break;
            }
            case AIState.Attacking:
            case AIState.Cooldown:
            {
                float radius = MathF.Max(0.1f, radial.Length());
                // Arc length divided by radius gives the angle, so the speed along the circle is
                // the same at each distance: 0.1 s at 10 m/s and a radius of 20 m turns 0.05 rad,
                // an arc of 1 m.
                float angle = orbitSign * step * speed / radius;
                (float sin, float cos) = MathF.SinCos(angle);
                var turned = new Vector3(radial.X * cos + radial.Z * sin, 0f, radial.Z * cos - radial.X * sin);
                // The camera's height cancels out here, so the orbit keeps the enemy's own world
                // height.
                next = camera + turned + height * Vec.Up;
                heading = tangent;
                break;
            }
            default:
                next = position;
                heading = tangent;
                break;
        }

        PatrolVelocity = heading * speed;
        Transform.Position = next;
        EnforcePlayerClearance();

        Vector3 look = State == AIState.Attacking ? game.PlayerAimPoint - Transform.Position : heading;
        Vector3 flat = Horizontal(look);
        // A nearly vertical look has no usable heading, so the last rotation stays. Otherwise the
        // turn is limited: 180 degrees a second over 0.1 s gives 18 degrees.
        if (flat.LengthSquared() > 0.001f)
            flightRotation = Rotation.RotateTowards(flightRotation, Rotation.LookRotation(flat, Vec.Up), step * turnSpeed);
        Transform.Rotation = flightRotation;

        // Fires after moving and turning, so the shot leaves from this frame's final pose.
        if (releasePending)
        {
            releasePending = false;
            if (!released && game.TryShoot(this))
            {
                LastShotDistance = Vector3.Distance(Transform.Position, game.PlayerAimPoint);
                LastShotOrigin = muzzle.Exists() ? muzzle!.Position : Transform.Position;
                PalmShots++;
            }
            // A refused release still spends this attack's shot.
            released = true;
            lastRelease = Time.GameTime;
        }

        PlayerDistance = Vector3.Distance(Transform.Position, camera);
    }

    /// <summary>True when the look-ahead cast meets anything but an enemy or the rider.</summary>
    private bool ObstacleAhead(Vector3 origin, Vector3 direction)
    {
        var game = Game!;
        Transform? rider = game.flight.Exists() ? game.flight!.riderRoot : null;
        // At most as many hits as the buffer holds are examined. The cast covers all layers, so
        // the loop has to sort out what is no obstacle.
        int count = Physics.SphereCastAll(origin, ObstacleCastRadius, direction, obstacleLookAhead, obstacles, LayerMask.All, QueryTriggers.Ignore);
        for (int i = 0; i < count; i++)
        {
            var collider = obstacles[i].Collider;
            if (collider is null) continue;
            // This also skips the enemy's own body, which would otherwise block its path.
            if (collider.GetComponentInParent<FighterEnemyAI>() is not null) continue;
            if (game.flight.Exists() && rider.Exists() && collider.Transform.IsChildOf(rider!)) continue;
            return true;
        }
        return false;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
