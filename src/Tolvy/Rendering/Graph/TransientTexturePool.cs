namespace Tolvy.Rendering;

/// <summary>
/// Render textures lent to graphs for one camera at a time. A texture is reused when a later request
/// has the same descriptor, filter and wrap, so steady frames make none; idle ones are freed.
/// </summary>
internal sealed class TransientTexturePool
{
    private sealed class Entry
    {
        public required RenderTexture Texture;
        public FilterMode Filter;
        public WrapMode Wrap;
        public bool InUse;
        public int LastUsedFrame;
    }

    private readonly List<Entry> entries = new();

    /// <summary>Textures made so far (a steady frame adds none).</summary>
    public int CreatedCount { get; private set; }

    public int Count => entries.Count;

    public RenderTexture Acquire(in TextureDescriptor descriptor, FilterMode filter, WrapMode wrap, string name, int frame)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.InUse || e.Filter != filter || e.Wrap != wrap || e.Texture.Descriptor != descriptor) continue;
            e.InUse = true;
            e.LastUsedFrame = frame;
            e.Texture.Name = name;
            return e.Texture;
        }
        var texture = new RenderTexture(descriptor, name) { Filter = filter, Wrap = wrap };
        texture.Create();
        entries.Add(new Entry { Texture = texture, Filter = filter, Wrap = wrap, InUse = true, LastUsedFrame = frame });
        CreatedCount++;
        return texture;
    }

    public void Return(RenderTexture texture)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].Texture, texture))
            {
                entries[i].InUse = false;
                return;
            }
        }
    }

    /// <summary>Frees textures nobody asked for during the last <paramref name="idleFrames"/> frames.</summary>
    public void Trim(int frame, int idleFrames)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.InUse || frame - e.LastUsedFrame <= idleFrames) continue;
            e.Texture.Dispose();
            entries.RemoveAt(i);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].Texture.Dispose();
        entries.Clear();
    }
}
