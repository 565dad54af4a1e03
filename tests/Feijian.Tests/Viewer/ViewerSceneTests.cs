/*
 * Checks the viewer inside the full scene that ViewerScene.Build makes, where the other viewer
 * tests use a bare rig. Build pairs that scene with a CloudScene, which steps the world and
 * records the passes and draws of a frame. Some tests look at how the scene is wired and laid out:
 * materials, stations, and forms within the gallery view. Others change the preset or show a form,
 * step once more so that a new frame is drawn, and then read the recorded draws.
 */
using System.Numerics;
using Feijian.Scenes;
using Tessavin;
using Tolvy;
using Tolvy.Mathematics;
using Tolvy.Platform;
using Tolvy.Rendering;

namespace Feijian.Tests.Viewer;

public class ViewerSceneTests
{
    /// <summary>
    /// CloudScene is made without a volume of its own; the tests use the one in scene.Clouds, which
    /// the first test finds to be the world's active volume.
    /// </summary>
    private static (CloudScene Rendering, ViewerScene Scene) Build()
    {
        var rendering = new CloudScene(1280, 720, withVolume: false);
        return (rendering, ViewerScene.Build(rendering.World));
    }

    [Fact]
    public void The_viewer_starts_on_the_rig_at_station_0_with_the_layers_material_and_five_hidden_forms()
    {
        var (rendering, scene) = Build();
        rendering.Step(2);

        var viewer = scene.Viewer;
        Assert.Equal(0, rendering.Log.Count(LogLevel.Error));
        Assert.Same(scene.Rig, viewer.Transform);
        Assert.Same(scene.Rig, viewer.view!.Transform.Parent);
        Assert.Same(scene.Clouds.volumeMaterial, viewer.clouds);
        Assert.Same(MobileCloudVolume.ActiveIn(rendering.World), scene.Clouds);
        Assert.Equal(viewer.Stations[0], scene.Rig.Position);
        MathAssert.Near(Vector3.UnitZ, scene.Rig.Forward, 1e-5f);
        Assert.Equal(-1, viewer.cloudForm);
        Assert.Equal([scene.Platform], viewer.environmentRenderers!);
        Assert.True(scene.Platform.Enabled);

        var forms = viewer.cloudForms!;
        Assert.Equal(5, forms.Length);
        // Compares by reference, so two separate materials with equal contents still count as two,
        // and Add returns false only when forms share one object. Sharing would let the march
        // values set for one form change another.
        var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var form in forms)
        {
            Assert.False(form.ActiveSelf, form.Name);
            var material = form.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.True(materials.Add(material), form.Name + " shares its material");
            // Drawn after the cloud layer, in the same pass as the combat effects.
            Assert.True(material.FindPass(CombatVFXRendererFeature.CombatPass.PassTag) >= 0, form.Name);
            Assert.Equal(48f, material.GetFloat(ViewerRig.Steps));
        }
    }

    [Fact]
    public void Every_station_sees_the_cloud_layer_below_it()
    {
        var (_, scene) = Build();
        var layer = scene.Clouds.Transform;
        // Takes the layer as an axis-aligned box, with its position as the centre and its scale as
        // the full size.
        var bounds = new Bounds(layer.Position, layer.LocalScale);
        // The camera must draw the volume's object layer; otherwise the rays below could meet the
        // box while the clouds stayed invisible.
        Assert.NotEqual(0, scene.Camera.CullingMask & (1 << scene.Clouds.SceneObject.Layer));

        foreach (var station in scene.Viewer.Stations)
        {
            Assert.False(bounds.Contains(station), $"station {station} lies inside the layer");
            // Facing the focus, 20 degrees below the horizon meets the layer.
            var facing = TessavinViewer.FacingFocus(station);
            // The product applies the 20-degree pitch first and the turn to the focus second, so
            // the ray dips below the horizon in the direction the station faces. Positive pitch
            // looks down.
            var down = Rotation.Rotate(facing * Rotation.Euler(20f, 0f, 0f), Vector3.UnitZ);
            Assert.True(bounds.IntersectRay(new Ray(station, down), out float distance) && distance < 2000f, $"station {station}");
        }
    }

    [Fact]
    public void Every_form_lies_ahead_of_the_gallery_pose_and_inside_its_view()
    {
        var (rendering, scene) = Build();
        rendering.Step();

        for (int i = 0; i < scene.Forms.Length; i++)
        {
            // The gallery starts closed at -1, so call i shows form i, and it also puts the camera
            // in the gallery pose that the projection below relies on.
            scene.Viewer.NextCloudForm();
            var box = scene.Forms[i].Transform;
            // The box's near face is its centre less half its depth. The gallery looks along +z,
            // so that face must have the larger z for the whole box to lie ahead.
            Assert.True(box.Position.Z - box.LocalScale.Z / 2f > TessavinViewer.GalleryPosition.Z, box.Name);
            var onScreen = scene.Camera.WorldToScreenPoint(box.Position);
            Assert.InRange(onScreen.X, 0f, scene.Camera.PixelWidth);
            Assert.InRange(onScreen.Y, 0f, scene.Camera.PixelHeight);
            // A point behind the camera can also project to coordinates within the screen, so the
            // depth is checked separately.
            Assert.True(onScreen.Z > 0f, box.Name);
        }
    }

    [Fact]
    public void The_presets_set_the_layers_march_beyond_the_volumes_own_steps()
    {
        var (rendering, scene) = Build();
        rendering.Step();
        var composite = MobileCloudRendererFeature.CloudPass.CompositePassName;
        // The march draw takes its step count from the properties passed with the draw, so this
        // reads what was really drawn with and not what the material holds.
        Assert.Equal(48f, MarchSteps(rendering, scene));

        scene.Viewer.SetQuality(2);
        // The recorded draws still belong to the old preset until another frame is rendered.
        rendering.Step();

        Assert.Equal(80f, MarchSteps(rendering, scene));
        Assert.Equal(80f, rendering.DrawsIn(composite, scene.Camera).Single().Material.GetFloat(ViewerRig.Steps));
        Assert.Equal(4.5f, scene.Clouds.volumeMaterial!.GetFloat(ViewerRig.StepLength));
    }

    /// <summary>
    /// Returns -1 if the draw carries no step count, which no expected value matches. Single makes
    /// it fail unless the camera has exactly one march draw.
    /// </summary>
    private static float MarchSteps(CloudScene rendering, ViewerScene scene) =>
        rendering.DrawsIn(MobileCloudRendererFeature.CloudPass.MarchPassName, scene.Camera).Single().Properties!.TryGetFloat(ViewerRig.Steps, out float steps) ? steps : -1f;

    [Fact]
    public void A_shown_form_is_drawn_after_the_cloud_layer_with_the_platform_hidden()
    {
        var (rendering, scene) = Build();
        rendering.Step();

        scene.Viewer.NextCloudForm();
        rendering.Step();

        var names = rendering.PassNames(scene.Camera);
        var formDraw = Assert.Single(rendering.Device.Draws, d => d.Renderer?.SceneObject == scene.Forms[0]);
        Assert.Equal(CombatVFXRendererFeature.CombatPass.PassName, formDraw.PassName);
        // Pass names are listed in the order they ran, so a higher index means the form is drawn
        // over the finished clouds.
        Assert.True(names.IndexOf(formDraw.PassName) > names.IndexOf(MobileCloudRendererFeature.CloudPass.CompositePassName));
        Assert.DoesNotContain(rendering.Device.Draws, d => d.Renderer == scene.Platform);
    }
}
