/*
 * Turns the bytes of a PNG file into rows of plain colour bytes that tests can index by pixel.
 * Decode walks the chunks, checking each one's CRC, takes size and channel count from IHDR and
 * gathers the IDAT data. That data is then inflated as one stream, and Unfilter undoes the per-row
 * prediction. Input that fails one of the explicit checks ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Feijian.RenderTests;

/// <summary>
/// A small PNG reader for 8-bit RGB and RGBA images, so tests check the files as any viewer would
/// see them, not the encoder's own view of its bytes.
/// </summary>
public sealed class PngImage
{
    private readonly byte[] pixels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>The pixel at column x of row y, counted from the top as image viewers do.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows are packed without padding, so in a 4 wide RGB image pixel (1, 2) starts at (2
            // * 4 + 1) * 3 = 27. Alpha, when present, only widens the step and is not returned.
            int at = (y * Width + x) * Channels;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field, hence the start at +4
            // and the 4 extra bytes.
            if (Crc(file.AsSpan(at + 4, length + 4)) != crc) throw new InvalidDataException($"bad CRC in chunk {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and CRC take 4 bytes each: a 13-byte IHDR at 8 puts the next chunk at
            // 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        // Each row is preceded by one filter byte: 2 x 1 RGB pixels make 7 raw bytes.
        if (raw.Length != height * (stride + 1)) throw new InvalidDataException($"image data is {raw.Length} bytes, expected {height * (stride + 1)}");
        var output = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // Neighbours come from the output, already restored, so rows must run top down and
                // bytes left to right. Those outside the image count as 0.
                int a = x >= bpp ? output[y * stride + x - bpp] : 0;
                int b = y > 0 ? output[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? output[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps modulo 256, as the filters require: 250 + 10 gives 4.
                output[y * stride + x] = (byte)v;
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // Works bit by bit, lowest bit first, without a table; the register starts inverted and is
        // inverted again on return.
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
