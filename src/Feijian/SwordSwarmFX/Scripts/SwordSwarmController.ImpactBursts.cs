/*
 * Plays the flashes that mark impacts from a fixed pool, so showing one creates no scene objects.
 * The constructor builds every burst hidden; Show places one, stamps its start time and activates
 * it, and Update then derives its whole look from the age since that stamp until it hides the
 * burst again. Show sets no size or colour itself, so Update has to run after it, on the same
 * clock. The property block is shared with the swords, so its contents hold only until its next
 * user clears it.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

public sealed partial class SwordSwarmController
{
    /// <summary>One pooled impact flash: a growing shell, a shock ring and twelve sparks.</summary>
    private sealed class Burst
    {
        /// <summary>
        /// Parent of the shell, ring and sparks; its active flag doubles as the record of whether
        /// the burst is playing.
        /// </summary>
        public SceneObject root = null!;
        public Transform shell = null!;
        public Renderer shellRenderer = null!;
        public LineRenderer ring = null!;
        public LineRenderer[] rays = null!;
        public Vector3[] directions = null!;
        /// <summary>
        /// Scratch points, the ring scaled to the current radius; reused so that animating needs no
        /// new array and the shared unit ring stays intact.
        /// </summary>
        public Vector3[] ringPositions = null!;
        /// <summary>
        /// Clock value of the last Show; it decides both the animation's age and the order of
        /// reuse.
        /// </summary>
        public float born;
    }

    /// <summary>
    /// The twelve impact flashes, made once under the swarm's object and hidden when idle. Each fades
    /// out within half a second of being shown; when all are busy, the one shown longest ago starts over.
    /// </summary>
    private sealed class ImpactBursts
    {
        public const int Count = 12;
        private const int SparkCount = 12;
        private const int RingSegments = 64;

        private static readonly Vector3[] ImpactRing = CreateImpactRing();
        private static readonly Color ShellTint = new(0.05f, 0.48f, 1f, 1f);

        private readonly Burst[] bursts = new Burst[Count];
        private readonly MaterialPropertyBlock block;

        /// <summary>
        /// Makes the pool below <paramref name="parent"/>: the shells in <paramref name="glow"/>, ring
        /// and sparks in <paramref name="lines"/>. The spark directions are drawn from
        /// <paramref name="random"/>, burst after burst. <paramref name="block"/> is the swarm's shared block.
        /// </summary>
        public ImpactBursts(World world, Transform parent, Material? glow, Material? lines, MaterialPropertyBlock block, RandomSource random)
        {
            this.block = block;
            for (int i = 0; i < Count; i++) bursts[i] = CreateBurst(world, parent, i, glow, lines, random);
        }

        public Burst this[int index] => bursts[index];

        /// <summary>Shows the burst shown longest ago at the point, turned towards the camera when there is one.</summary>
        public void Show(Vector3 position, Camera? facing, float now)
        {
            // Ties keep the lower index, so unused bursts, all born at -999, are taken in the
            // order 0, 1, 2 before a used one starts over.
            Burst chosen = bursts[0];
            for (int i = 1; i < bursts.Length; i++)
                if (bursts[i].born < chosen.born) chosen = bursts[i];

            chosen.born = now;
            // The ring lies in the local xy plane, so turning local z onto the line to the camera
            // shows it face on. The turn is set once and does not follow the camera afterwards.
            var rotation = facing.Exists()
                ? Rotation.LookRotation(facing!.Transform.Position - position, Vec.Up)
                : Quaternion.Identity;
            chosen.root.Transform.SetPositionAndRotation(position, rotation);
            chosen.root.SetActive(true);
        }

        public void HideAll()
        {
            // The born times stay as they were, so the reuse order still follows the last
            // showings.
            for (int i = 0; i < bursts.Length; i++) bursts[i].root.SetActive(false);
        }

        /// <summary>Grows and fades every shown burst; hides those half a second old.</summary>
        public void Update(float now)
        {
            for (int i = 0; i < bursts.Length; i++)
            {
                var burst = bursts[i];
                if (!burst.root.ActiveSelf) continue;
                float t = (now - burst.born) * 2f;
                // Tested before drawing, so Animate gets only t below 1: a burst born at 10 has t
                // = 0.5 at 10.25 and is hidden at 10.5.
                if (t >= 1f)
                {
                    burst.root.SetActive(false);
                    continue;
                }
                Animate(burst, t);
            }
        }

        private void Animate(Burst burst, float t)
        {
            float fade = 1f - t;
            // Cubic ease-out, fast at first and then slowing: at t = 0.5 fade is 0.5, ease is 1 -
            // 0.125 = 0.875 and radius about 1.49, already near its limit of 1.7.
            float ease = Maths.Clamp01(1f - fade * fade * fade);
            float radius = ease * 1.65f + 0.05f;

            float s = Maths.Clamp01(t) * 1.15f + 0.2f;
            burst.shell.LocalScale = new Vector3(s, s, s);
            // The block may still hold a sword's dissolve and tint; without the clear, the
            // dissolve would be passed on to the shell.
            block.Clear();
            block.SetColor(SwordShaders.Tint, ShellTint);
            block.SetFloat(SwordShaders.Opacity, fade * 0.7f);
            burst.shellRenderer.SetPropertyBlock(block);

            var ringColor = new Color(0.12f, 0.65f, 1f, fade);
            burst.ring.StartColor = ringColor;
            burst.ring.EndColor = ringColor;
            burst.ring.WidthMultiplier = fade * 0.12f;
            var points = burst.ringPositions;
            for (int p = 0; p < points.Length; p++) points[p] = ImpactRing[p] * radius;
            burst.ring.SetPositions(points);

            var sparkStart = new Color(0.75f, 0.95f, 1f, fade);
            var sparkEnd = new Color(0.05f, 0.35f, 1f, 0f);
            for (int j = 0; j < SparkCount; j++)
            {
                var ray = burst.rays[j];
                ray.StartColor = sparkStart;
                ray.EndColor = sparkEnd;
                var d = burst.directions[j];
                ray.SetPosition(0, d * (radius * 0.4f));
                // j % 3 puts the outer ends at 1.1, 1.3 and 1.5 times the radius in turn, so the
                // sparks differ in length.
                ray.SetPosition(1, d * (radius * (1.1f + 0.2f * (j % 3))));
                ray.WidthMultiplier = fade * 0.08f;
            }
        }

        private static Vector3[] CreateImpactRing()
        {
            // One point more than there are segments: the 65th, at a full turn, falls on the first
            // and closes the loop.
            var ring = new Vector3[RingSegments + 1];
            for (int i = 0; i <= RingSegments; i++)
            {
                float angle = i * 2f * MathF.PI / RingSegments;
                ring[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            }
            return ring;
        }

        private static Burst CreateBurst(World world, Transform parent, int index, Material? glow, Material? lines, RandomSource random)
        {
            var root = new SceneObject(world, "Blue impact pool " + index, parent);
            var b = new Burst
            {
                root = root,
                rays = new LineRenderer[SparkCount],
                directions = new Vector3[SparkCount],
                ringPositions = new Vector3[ImpactRing.Length],
                born = -999f,
            };

            var shell = Primitives.CreateSphere(world, "Flash shell", root.Transform);
            // The flash is only visual; with its collider left on, the shell could be touched by
            // physics while shown.
            world.Destroy(shell.GetComponent<Collider>());
            var shellRenderer = shell.GetComponent<MeshRenderer>()!;
            shellRenderer.SharedMaterial = glow;
            shellRenderer.ShadowCasting = ShadowCasting.Off;
            b.shell = shell.Transform;
            b.shellRenderer = shellRenderer;

            b.ring = CreateLine(world, root.Transform, "Shock ring", ImpactRing.Length, 0.09f, lines);
            for (int j = 0; j < SparkCount; j++)
            {
                b.rays[j] = CreateLine(world, root.Transform, "Spark " + j, 2, 0.065f, lines);
                // Drawn once and kept for the burst's life. Changing either count changes how many
                // draws are taken from the source.
                b.directions[j] = random.OnUnitSphere();
            }

            root.SetActive(false);
            return b;
        }

        /// <summary>
        /// The count must match the points Animate writes, 65 for the ring and 2 for a spark; the
        /// width given here lasts only until Animate sets its own.
        /// </summary>
        private static LineRenderer CreateLine(World world, Transform parent, string title, int count, float width, Material? material)
        {
            var obj = new SceneObject(world, title, parent);
            var line = obj.AddComponent<LineRenderer>();
            line.SharedMaterial = material;
            // Points are relative to the burst's root, so moving and turning the root carries the
            // whole flash and scaling spreads it from the impact point.
            line.UseWorldSpace = false;
            line.PositionCount = count;
            line.WidthMultiplier = width;
            line.EndCapVertices = 2;
            line.ShadowCasting = ShadowCasting.Off;
            return line;
        }
    }
}
