using System.Numerics;
using Tolvy;
using Tolvy.Physics;

namespace Feijian.TestSupport;

/// <summary>
/// Every touch of the enemy record and the target lock in the swarm tests goes through here. Both
/// are switched off, so they act as plain records the swarm reads, with no round driving them.
/// </summary>
public static class TestEnemies
{
    /// <summary>A live enemy whose aim point is <paramref name="aimPoint"/>, with a body sphere there when a radius is given.</summary>
    public static FighterEnemyAI Spawn(World world, Vector3 aimPoint, Vector3 velocity = default, float bodyRadius = 0f)
    {
        var obj = world.CreateObject("Enemy");
        obj.Transform.Position = aimPoint;
        if (bodyRadius > 0f) obj.AddComponent<SphereCollider>().Radius = bodyRadius;
        var enemy = obj.AddComponent<FighterEnemyAI>();
        enemy.Enabled = false;
        enemy.Alive = true;
        enemy.SpawnVersion = 1;
        enemy.TargetAimPoint = aimPoint;
        enemy.PatrolVelocity = velocity;
        return enemy;
    }

    public static EnemyTargetLock LockOn(World world, FighterEnemyAI? enemy)
    {
        var targetLock = world.CreateObject("Target lock").AddComponent<EnemyTargetLock>();
        targetLock.Enabled = false;
        targetLock.LockedTarget = enemy;
        return targetLock;
    }

    public static void Despawn(FighterEnemyAI enemy) => enemy.Alive = false;

    /// <summary>The same pooled enemy spawned again: alive, with a new generation.</summary>
    public static void Respawn(FighterEnemyAI enemy) => enemy.SpawnVersion++;

    public static void MoveAimPoint(FighterEnemyAI enemy, Vector3 aimPoint) => enemy.TargetAimPoint = aimPoint;
}
