namespace Tolvy.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Setting] private Mesh? sharedMesh;

    public Mesh? SharedMesh { get => sharedMesh; set => sharedMesh = value; }
}
