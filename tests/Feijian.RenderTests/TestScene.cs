/*
 * Builds a small world of a lit cube and sphere, a half-transparent quad and an unlit trail, and
 * offers the arithmetic to predict its pixels. The constructor places everything but draws
 * nothing; the caller runs the frames, for the trail through SweepTrail. PixelOf says where to
 * look, while Lit and SphereFront say what colour to expect there. The constants feed both the
 * scene and the predictions, so changing one moves both together.
 */
using System.Numerics;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Rendering;

namespace Feijian.RenderTests;

/// <summary>
/// A scene whose colours can be worked out by hand: the sun shines straight at the camera, the
/// background is a flat colour, and each object has one pure colour.
/// </summary>
public sealed class TestScene
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color Ambient = new(0.25f, 0.25f, 0.25f);
    public static readonly Color Sun = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Points from a surface to the sun, so a face with normal -Z gets the full sun term.
    /// </summary>
    public static readonly Vector3 TowardsSun = new(0f, 0f, -1f);

    public static readonly Vector3 CameraPosition = new(0f, 0f, -5f);
    public static readonly Vector3 CubeCentre = new(-1.5f, 0f, 0f);
    public static readonly Vector3 SphereCentre = new(1.5f, 0f, 0f);
    public const float SphereRadius = 0.5f;
    /// <summary>
    /// Nearer the camera than the cube and half a unit higher, so its lower part covers the cube
    /// and its upper part only background.
    /// </summary>
    public static readonly Vector3 QuadCentre = new(-1.5f, 0.5f, -1f);
    public static readonly Color QuadColor = new(0f, 1f, 0f, 0.5f);
    public const float TrailHeight = -1.3f;

    public TestScene(World world, int width, int height, bool toWindow = false)
    {
        World = world;
        var rendering = world.Rendering;
        rendering.Lighting.SunDirection = TowardsSun;
        rendering.Lighting.SunColor = Sun;
        rendering.Lighting.AmbientColor = Ambient;
        var shaders = rendering.Shaders;

        var cameraObject = world.CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = CameraPosition;
        Camera.FieldOfView = 60f;
        Camera.NearClip = 0.1f;
        Camera.FarClip = 100f;
        Camera.ClearFlags = CameraClearFlags.SolidColor;
        Camera.BackgroundColor = Background;
        // Without a target texture the camera draws to the window, and Target stays null.
        if (!toWindow)
        {
            Target = new RenderTexture(width, height, 0, TextureFormat.RGBA8, "Test camera target");
            Camera.TargetTexture = Target;
        }

        Cube = Primitives.CreateCube(world, "Cube");
        Cube.Transform.Position = CubeCentre;
        Paint(Cube, shaders.Lit, Color.Red);

        Sphere = Primitives.CreateSphere(world, "Sphere");
        Sphere.Transform.Position = SphereCentre;
        Paint(Sphere, shaders.Lit, Color.Blue);

        Quad = Primitives.CreateQuad(world, "Quad");
        Quad.Transform.Position = QuadCentre;
        Paint(Quad, shaders.Transparent, QuadColor);

        TrailObject = world.CreateObject("Trail");
        // Placed at the sweep's starting point before the trail component is added, so no stray
        // segment leads in from the origin.
        TrailObject.Transform.Position = new Vector3(-2.5f, TrailHeight, 0f);
        Trail = TrailObject.AddComponent<TrailRenderer>();
        // Far longer than the sweep, which takes about one second at 1/30 s a frame, so no part of
        // the trail expires before the image is taken.
        Trail.Time = 60f;
        // Smaller than the sweep's default step of 5 / 30 ≈ 0.17, so each move is long enough to
        // add a vertex.
        Trail.MinVertexDistance = 0.05f;
        Trail.WidthMultiplier = 0.2f;
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(Color.Yellow, 0f), new GradientColorKey(Color.Yellow, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        Trail.ColorGradient = gradient;
        Trail.SharedMaterial = new Material(shaders.Unlit, "Trail");
    }

    public World World { get; }
    public Camera Camera { get; }
    public RenderTexture? Target { get; }
    public SceneObject Cube { get; }
    public SceneObject Sphere { get; }
    public SceneObject Quad { get; }
    public SceneObject TrailObject { get; }
    public TrailRenderer Trail { get; }

    /// <summary>Moves the trail's object from x = -2.5 to x = 2.5 over the given frames.</summary>
    public void SweepTrail(Action step, int frames = 30)
    {
        for (int i = 0; i <= frames; i++)
        {
            // Both ends are included, so step runs frames + 1 times: with 30 frames, i = 0 gives
            // -2.5, i = 15 gives 0 and i = 30 gives 2.5. Frames must be at least 1, as 0 / 0 would
            // make the position NaN.
            TrailObject.Transform.Position = new Vector3(-2.5f + 5f * i / frames, TrailHeight, 0f);
            step();
        }
    }

    /// <summary>The pixel (bottom-left origin) where a world point appears.</summary>
    public (int X, int Y) PixelOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>Lit colour of a surface with normal <paramref name="normal"/>: albedo × (ambient + sun × n·l).</summary>
    public static Color Lit(Color albedo, Vector3 normal)
    {
        // Surfaces turned away from the sun are clamped to ambient only. A red face looking at the
        // sun has n·l = 1 and gives 0.25 + 0.5 × 1 = 0.75 red.
        float sun = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), TowardsSun));
        return new Color(albedo.R * (Ambient.R + Sun.R * sun), albedo.G * (Ambient.G + Sun.G * sun), albedo.B * (Ambient.B + Sun.B * sun));
    }

    /// <summary>The sphere's surface point and normal seen through the pixel at its centre.</summary>
    public static (Vector3 Point, Vector3 Normal) SphereFront()
    {
        var toCentre = SphereCentre - CameraPosition;
        var dir = Vector3.Normalize(toCentre);
        // Walks from the camera towards the centre and stops one radius short. The distance is
        // about 5.22, so the point is 4.72 along the ray, near (1.36, 0, -0.48). Its normal is
        // about (-0.29, 0, -0.96), which makes the expected blue 0.25 + 0.5 × 0.96 ≈ 0.73.
        var point = CameraPosition + dir * (toCentre.Length() - SphereRadius);
        return (point, Vector3.Normalize(point - SphereCentre));
    }

    private static void Paint(SceneObject obj, Shader shader, Color color)
    {
        // A new material for each object, so colouring one leaves the others alone.
        var material = new Material(shader, obj.Name);
        material.SetColor(BuiltinShaders.ColorId, color);
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }
}
