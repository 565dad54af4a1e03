using System.Buffers.Binary;

namespace Tolvy.UI;

/// <summary>
/// Big-endian reads from a font file with bounds checks, so a damaged file gives a message naming
/// the table instead of an index exception.
/// </summary>
internal readonly struct FontData
{
    private readonly byte[] bytes;
    private readonly string name;

    public FontData(byte[] bytes, string name)
    {
        this.bytes = bytes;
        this.name = name;
    }

    public int Length => bytes.Length;

    public byte U8(int at, string table)
    {
        Check(at, 1, table);
        return bytes[at];
    }

    public sbyte S8(int at, string table) => (sbyte)U8(at, table);

    public ushort U16(int at, string table)
    {
        Check(at, 2, table);
        return BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at, 2));
    }

    public short S16(int at, string table) => (short)U16(at, table);

    public uint U32(int at, string table)
    {
        Check(at, 4, table);
        return BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));
    }

    /// <summary>A 2.14 fixed-point number (composite glyph scales).</summary>
    public float F2Dot14(int at, string table) => S16(at, table) / 16384f;

    public void Check(int at, int count, string table)
    {
        if (at < 0 || count < 0 || (long)at + count > bytes.Length)
            throw new FontFormatException($"'{name}' ends inside its '{table}' table (byte {at} of {bytes.Length}).");
    }

    public static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
}
