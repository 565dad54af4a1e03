using System.Numerics;
using Tolvy;
using Tolvy.Rendering;

namespace Feijian.Scenes;

// The gallery: five cloud forms ahead of the gallery pose, each a box drawn by its own cloud material.
public sealed partial class ViewerScene
{
    // Where each form's box is centred, in gallery order: all straight ahead of the gallery pose.
    private static readonly (CloudForm Form, Vector3 Centre)[] Gallery =
    {
        (CloudForm.TowerCumulus, new Vector3(0f, 200f, 520f)),
        (CloudForm.Anvil, new Vector3(0f, 200f, 560f)),
        (CloudForm.LenticularLens, new Vector3(0f, 210f, 420f)),
        (CloudForm.DriftingSheet, new Vector3(0f, 330f, 560f)),
        (CloudForm.BrokenField, new Vector3(0f, 130f, 460f)),
    };

    public SceneObject[] Forms { get; private set; } = Array.Empty<SceneObject>();

    private void BuildGallery()
    {
        var noise = Clouds.volumeMaterial!.GetTexture(CloudShader.Noise)!;
        var box = world.Rendering.GetPrimitiveMesh(PrimitiveShape.Cube);
        Forms = new SceneObject[Gallery.Length];
        for (int i = 0; i < Gallery.Length; i++)
        {
            var (form, centre) = Gallery[i];
            var obj = world.CreateObject(form + " form");
            obj.Transform.Position = centre;
            obj.Transform.LocalScale = CloudFormMaterials.SizeOf(form);
            obj.AddComponent<MeshFilter>().SharedMesh = box;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = CloudFormMaterials.Create(form, noise);
            renderer.ShadowCasting = ShadowCasting.Off;
            renderer.ReceiveShadows = false;
            // Only the gallery shows a form.
            obj.SetActive(false);
            Forms[i] = obj;
        }
        Viewer.cloudForms = Forms;
    }
}
