/*
 * Fills the given world from code, inside one load scope. Build places each primitive, then hands
 * it to Paint for its colour. No state is kept here between calls.
 */
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;
using System.Numerics;

namespace Feijian.App;

/// <summary>
/// Stands in until the game's scenes exist: a lit cube and sphere on a ground under the
/// procedural sky, seen by the main camera.
/// </summary>
public static class TestScene
{
    public static void Build(World world)
    {
        var shaders = world.Rendering.Shaders;
        using (world.BeginLoad())
        {
            var cameraObject = world.CreateObject("Main Camera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.NearClip = 0.1f;
            camera.FarClip = 500f;
            camera.ClearFlags = CameraClearFlags.Skybox;
            cameraObject.Transform.Position = new Vector3(0f, 1.6f, -6f);
            // Aimed after the position is set, since the direction depends on it: 1 down over 6
            // forward, about 9.5 degrees.
            cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f));

            var ground = Primitives.CreateCube(world, "Ground");
            // For a unit cube scaled to 0.2 high, a centre at -0.1 puts the top at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
            ground.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
            Paint(ground, shaders.Lit, new Color(0.42f, 0.45f, 0.40f));

            var cube = Primitives.CreateCube(world, "Cube");
            cube.Transform.Position = new Vector3(-1.2f, 0.5f, 0f);
            // The angle is in radians: 30 degrees is about 0.524.
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathF.PI / 180f);
            Paint(cube, shaders.Lit, new Color(0.85f, 0.22f, 0.18f));

            var sphere = Primitives.CreateSphere(world, "Sphere");
            sphere.Transform.Position = new Vector3(1.2f, 0.5f, 0f);
            Paint(sphere, shaders.Lit, new Color(0.2f, 0.45f, 0.9f));
        }
    }

    /// <summary>
    /// Makes a new material per call, so colours stay independent; the object must already have a
    /// MeshRenderer.
    /// </summary>
    private static void Paint(SceneObject obj, Shader shader, Color color)
    {
        var material = new Material(shader, obj.Name);
        material.SetColor(BuiltinShaders.ColorId, color);
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }
}
