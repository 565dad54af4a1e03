using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Physics;

namespace SwordSwarmFX;

public sealed partial class SwordSwarmController
{
    /// <summary>
    /// The hierarchies a sword flies through: the swarm's own (its pool and bursts), the sword
    /// template's, the centre's (the rider) and one more. A destroyed collider counts as ignored.
    /// </summary>
    private readonly struct IgnoredRoots(Transform swarm, Transform? source, Transform? centre, Transform? extra)
    {
        public bool Contains(Collider? collider)
        {
            if (!collider.Exists()) return true;
            var t = collider!.Transform;
            return t.IsChildOf(swarm)
                || (source is not null && t.IsChildOf(source))
                || (centre is not null && t.IsChildOf(centre))
                || (extra is not null && t.IsChildOf(extra));
        }
    }

    /// <summary>
    /// The swarm's ray, sphere-cast and overlap queries: into buffers of 128 made once, falling back
    /// to an allocating query only when a buffer comes back full, so no hit is ever lost.
    /// </summary>
    private sealed class HitQuery
    {
        public const int BufferSize = 128;

        private readonly RaycastHit[] hitBuffer = new RaycastHit[BufferSize];
        private readonly Collider[] overlapBuffer = new Collider[BufferSize];

        /// <summary>The nearest hit that is not ignored: a sphere cast when radius is above 0, else a ray cast.</summary>
        public bool FindHit(PhysicsWorld physics, Vector3 start, Vector3 direction, float distance, float radius, LayerMask mask,
            in IgnoredRoots ignored, out RaycastHit hit)
        {
            ReadOnlySpan<RaycastHit> hits;
            if (radius > 0f)
            {
                int count = physics.SphereCastAll(start, radius, direction, distance, hitBuffer, mask, QueryTriggers.Ignore);
                hits = count >= hitBuffer.Length
                    ? physics.SphereCastAll(start, radius, direction, distance, mask, QueryTriggers.Ignore)
                    : hitBuffer.AsSpan(0, count);
            }
            else
            {
                var ray = new Ray(start, direction);
                int count = physics.RaycastAll(ray, distance, hitBuffer, mask, QueryTriggers.Ignore);
                hits = count >= hitBuffer.Length
                    ? physics.RaycastAll(ray, distance, mask, QueryTriggers.Ignore)
                    : hitBuffer.AsSpan(0, count);
            }

            hit = default;
            float best = float.MaxValue;
            bool found = false;
            for (int i = 0; i < hits.Length; i++)
            {
                var h = hits[i];
                if (ignored.Contains(h.Collider) || !(h.Distance < best)) continue;
                hit = h;
                best = h.Distance;
                found = true;
            }
            return found;
        }

        /// <summary>The first collider, in query order, that touches the sphere and is not ignored.</summary>
        public bool FindOverlap(PhysicsWorld physics, Vector3 position, float radius, LayerMask mask, in IgnoredRoots ignored, out Collider? found)
        {
            int count = physics.OverlapSphere(position, radius, overlapBuffer, mask, QueryTriggers.Ignore);
            ReadOnlySpan<Collider> colliders = count >= overlapBuffer.Length
                ? physics.OverlapSphere(position, radius, mask, QueryTriggers.Ignore)
                : overlapBuffer.AsSpan(0, count);
            for (int i = 0; i < colliders.Length; i++)
            {
                if (ignored.Contains(colliders[i])) continue;
                found = colliders[i];
                return true;
            }
            found = null;
            return false;
        }
    }
}
