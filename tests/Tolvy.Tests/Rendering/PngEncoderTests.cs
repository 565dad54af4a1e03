/*
 * Checks the PNG encoder by reading its output back and comparing pixels. Decode walks the chunks,
 * verifies each CRC with ReferenceCrc, joins the compressed data, inflates it and strips the
 * filter byte from each row. Because ReferenceCrc shares no code with the encoder, an error in the
 * encoder's CRC cannot hide itself. The tests then cover row order, dropped alpha, a known CRC
 * value and rejected input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tolvy.Rendering;

namespace Tolvy.Tests.Rendering;

public class PngEncoderTests
{
    /// <summary>Just enough of a PNG reader for what the encoder writes: checks chunk CRCs, inflates, undoes filter 0.</summary>
    private static (int Width, int Height, byte[] Rgb, List<string> Chunks) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        var chunks = new List<string>();
        while (at < png.Length)
        {
            // A chunk is a four-byte length, a four-byte type, the data and a four-byte CRC. The
            // length counts the data only, while the CRC covers type and data.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(ReferenceCrc(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Eight bits per channel, colour type 2 (RGB without alpha), then compression,
                // filter and interlace methods, all zero.
                Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, data[8..13].ToArray());
            }
            // PNG allows one zlib stream to be split over several IDAT chunks, so they are joined
            // before inflating.
            if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 3;
        // Each row carries one filter byte before its pixels: a 5 by 3 image gives (15 + 1) * 3 =
        // 48 bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 stores bytes unchanged, so a plain copy restores the row.
            Assert.Equal(0, rows[y * (stride + 1)]);
            Array.Copy(rows, y * (stride + 1) + 1, rgb, y * stride, stride);
        }
        return (width, height, rgb, chunks);
    }

    // Bitwise CRC-32 (no table), independent of the encoder's own.
    private static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            // Works from the low bit up: each 1 shifted out XORs in the bit-reversed polynomial.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void Pixels_survive_the_round_trip_and_bottom_first_rows_come_out_upright()
    {
        int w = 5, h = 3;
        var rgb = new byte[w * h * 3];
        // Values wrap past 255, but since 7 and 256 share no factor all 45 bytes differ, and any
        // misplaced byte shows.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7);

        var straight = Decode(PngEncoder.EncodeRgb(rgb, w, h));
        Assert.Equal((w, h), (straight.Width, straight.Height));
        Assert.Equal(rgb, straight.Rgb);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, straight.Chunks);

        var flipped = Decode(PngEncoder.EncodeRgb(rgb, w, h, bottomRowFirst: true));
        // The last input row, starting at byte 2 * 5 * 3 = 30, must become the first output row.
        Assert.Equal(rgb.AsSpan(2 * w * 3, w * 3).ToArray(), flipped.Rgb.AsSpan(0, w * 3).ToArray());
    }

    [Fact]
    public void A_texture_encodes_with_its_top_row_first_and_alpha_dropped()
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA8);
        texture.SetPixel(0, 0, new Tolvy.Mathematics.Color(1, 0, 0, 0.5f)); // bottom-left
        texture.SetPixel(0, 1, new Tolvy.Mathematics.Color(0, 0, 1, 1));    // top-left

        var image = Decode(PngEncoder.Encode(texture));

        Assert.Equal(new byte[] { 0, 0, 255 }, image.Rgb[..3]);
        // Byte 6 starts the second row, after two pixels of three bytes, and holds the texture's y
        // = 0 row.
        Assert.Equal(new byte[] { 255, 0, 0 }, image.Rgb[6..9]);
    }

    [Fact]
    public void Known_CRC_and_bad_input_messages()
    {
        // The standard check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8));
        // 2 * 2 pixels of three bytes need 12; only 3 are given.
        Assert.Contains("needs 12 bytes", Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[3], 2, 2)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.EncodeRgb(Array.Empty<byte>(), 0, 1));
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new Texture2D(1, 1, TextureFormat.R32F)));
    }
}
