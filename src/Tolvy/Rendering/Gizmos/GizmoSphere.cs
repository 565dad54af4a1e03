namespace Tolvy.Rendering;

/// <summary>One solid debug sphere in world space.</summary>
public readonly record struct GizmoSphere(Vector3 Center, float Radius, Color Color);
