/*
 * Measures moving colliders and spatial queries together. Setup draws the colliders, their paths
 * and the query list from one seeded generator, so each run gets the same workload. In each step
 * Mover places the colliders in the frame phase, then Querier casts among them in the late phase.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace Feijian.Bench;

/// <summary>
/// 300 colliders (spheres, boxes, capsules; rotated and scaled) all moving every frame, and 300
/// queries per frame: nearest rays, rays into a buffer, sphere casts and sphere overlaps.
/// </summary>
public sealed class PhysicsScenario : IScenario
{
    private const int ColliderCount = 300;
    private const int QueriesPerKind = 75;

    private World world = null!;

    public string Name => "physics";

    public int Frames => 1_000;

    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 3 });
        var random = new Random(3);
        // Both helpers draw from the one sequence, so adding, removing or reordering a draw
        // changes every value after it and makes timings incomparable with earlier runs.
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Vector3 Point(float x, float y, float z) => new(Range(-x, x), Range(-y, y), Range(-z, z));

        var movers = new Transform[ColliderCount];
        var homes = new Vector3[ColliderCount];
        var swings = new Vector3[ColliderCount];
        using (world.BeginLoad())
        {
            for (int i = 0; i < ColliderCount; i++)
            {
                var obj = world.CreateObject($"collider {i}");
                // Layers run from 0 to 3, so the narrow mask in Querier, bits 0 and 2, matches
                // half of the colliders.
                obj.Layer = i % 4;
                obj.Transform.LocalScale = new Vector3(Range(0.6f, 1.6f), Range(0.6f, 1.6f), Range(0.6f, 1.6f));
                switch (i % 3)
                {
                    case 0:
                        obj.AddComponent<SphereCollider>().Radius = Range(0.3f, 1.5f);
                        break;
                    case 1:
                        obj.AddComponent<BoxCollider>().Size = new Vector3(Range(0.4f, 3f), Range(0.4f, 3f), Range(0.4f, 3f));
                        break;
                    default:
                        var capsule = obj.AddComponent<CapsuleCollider>();
                        capsule.Radius = Range(0.2f, 0.8f);
                        capsule.Height = Range(1f, 4f);
                        // Capsules fall on i = 2, 5, 8 and so on, so the direction alternates
                        // between 0 and 1.
                        capsule.Direction = i % 2;
                        break;
                }
                movers[i] = obj.Transform;
                // The home is the middle of the swing, so a collider's position stays within 33,
                // 11 and 33 units of the origin on x, y and z.
                homes[i] = Point(30f, 10f, 30f);
                swings[i] = Point(3f, 1f, 3f);
            }

            var queries = new QueryMix[QueriesPerKind * 4];
            for (int q = 0; q < queries.Length; q++)
            {
                // The small x offset keeps an all-zero draw from being normalized into NaN.
                var direction = Vector3.Normalize(Point(1f, 0.3f, 1f) + new Vector3(0.01f, 0f, 0f));
                // q % 4 gives each kind 75 queries, interleaved. Sphere casts get a length of 1 to
                // 8 and the rays 40; overlaps carry a length too but use only the radius.
                queries[q] = new QueryMix(q % 4, Point(30f, 10f, 30f), direction, Range(0.16f, 2f), q % 4 == 2 ? Range(1f, 8f) : 40f);
            }

            var driver = world.CreateObject("driver");
            var mover = driver.AddComponent<Mover>();
            mover.Targets = movers;
            mover.Homes = homes;
            mover.Swings = swings;
            driver.AddComponent<Querier>().Queries = queries;
        }
    }

    public void Frame() => world.Step(1f / 72f);

    private readonly record struct QueryMix(int Kind, Vector3 Origin, Vector3 Direction, float Radius, float Length);

    /// <summary>Swings every collider about its home point and turns it, every frame.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// The three arrays run in parallel: entry i of each describes one collider, so Homes and
        /// Swings must be at least as long as Targets.
        /// </summary>
        public Transform[] Targets = Array.Empty<Transform>();
        public Vector3[] Homes = Array.Empty<Vector3>();
        public Vector3[] Swings = Array.Empty<Vector3>();

        protected override void OnFrame()
        {
            float t = Time.GameTime;
            for (int i = 0; i < Targets.Length; i++)
            {
                // Seven speeds from 0.5 to 1.1 rad/s, and an offset of i radians, keep the
                // colliders out of step. Collider 9, for example, has 9 % 7 = 2, so it turns at
                // 0.7 rad/s from a phase of 9.
                float phase = t * (0.5f + (i % 7) * 0.1f) + i;
                Targets[i].SetPositionAndRotation(
                    Homes[i] + Swings[i] * MathF.Sin(phase),
                    Quaternion.CreateFromYawPitchRoll(phase, phase * 0.5f, 0f));
            }
        }
    }

    /// <summary>The frame's queries, as the game's components would make them in the late phase.</summary>
    private sealed class Querier : Behaviour
    {
        public QueryMix[] Queries = Array.Empty<QueryMix>();
        public long Checksum;
        /// <summary>
        /// Both buffers are created once and shared by all queries of their kind, so the calls need
        /// no new array; only the returned counts are read.
        /// </summary>
        private readonly RaycastHit[] hits = new RaycastHit[32];
        private readonly Collider[] overlaps = new Collider[32];

        protected override void OnLateFrame()
        {
            var physics = Physics;
            // Moves every origin round a circle of radius 1, so a query does not repeat the same
            // cast each frame.
            var drift = new Vector3(MathF.Sin(Time.GameTime), 0f, MathF.Cos(Time.GameTime));
            long sum = 0;
            for (int q = 0; q < Queries.Length; q++)
            {
                var mix = Queries[q];
                var origin = mix.Origin + drift;
                // Every fifth query sees only layers 0 and 2, the others all layers. As 5 and 4
                // share no factor, the 60 narrow queries split evenly, 15 to each kind.
                var mask = new LayerMask(q % 5 == 0 ? 0b0101 : ~0);
                switch (mix.Kind)
                {
                    case 0:
                        // A hit adds its distance in whole hundredths, so 2.5 adds 250; a miss
                        // adds nothing.
                        if (physics.Raycast(origin, mix.Direction, mix.Length, out var hit, mask, QueryTriggers.Ignore)) sum += (long)(hit.Distance * 100f);
                        break;
                    case 1:
                        sum += physics.RaycastAll(new Ray(origin, mix.Direction), mix.Length, hits, mask, QueryTriggers.Ignore);
                        break;
                    case 2:
                        // Reuses the hit variable declared in case 0, since all sections of a
                        // switch share one scope.
                        if (physics.SphereCast(origin, mix.Radius * 0.4f, mix.Direction, out hit, mix.Length, mask, QueryTriggers.Ignore)) sum += (long)(hit.Distance * 100f);
                        break;
                    default:
                        sum += physics.OverlapSphere(origin, mix.Radius, overlaps, mask, QueryTriggers.Ignore);
                        break;
                }
            }
            Checksum += sum;
        }
    }
}
