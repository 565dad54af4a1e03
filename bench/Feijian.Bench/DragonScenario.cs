using System.Numerics;
using EasternDragon;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Bench;

/// <summary>
/// One eastern dragon flying through a flight area that drifts and turns, frames of 1/72 s: the
/// flight, the neck trail and the pose of every bone. "dragon" is the dragon the player sees, its
/// skinned body bent on the CPU every frame; "dragon-bones" is the bone set alone, the flight's own share.
/// </summary>
public sealed class DragonScenario(bool body) : IScenario
{
    private static readonly Vector3 Centre = new(-70f, -10f, 100f);

    private World world = null!;
    private Transform area = null!;
    private int frame;

    public string Name => body ? "dragon" : "dragon-bones";

    public int Frames => 7_200;

    public void Setup()
    {
        world = new World(new WorldOptions { RandomSeed = 7 });
        using (world.BeginLoad())
        {
            area = world.CreateObject("Dragon Flight Area").Transform;
            area.Position = Centre;
            var root = world.CreateObject("Eastern Dragon").Transform;
            root.Position = Centre + new Vector3(20f, 0f, -30f);
            if (body) DragonModel.Build(world, root, DragonModel.Meshes.Create(), DragonMaterials.Body(), DragonMaterials.Parts());
            else DragonModel.BuildSkeleton(world, root);
            root.SceneObject.AddComponent<EasternDragonFlight>().flightArea = area;
        }
    }

    public void Frame()
    {
        float t = frame++ / 72f;
        area.SetPositionAndRotation(Centre + new Vector3(30f * MathF.Sin(0.02f * t), 0f, 20f * MathF.Sin(0.03f * t)), Rotation.Euler(0f, 40f * MathF.Sin(0.05f * t), 0f));
        world.Step(1f / 72f);
    }
}
