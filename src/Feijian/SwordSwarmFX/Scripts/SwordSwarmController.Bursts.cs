/*
 * Draws the flash at a sword's impact point from a fixed pool instead of creating objects per hit.
 * CreateBurst builds an inactive entry, ShowBurst restarts one at a position, and UpdateBursts
 * must then run every frame to animate the active ones and switch them off. Entries store no
 * animation progress: shape, colour and width are recomputed from the time since born. The lines
 * are in root space, so placing the root places the whole flash.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;
using Tolvy.Rendering;

namespace SwordSwarmFX;

// Twelve pooled impact flashes: a growing shell, a shock ring and twelve sparks, each fading out
// within half a second. When all are busy the one shown longest ago starts over.
public sealed partial class SwordSwarmController
{
    private const int BurstCount = 12;
    private const int SparkCount = 12;
    private const int RingSegments = 64;

    private static readonly Color ShellTint = new(0.05f, 0.48f, 1f, 1f);

    private sealed class Burst
    {
        public SceneObject root = null!;
        public Transform shell = null!;
        public Renderer shellRenderer = null!;
        public LineRenderer ring = null!;
        public LineRenderer[] rays = null!;
        public Vector3[] directions = null!;
        public Vector3[] ringPositions = null!;
        /// <summary>
        /// Game time of the last showing. It is both the start of the animation and the key by
        /// which ShowBurst picks an entry. The initial -999 makes entries not yet shown win over
        /// used ones.
        /// </summary>
        public float born;
    }

    private static Vector3[] CreateImpactRing()
    {
        // One point more than there are segments: the last, at a full turn, falls on the first and
        // closes the ring. It has radius 1 in the XY plane, and UpdateBursts scales it.
        var ring = new Vector3[RingSegments + 1];
        for (int i = 0; i <= RingSegments; i++)
        {
            float angle = i * 2f * MathF.PI / RingSegments;
            ring[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        }
        return ring;
    }

    private Burst CreateBurst(int index)
    {
        var root = new SceneObject(World, "Blue impact pool " + index, Transform);
        var b = new Burst
        {
            root = root,
            rays = new LineRenderer[SparkCount],
            directions = new Vector3[SparkCount],
            ringPositions = new Vector3[ImpactRing.Length],
            born = -999f,
        };

        var shell = Primitives.CreateSphere(World, "Flash shell", root.Transform);
        var shellCollider = shell.GetComponent<Collider>();
        // Without its collider the shell cannot be found by physics queries such as the swords'
        // own hit test.
        if (shellCollider is not null) Destroy(shellCollider);
        var shellRenderer = shell.GetComponent<MeshRenderer>()!;
        shellRenderer.SharedMaterial = glowMaterial;
        shellRenderer.ShadowCasting = ShadowCasting.Off;
        b.shell = shell.Transform;
        b.shellRenderer = shellRenderer;

        b.ring = CreateLine(root.Transform, "Shock ring", ImpactRing.Length, 0.09f);
        for (int j = 0; j < SparkCount; j++)
        {
            b.rays[j] = CreateLine(root.Transform, "Spark " + j, 2, 0.065f);
            // Drawn once per entry, so a reused burst repeats its spark pattern, turned by the
            // root's rotation.
            b.directions[j] = Random.OnUnitSphere();
        }

        root.SetActive(false);
        return b;
    }

    private LineRenderer CreateLine(Transform parent, string title, int count, float width)
    {
        var obj = new SceneObject(World, title, parent);
        var line = obj.AddComponent<LineRenderer>();
        line.SharedMaterial = trailMaterial;
        // Points relative to the root let ShowBurst move and turn all lines by setting one
        // transform.
        line.UseWorldSpace = false;
        line.PositionCount = count;
        line.WidthMultiplier = width;
        line.EndCapVertices = 2;
        line.ShadowCasting = ShadowCasting.Off;
        return line;
    }

    private void ShowBurst(Vector3 position)
    {
        Burst chosen = bursts[0];
        // The smallest born wins. All bursts last equally long, so a finished one is always older
        // than a running one and is taken first without testing ActiveSelf. With born at 5.0, 5.3
        // and -999, the third is chosen.
        for (int i = 1; i < bursts.Count; i++)
            if (bursts[i].born < chosen.born) chosen = bursts[i];

        chosen.born = Time.GameTime;
        // Turns the ring's plane to face the camera at the moment of impact; it does not follow
        // the camera afterwards.
        var rotation = aimCamera.Exists()
            ? Rotation.LookRotation(aimCamera!.Transform.Position - position, Vec.Up)
            : Quaternion.Identity;
        chosen.root.Transform.SetPositionAndRotation(position, rotation);
        chosen.root.SetActive(true);
    }

    private void UpdateBursts()
    {
        float now = Time.GameTime;
        var b = block!;
        for (int i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            if (!burst.root.ActiveSelf) continue;
            // Doubling the age makes t run from 0 to 1 in half a second: 0.25 s after impact, t is
            // 0.5.
            float t = (now - burst.born) * 2f;
            if (t >= 1f)
            {
                burst.root.SetActive(false);
                continue;
            }

            float fade = 1f - t;
            // Fast at first, then slowing: at t = 0.5, fade is 0.5, ease 0.875 and radius about
            // 1.49, out of a final 1.7.
            float ease = Maths.Clamp01(1f - fade * fade * fade);
            float radius = ease * 1.65f + 0.05f;

            float s = Maths.Clamp01(t) * 1.15f + 0.2f;
            burst.shell.LocalScale = new Vector3(s, s, s);
            // The glow material is shared, so tint and opacity go through the property block.
            // Clearing it drops what its previous use set.
            b.Clear();
            b.SetColor(SwordShaders.Tint, ShellTint);
            b.SetFloat(SwordShaders.Opacity, fade * 0.7f);
            burst.shellRenderer.SetPropertyBlock(b);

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
                // The remainder of j by 3 gives three spark lengths, ending at 1.1, 1.3 or 1.5
                // times the ring radius.
                ray.SetPosition(1, d * (radius * (1.1f + 0.2f * (j % 3))));
                ray.WidthMultiplier = fade * 0.08f;
            }
        }
    }
}
