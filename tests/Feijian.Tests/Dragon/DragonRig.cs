using System.Numerics;
using EasternDragon;
using Tolvy;

namespace Feijian.Tests.Dragon;

/// <summary>
/// A headless world with one dragon on the game's own bone set (no renderers) or on a model the test
/// builds, optionally inside a flight-area object. Everything is set up in one load, so the
/// dragon's creation (bone discovery and the first waypoint) sees the finished rig.
/// </summary>
internal sealed class DragonRig
{
    public const float Frame = 1f / 72f;

    public required World World { get; init; }
    public required EasternDragonFlight Dragon { get; init; }
    public required Transform Root { get; init; }
    public Transform? Area { get; init; }

    public Transform Visual => Dragon.visual!;

    /// <param name="area">Pose of a flight-area object; none leaves the area empty (the fallback centre).</param>
    /// <param name="model">Builds the model under the root; the game's bone set when null.</param>
    public static DragonRig Create(Action<EasternDragonFlight>? configure = null, Vector3 position = default, Quaternion? rotation = null,
        (Vector3 Position, Quaternion Rotation)? area = null, Action<World, Transform>? model = null)
    {
        var world = TestWorlds.Create(out _, rethrow: true);
        Transform? areaObject = null;
        EasternDragonFlight dragon;
        Transform root;
        using (world.BeginLoad())
        {
            if (area is { } a)
            {
                areaObject = world.CreateObject("Flight area").Transform;
                areaObject.SetPositionAndRotation(a.Position, a.Rotation);
            }
            root = world.CreateObject("Dragon").Transform;
            root.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
            if (model is null) DragonModel.BuildSkeleton(world, root);
            else model(world, root);
            dragon = root.SceneObject.AddComponent<EasternDragonFlight>();
            dragon.flightArea = areaObject;
            configure?.Invoke(dragon);
        }
        return new DragonRig { World = world, Dragon = dragon, Root = root, Area = areaObject };
    }

    /// <summary>A model object under the root holding a chain of bones: each name the child of the one before, <paramref name="spacing"/> apart along -z.</summary>
    public static Action<World, Transform> Chain(float spacing, params string[] names) => (world, root) =>
    {
        var parent = world.CreateObject("Model", root).Transform;
        foreach (var name in names)
        {
            var bone = world.CreateObject(name, parent).Transform;
            bone.LocalPosition = parent.Name == "Model" ? Vector3.Zero : new Vector3(0f, 0f, -spacing);
            parent = bone;
        }
    };

    public Transform Bone(string name) => Find(Visual, name) ?? throw new Xunit.Sdk.XunitException($"no bone {name}");

    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Steps the flight directly, <paramref name="steps"/> steps of <paramref name="dt"/>.</summary>
    public void Steps(int steps, float dt = 1f / 30f)
    {
        for (int i = 0; i < steps; i++) Dragon.Step(dt);
    }

    /// <summary>A world frame of 1/72 s: the dragon's own per-frame update.</summary>
    public void Frame72() => World.Step(Frame);
}
