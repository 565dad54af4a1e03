using System.Numerics;
using Tolvy;

namespace Feijian.Tests.SwordSwarm;

/// <summary>
/// Every touch of the enemy record and the target lock in the swarm tests goes through here, so
/// only this file follows their shape.
/// </summary>
internal static class TestEnemies
{
    public static FighterEnemyAI Spawn(World world, Vector3 aimPoint, Vector3 velocity = default)
    {
        var enemy = world.CreateObject("Enemy").AddComponent<FighterEnemyAI>();
        enemy.Alive = true;
        enemy.SpawnVersion = 1;
        enemy.TargetAimPoint = aimPoint;
        enemy.PatrolVelocity = velocity;
        return enemy;
    }

    public static EnemyTargetLock LockOn(World world, FighterEnemyAI? enemy)
    {
        var targetLock = world.CreateObject("Target lock").AddComponent<EnemyTargetLock>();
        targetLock.LockedTarget = enemy;
        return targetLock;
    }

    public static void Despawn(FighterEnemyAI enemy) => enemy.Alive = false;

    /// <summary>The same pooled enemy spawned again: alive, with a new generation.</summary>
    public static void Respawn(FighterEnemyAI enemy) => enemy.SpawnVersion++;

    public static void MoveAimPoint(FighterEnemyAI enemy, Vector3 aimPoint) => enemy.TargetAimPoint = aimPoint;
}
