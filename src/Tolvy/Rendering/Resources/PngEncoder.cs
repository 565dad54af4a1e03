/*
 * Turns raw RGB bytes or a texture into a complete PNG in memory, and can save the bytes to disk.
 * All encoding ends in EncodeRgb, which checks the size, then writes signature, header, compressed
 * rows and end marker in that order. WriteChunk frames each block after the signature with its
 * length and checksum. The shared static arrays are filled once and then only read, so one call
 * does not affect another.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tolvy.Rendering;

/// <summary>PNG images with three 8-bit channels (colour type 2, no alpha): zlib-compressed rows, CRC-checked chunks.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes RGB bytes; <paramref name="bottomRowFirst"/> flips GPU read-backs so the image stands upright.</summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgb, int width, int height, bool bottomRowFirst = false)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a size of at least 1x1, not {width}x{height}.");
        // Widening before the multiplication avoids int overflow: 40000x20000x3 is 2,400,000,000,
        // above int.MaxValue. A longer span is accepted and its extra bytes are ignored.
        long needed = (long)width * height * 3;
        if (rgb.Length < needed) throw new ArgumentException($"A {width}x{height} RGB image needs {needed} bytes, got {rgb.Length}.", nameof(rgb));

        var output = new MemoryStream((int)Math.Min(int.MaxValue, needed / 2 + 1024));
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 2;   // truecolour
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // no interlace
        WriteChunk(output, "IHDR"u8, header);

        var compressed = new MemoryStream();
        // The block must close before the compressed length is read, since disposing the zlib
        // stream writes its last data and trailer; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 3;
            // One extra byte holds the filter type that precedes each row: width 2 gives a stride
            // of 6 and a row of 7.
            var row = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                // With height 3 and flipping, y = 0 reads source row 2 and y = 2 reads row 0.
                int source = bottomRowFirst ? height - 1 - y : y;
                row[0] = 0; // filter: none
                rgb.Slice(source * stride, stride).CopyTo(row.AsSpan(1));
                zlib.Write(row);
            }
        }
        // GetBuffer returns the whole backing array without a copy, so it is cut to the written
        // length.
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Encodes an RGB8 or RGBA8 texture (alpha dropped) upright.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Format == TextureFormat.RGB8) return EncodeRgb(texture.RawBytes, texture.Width, texture.Height, bottomRowFirst: true);
        if (texture.Format != TextureFormat.RGBA8) throw new ArgumentException($"Texture '{texture.Name}' is {texture.Format}; PNG images are made from RGB8 or RGBA8 textures.", nameof(texture));
        var rgba = texture.RawBytes;
        var rgb = new byte[texture.Width * texture.Height * 3];
        // Pixel 1 is read from offset 4 and written at offset 3, skipping the alpha at offset 3.
        for (int i = 0, j = 0; j < rgb.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        return EncodeRgb(rgb, texture.Width, texture.Height, bottomRowFirst: true);
    }

    /// <summary>Writes the whole file, replacing one that is there; the folder must exist.</summary>
    public static void WriteRgb(string path, ReadOnlySpan<byte> rgb, int width, int height, bool bottomRowFirst = false) =>
        File.WriteAllBytes(path, EncodeRgb(rgb, width, height, bottomRowFirst));

    /// <summary>CRC-32 as PNG chunks use it (over the chunk type and data).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry undoes the inversion on exit, so passing an earlier result as crc
        // continues that run as if the data were joined.
        crc = ~crc;
        for (int i = 0; i < data.Length; i++) crc = CrcTable[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // Type and data are chained into one checksum; the length stays outside it.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(type)));
        output.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Example: n = 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
