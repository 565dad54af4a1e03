using System.Numerics;
using BirdFlight;
using Tolvy;
using Tolvy.Physics;
using Tolvy.Platform;

namespace Feijian.TestSupport;

/// <summary>
/// A headless world with one bird flock: the "BirdCenter" with its controller and a bird template
/// (the game's crane, or a bare object without an animator), a stepped clock whose tick count a
/// test can move before the start, and obstacles to put in the birds' way. Nothing runs until the
/// first step.
/// </summary>
public sealed class BirdRig
{
    public const float Frame = 1f / 72f;

    public BirdRig(int birdCount = 5, Action<BirdFlightController>? configure = null, bool crane = true, Vector3 centre = default)
    {
        Log = new MemoryLogSink();
        Clock = new SteppedClock();
        var options = new WorldOptions { RandomSeed = TestWorlds.Seed, Clock = Clock, RethrowExceptions = true };
        options.LogSinks.Add(Log);
        World = new World(options);

        Template = crane ? CraneModel.CreateTemplate(World) : World.CreateTemplate("Bare bird");
        var obj = World.CreateObject("BirdCenter");
        obj.Transform.Position = centre;
        Centre = obj.Transform;
        Flock = obj.AddComponent<BirdFlightController>();
        Flock.birdPrefab = Template;
        Flock.birdCount = birdCount;
        configure?.Invoke(Flock);
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public SteppedClock Clock { get; }

    public Transform Centre { get; }

    public BirdFlightController Flock { get; }

    public SceneObject Template { get; }

    /// <summary>
    /// A flock flown from birds stored in the scene (no loading, no random spawn): bare birds under
    /// the centre at the given world positions, then <paramref name="configure"/>.
    /// </summary>
    public static BirdRig Stored(Vector3[] positions, Action<BirdFlightController>? configure = null, Vector3 centre = default)
    {
        var rig = new BirdRig(0, f =>
        {
            f.loadAtRuntime = false;
            f.randomizeSpawnOnPlay = false;
        }, crane: false, centre: centre);
        var birds = new Transform?[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var bird = rig.World.CreateObject("Stored bird " + (i + 1), rig.Centre).Transform;
            bird.Position = positions[i];
            birds[i] = bird;
        }
        rig.Flock.birds = birds;
        configure?.Invoke(rig.Flock);
        return rig;
    }

    public Transform Bird(int index) => Flock.birds![index]!;

    public void Step(float dt = Frame) => World.Step(dt);

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>A solid box on a layer, turned about world up.</summary>
    public BoxCollider Box(Vector3 centre, Vector3 size, int layer = 0, float yawDegrees = 0f)
    {
        var obj = World.CreateObject("Obstacle");
        obj.Layer = layer;
        obj.Transform.SetPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Rocks of 2 to 6 m spread through the middle of the cylinder from a fixed seed, half boxes, half spheres.</summary>
    public void ScatterRocks(int count, int seed = 17)
    {
        var random = new Random(seed);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        float radius = Flock.horizontalRadius * 0.8f;
        float height = Flock.verticalHalfHeight * 0.8f;
        for (int i = 0; i < count; i++)
        {
            var at = Centre.Position + new Vector3(Range(-radius, radius), Range(-height, height), Range(-radius, radius));
            if (i % 2 == 0)
            {
                Box(at, new Vector3(Range(2f, 6f), Range(2f, 6f), Range(2f, 6f)), yawDegrees: Range(0f, 90f));
                continue;
            }
            var rock = World.CreateObject("Rock");
            rock.Transform.Position = at;
            rock.AddComponent<SphereCollider>().Radius = Range(1f, 3f);
        }
    }
}
