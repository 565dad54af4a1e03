namespace Tolvy.Rendering;

/// <summary>The draw step of a recorded pass, run on the main thread when the graph executes.</summary>
public delegate void RenderFunc<TData>(TData data, RasterGraphContext context) where TData : class;
