using System.Numerics;
using SwordSwarmFX;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.TestSupport;

/// <summary>A headless world with one swarm: pool root, sword template with a small blade mesh, materials.</summary>
public sealed class SwarmRig
{
    public required World World { get; init; }
    public required MemoryLogSink Log { get; init; }
    public required SwordSwarmController Swarm { get; init; }
    public required Transform Pool { get; init; }
    public required SceneObject Source { get; init; }
    public required Mesh Blade { get; init; }

    public readonly List<(Vector3 Origin, Vector3 Direction, float Time)> Launches = new();
    public readonly List<(Vector3 Point, Collider Collider, float Time)> Impacts = new();

    /// <summary>
    /// Builds the rig; nothing runs until the first <see cref="Step"/>. With <paramref name="recordEvents"/>
    /// the launches and impacts are kept in <see cref="Launches"/> and <see cref="Impacts"/>.
    /// </summary>
    public static SwarmRig Create(int swordCount = 80, int children = 0, RuntimePlatform platform = RuntimePlatform.Desktop,
        Action<SwordSwarmController>? configure = null, int seed = 1234, bool recordEvents = true)
    {
        var world = TestWorlds.Create(out var log, platform, seed);

        var swarmObject = world.CreateObject("Sword Swarm");
        var pool = world.CreateObject("Pool", swarmObject.Transform).Transform;
        for (int i = 0; i < children; i++) world.CreateObject("Starting sword " + i, pool);

        var blade = BladeMesh();
        var source = world.CreateObject("Sword source");
        source.AddComponent<MeshFilter>().SharedMesh = blade;

        var swarm = swarmObject.AddComponent<SwordSwarmController>();
        swarm.poolRoot = pool;
        swarm.swordSource = source;
        SwordMaterials.AssignTo(swarm);
        swarm.swordCount = swordCount;
        configure?.Invoke(swarm);

        var rig = new SwarmRig { World = world, Log = log, Swarm = swarm, Pool = pool, Source = source, Blade = blade };
        if (recordEvents)
        {
            swarm.SwordLaunched += (o, d) => rig.Launches.Add((o, d, world.Time.GameTime));
            swarm.SwordImpact += (p, c) => rig.Impacts.Add((p, c, world.Time.GameTime));
        }
        return rig;
    }

    /// <summary>A thin blade from hilt to tip along the default model direction, its bounds centre off the origin.</summary>
    public static Mesh BladeMesh()
    {
        var mesh = new Mesh("Test blade");
        var tip = Vector3.Normalize(SwordSwarmController.DefaultModelForward) * 1.2f;
        mesh.SetPositions(new[] { Vector3.Zero, tip, new Vector3(0f, 0.05f, 0f), tip + new Vector3(0f, 0.05f, 0f) });
        mesh.SetIndices(new[] { 0, 1, 2, 2, 1, 3 });
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Step(float dt) => World.Step(dt);

    public void Steps(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    public float Now => World.Time.GameTime;

    public int IndexIn(SwordSwarmController.SwordState state)
    {
        for (int i = 0; i < Swarm.SwordTotal; i++)
            if (Swarm.StateOf(i) == state) return i;
        return -1;
    }

    /// <summary>A hand at a point aiming along a direction (a second object for the aim source).</summary>
    public (Transform Hand, Transform Aim) Hand(Vector3 position, Vector3 forward)
    {
        var hand = World.CreateObject("Hand emitter").Transform;
        hand.Position = position;
        var aim = World.CreateObject("Aim source").Transform;
        aim.SetPositionAndRotation(position, Rotation.LookRotation(forward, MathF.Abs(Vector3.Normalize(forward).Y) > 0.98f ? Vec.Forward : Vec.Up));
        return (hand, aim);
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>A seed whose next volley draw from the shared source gives <paramref name="size"/>.</summary>
    public void NextVolleyDraws(int size)
    {
        for (int seed = 1; seed < 10_000; seed++)
        {
            if (new RandomSource(seed).Range(2, 4) != size) continue;
            World.Random.Seed(seed);
            return;
        }
        throw new InvalidOperationException("No seed gives that draw.");
    }
}
