using System.Text;

namespace Tolvy.Animation;

/// <summary>
/// The stable 32-bit name hash of states: FNV-1a over the name's UTF-8 bytes (offset basis
/// 2166136261, prime 16777619), read as a signed integer. Same value on every run and platform.
/// </summary>
internal static class StateHash
{
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261u;
        Span<byte> bytes = stackalloc byte[4];
        foreach (Rune rune in name.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < count; i++)
            {
                hash ^= bytes[i];
                hash *= 16777619u;
            }
        }
        return unchecked((int)hash);
    }
}
