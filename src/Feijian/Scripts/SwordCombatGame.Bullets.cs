using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

/// <summary>The enemies' electric orbs: a fixed pool fired at the player's aim point and stepped straight every frame.</summary>
public sealed partial class SwordCombatGame
{
    /// <summary>One orb of the pool, made when the pool is built and never freed.</summary>
    public sealed class Bullet
    {
        public Transform root = null!;
        public Vector3 direction;
        public float expiry;
        public bool active;
        public ElectricOrbVFX? effect;
    }

    public const int MinimumBulletPool = 16;
    public const int MaximumBulletPool = 128;

    // The aim point sits this far below the head camera.
    private const float AimDrop = 0.3f;

    public int TotalShots { get; private set; }

    public float LastShotDistance { get; private set; }

    public Vector3 LastShotOrigin { get; private set; }

    /// <summary>Target of every orb and centre of the player's hit sphere: 0.3 m below the camera.</summary>
    public Vector3 PlayerAimPoint => playerCamera.Exists()
        ? playerCamera!.Transform.Position - new Vector3(0f, AimDrop, 0f)
        : Vector3.Zero;

    public int ActiveBullets
    {
        get
        {
            if (bullets is null) return 0;
            int count = 0;
            for (int i = 0; i < bullets.Length; i++)
                if (bullets[i].active) count++;
            return count;
        }
    }

    private void BuildBulletPool()
    {
        var pool = CreatePoolChild("Electric orb pool");
        var records = new Bullet[Math.Clamp(bulletPoolSize, MinimumBulletPool, MaximumBulletPool)];
        for (int i = 0; i < records.Length; i++)
        {
            var copy = Instantiate(sphereBulletPrefab!, pool);
            copy.SetActive(false);
            records[i] = new Bullet { root = copy.Transform, effect = copy.GetComponent<ElectricOrbVFX>() };
        }
        bullets = records;
    }

    /// <summary>Fires one orb from the enemy's palm at the player; false when the round, the enemy, the range or the pool refuses.</summary>
    public bool TryShoot(FighterEnemyAI enemy)
    {
        if (State != RoundState.Combat || !enemy.Exists() || !enemy.Alive || bullets is null) return false;
        Vector3 aim = PlayerAimPoint;
        float range = Vector3.Distance(enemy.Transform.Position, aim);
        if (range > shootingRange) return false;

        Bullet? bullet = null;
        for (int i = 0; i < bullets.Length; i++)
        {
            if (!bullets[i].active)
            {
                bullet = bullets[i];
                break;
            }
        }
        if (bullet is null) return false;

        Vector3 origin = enemy.muzzle.Exists() ? enemy.muzzle!.Position : enemy.Transform.Position;
        bullet.direction = Vec.Normalize(aim - origin);
        bullet.root.Position = origin;
        bullet.root.LocalScale = Vector3.One;
        // Before showing it, so the lightning rebuilt on show already has this reach.
        if (bullet.effect is not null) bullet.effect.visualRadius = bulletVisualRadius;
        bullet.active = true;
        bullet.expiry = Time.GameTime + bulletLifetime;
        bullet.root.SceneObject.SetActive(true);

        LastShotOrigin = origin;
        LastShotDistance = range;
        TotalShots++;
        return true;
    }

    /// <summary>Hides every orb of the pool.</summary>
    public void ClearEnemyProjectiles()
    {
        if (bullets is null) return;
        for (int i = 0; i < bullets.Length; i++) Deactivate(bullets[i]);
    }

    private void StepBullets(float dt)
    {
        var pool = bullets!;
        for (int i = 0; i < pool.Length; i++)
        {
            if (pool[i].active) StepBullet(pool[i], dt);
            // A fatal hit has cleared the pool.
            if (State == RoundState.Failed) return;
        }
    }

    private void StepBullet(Bullet bullet, float dt)
    {
        if (Time.GameTime >= bullet.expiry)
        {
            Deactivate(bullet);
            return;
        }

        Vector3 p = bullet.root.Position;
        Vector3 d = bullet.direction;
        float step = bulletSpeed * dt;
        float player = PathDistanceToSphere(p, d, PlayerAimPoint, playerHitRadius + bulletRadius);
        float obstacle = ObstacleDistance(p, d, step);

        if (player <= step && player <= obstacle)
        {
            Deactivate(bullet);
            ApplyPlayerDamage(bulletDamage);
        }
        else if (obstacle <= step)
        {
            Deactivate(bullet);
        }
        else
        {
            bullet.root.Position = p + d * step;
        }
    }

    /// <summary>
    /// Distance along the unit direction at which a point moving from <paramref name="p"/> enters the
    /// sphere; 0 when already inside, infinity when it misses or the sphere lies behind.
    /// </summary>
    internal static float PathDistanceToSphere(Vector3 p, Vector3 d, Vector3 centre, float radius) =>
        RayIntersection.Sphere(p, d, centre, radius, out float t) ? t : float.PositiveInfinity;

    /// <summary>Nearest scenery hit of the orb's sweep; the rider and the enemies are no obstacles.</summary>
    private float ObstacleDistance(Vector3 p, Vector3 d, float length)
    {
        int count = Physics.SphereCastAll(p, bulletRadius, d, length, hits, LayerMask.All, QueryTriggers.Ignore);
        Transform? rider = flight.Exists() ? flight!.riderRoot : null;
        bool hasRider = rider.Exists();
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var collider = hits[i].Collider;
            if (collider is null) continue;
            if (hasRider && collider.Transform.IsChildOf(rider!)) continue;
            if (collider.GetComponentInParent<FighterEnemyAI>() is not null) continue;
            if (hits[i].Distance < nearest) nearest = hits[i].Distance;
        }
        return nearest;
    }

    private static void Deactivate(Bullet bullet)
    {
        bullet.active = false;
        bullet.root.SceneObject.SetActive(false);
    }
}
