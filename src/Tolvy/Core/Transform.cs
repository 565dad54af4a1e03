
/*
 * Keeps each object's position, rotation and scale relative to its parent, and derives world poses
 * from them on demand. Setters, including the world-space ones, write only the three local fields
 * and then call Invalidate, which marks this transform and those below it as stale. World getters
 * call Recompute when the flag is set, and that pulls the parent's matrix first, so one read
 * refreshes the whole chain up to the root. SetParent, Detach and AttachAsRootOrChild keep the
 * parent link, the parent's child list and the scene's root list in step, and SetParent then lets
 * the scene object refresh its activation.
 */
namespace Tolvy;

/// <summary>
/// Pose of a scene object in its parent's space. World matrices are cached and invalidated down the
/// hierarchy, so reading world poses every frame costs nothing for objects that did not move.
/// Matrices use the row-vector convention of System.Numerics (v * M, translation in M41..M43).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// A clean transform has clean ancestors, because Recompute reads the parent first. So below a
    /// stale transform everything is stale too, and Invalidate relies on that to stop early.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool inverseDirty = true;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private uint version = 1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>Colliders registered on this object: their queries must hear when it moves.</summary>
    internal int ColliderWatchers;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    /// <summary>Rises whenever this transform's world pose changes (directly or through a parent).</summary>
    public uint Version
    {
        // The count moves on recomputation, not on each write, so the getter must settle a pending
        // change first. A new transform holds 1 and first reads 2; three writes followed by one
        // read then give 3. Writing an unchanged value also counts.
        get { if (worldDirty) Recompute(); return version; }
    }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Direct child with that name; a path "a/b" walks down several levels. Null when absent.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash < 0)
        {
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject.Name == name) return children[i];
            return null;
        }
        // For "a/b/c" this looks up "a" and then searches "b/c" below it. Only the first child
        // named "a" is tried, with no return to a later sibling of the same name.
        var first = Find(name[..slash]);
        return first?.Find(name[(slash + 1)..]);
    }

    public int SiblingIndex
    {
        // Found by a linear search, so the cost grows with the number of siblings. A template
        // without a parent is not in the scene's root list and gives -1.
        get => parent is null ? SceneObject.World.Scene.roots.IndexOf(SceneObject) : parent.children.IndexOf(this);
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = SafeNormalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        // No angles are stored. They are derived from the quaternion, so a triple that was set may
        // read back as a different one for the same rotation.
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = SafeNormalize(rotation);
        Invalidate();
    }

    /// <summary>
    /// With row vectors the leftmost factor acts first: scale, then rotation, then translation.
    /// With scale 2, no rotation and position (5,0,0), the point (1,0,0) maps to (7,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    // ---- world pose ----

    public Matrix4x4 LocalToWorld
    {
        get { if (worldDirty) Recompute(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty) Recompute();
            if (inverseDirty)
            {
                // A zero scale on any axis makes the matrix impossible to invert. Identity is used
                // then, so world points pass through unchanged instead of turning into
                // not-a-number values.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { if (worldDirty) Recompute(); return localToWorld.Translation; }
        set
        {
            // A world position becomes local through the parent's inverse matrix, not this
            // transform's own, since localPosition is measured in the parent's space.
            localPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { if (worldDirty) Recompute(); return worldRotation; }
        set
        {
            var q = SafeNormalize(value);
            // Undoes world = parent * local from Recompute, hence the inverse on the left.
            // Swapping the factors gives a wrong result as soon as the two rotations do not
            // commute.
            localRotation = parent is null ? q : SafeNormalize(Quaternion.Inverse(parent.Rotation) * q);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both parts are converted against the same parent pose and followed by a single
        // Invalidate, which spares a second walk through the children.
        var q = SafeNormalize(rotation);
        if (parent is null)
        {
            localPosition = position;
            localRotation = q;
        }
        else
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocal);
            localRotation = SafeNormalize(Quaternion.Inverse(parent.Rotation) * q);
        }
        Invalidate();
    }

    /// <summary>World scale as seen along this transform's own axes; exact without skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // LocalToWorld must be read before the worldRotation field, because that call
            // refreshes both.
            var m = LocalToWorld;
            var inv = Quaternion.Inverse(worldRotation);
            // Each matrix row is a local axis after scale and rotation; turning it back leaves its
            // length on its own component. A scale of -2 on X gives (-2,0,0) here, so the sign
            // survives.
            var x = Vector3.Transform(new Vector3(m.M11, m.M12, m.M13), inv);
            var y = Vector3.Transform(new Vector3(m.M21, m.M22, m.M23), inv);
            var z = Vector3.Transform(new Vector3(m.M31, m.M32, m.M33), inv);
            return new Vector3(x.X, y.Y, z.Z);
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 0.00001 units gives no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() <= 1e-10f) return;
        Rotation = Mathematics.Rotation.LookRotation(dir, worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathematics.Rotation.Euler(eulerDegrees);

    // ---- maps between spaces ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector with rotation and scale but without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// The inverse matrix also divides by scale: with a world scale of 2 and no rotation, (4,0,0)
    /// becomes (2,0,0). InverseTransformDirection would keep the length.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    // ---- hierarchy ----

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents this transform; keeps its world pose unless told to keep the local one.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // IsChildOf counts the transform itself, so this also refuses parenting to itself. Both
        // checks run before anything is changed, so a refused call leaves the hierarchy intact.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        if (newParent is not null && newParent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("Cannot parent across worlds.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorldPose)
        {
            // The world pose has to be captured while the old parent is still linked; after Detach
            // these getters could no longer rebuild it.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Detach();
        parent = newParent;
        if (newParent is null)
        {
            if (!SceneObject.IsTemplate) SceneObject.World.Scene.roots.Add(SceneObject);
        }
        else
        {
            newParent.children.Add(this);
        }

        if (keepWorldPose)
        {
            if (newParent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = Vector3.Transform(worldPos, newParent.WorldToLocal);
                localRotation = SafeNormalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                var ps = newParent.LossyScale;
                // Divides out the new parent's scale: world scale 6 under a parent of 2 gives
                // local 3. A parent axis of zero cannot be divided out, so that local axis becomes
                // 0.
                localScale = new Vector3(
                    ps.X == 0 ? 0 : worldScale.X / ps.X,
                    ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                    ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
        }

        // Invalidation comes before the activation refresh, because enable and disable callbacks
        // raised there may read world poses and must see the new parent.
        Invalidate();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Leaves the cached pose untouched; a caller that goes on using the transform must invalidate
    /// it, as SetParent does. Removing a template root is harmless, as it is not in the root list.
    /// </summary>
    internal void Detach()
    {
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.World.Scene.roots.Remove(SceneObject);
        parent = null;
    }

    /// <summary>
    /// Meant for a transform that is not linked yet: it removes nothing from an earlier parent and
    /// raises no activation. The SceneObject constructor sets IsTemplate beforehand, since it
    /// decides whether a root is listed in the scene.
    /// </summary>
    internal void AttachAsRootOrChild(Transform? newParent)
    {
        parent = newParent;
        if (newParent is null)
        {
            if (!SceneObject.IsTemplate) SceneObject.World.Scene.roots.Add(SceneObject);
        }
        else
        {
            newParent.children.Add(this);
        }
        Invalidate();
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Invalidate();
    }

    private void Invalidate()
    {
        // Repeated writes between reads end here, so the subtree is walked and collider queries
        // are told only when the pose goes from clean to stale.
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        if (ColliderWatchers != 0) SceneObject.World.OnColliderPoseChanged();
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    private void Recompute()
    {
        var local = LocalMatrix;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // The matrix puts local first and the quaternion puts the parent first; both mean that
            // the local step is applied before the parent's. Rotation is carried as its own
            // product, so scale never mixes into it.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = SafeNormalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        inverseDirty = true;
        version++;
    }

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        // A zero quaternion, such as default(Quaternion), or one with not-a-number parts has no
        // direction to normalize and becomes identity.
        return lengthSquared < 1e-20f || float.IsNaN(lengthSquared) ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
