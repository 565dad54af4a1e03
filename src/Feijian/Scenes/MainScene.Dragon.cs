using System.Numerics;
using EasternDragon;
using Tolvy;
using Tolvy.Mathematics;

namespace Feijian.Scenes;

// The eastern dragon and its flight area, ahead and to the left of the start, above the cloud sea.
public sealed partial class MainScene
{
    /// <summary>
    /// Centre of the dragon's flight volume: from some 35 m below the start to 30 m above it, well over
    /// the cloud tops (about 90 m below the start); the dragon passes as near as 15 m ahead of the
    /// start, and from the start heading the player sees most of the volume, the low sun on the right.
    /// </summary>
    public static readonly Vector3 DragonAreaCentre = new(-70f, -10f, 100f);

    /// <summary>Where the dragon starts: in view of the start, heading right across it.</summary>
    public static readonly Vector3 DragonStart = new(-40f, -8f, 70f);

    public const float DragonStartHeading = 100f;

    /// <summary>The dragon; none without the creatures.</summary>
    public EasternDragonFlight? Dragon { get; private set; }

    public Transform? DragonArea { get; private set; }

    private void BuildDragon()
    {
        if (!Options.Creatures) return;
        DragonArea = world.CreateObject("Dragon Flight Area").Transform;
        DragonArea.Position = DragonAreaCentre;

        var root = world.CreateObject("Eastern Dragon").Transform;
        root.SetPositionAndRotation(DragonStart, Rotation.Euler(0f, DragonStartHeading, 0f));
        var model = DragonModel.Build(world, root, DragonModel.Meshes.Create(), DragonMaterials.Body(), DragonMaterials.Parts());
        Dragon = root.SceneObject.AddComponent<EasternDragonFlight>();
        Dragon.flightArea = DragonArea;
        Dragon.visual = model.Model.Transform;
    }
}
