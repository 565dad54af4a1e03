namespace Tolvy.Rendering;

/// <summary>The passes renderer features queue for one camera, run by event with ties in queue order.</summary>
public sealed class RenderPassQueue
{
    private readonly List<RenderPass> passes = new();

    public int Count => passes.Count;

    public RenderPass this[int index] => passes[index];

    public void Enqueue(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    internal void Clear() => passes.Clear();

    /// <summary>Stable insertion sort by event: the queue is short and must keep ties in order.</summary>
    internal void SortByEvent()
    {
        for (int i = 1; i < passes.Count; i++)
        {
            var p = passes[i];
            int j = i - 1;
            while (j >= 0 && passes[j].PassEvent > p.PassEvent)
            {
                passes[j + 1] = passes[j];
                j--;
            }
            passes[j + 1] = p;
        }
    }

    internal bool Needs(PassInput input)
    {
        for (int i = 0; i < passes.Count; i++)
            if ((passes[i].Input & input) != 0) return true;
        return false;
    }
}
