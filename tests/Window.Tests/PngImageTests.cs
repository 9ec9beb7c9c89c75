/*
 * Checks PngImage.Decode by a round trip: Encode filters, compresses and wraps random bytes as a
 * PNG, and decoding must give the same pixels back. Encode has its own Paeth predictor, so a
 * mistake in the decoder's is not mirrored here and hidden. A second test covers input without the
 * PNG signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CoilRush.Window.Tests;

/// <summary>The screenshot check is only as good as the decoder, so each PNG row filter is checked against an encoder.</summary>
public sealed class PngImageTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    public void Decodes_each_row_filter(int filter, int bpp)
    {
        const int w = 7, h = 5;
        // The seed comes from the case alone, so a failure repeats with the same bytes; filter 4
        // at 3 bytes a pixel gives 43.
        var rng = new Random(filter * 10 + bpp);
        var pixels = new byte[w * h * bpp];
        rng.NextBytes(pixels);

        var png = PngImage.Decode(Encode(pixels, w, h, bpp, filter));

        Assert.Equal((w, h), (png.Width, png.Height));
        for (int i = 0; i < w * h; i++)
        {
            uint a = bpp == 4 ? pixels[i * bpp + 3] : 255u;
            uint expected = pixels[i * bpp] | (uint)pixels[i * bpp + 1] << 8 | (uint)pixels[i * bpp + 2] << 16 | a << 24;
            Assert.Equal(expected, png.Pixels[i]);
        }
    }

    [Fact]
    public void Rejects_a_file_that_is_not_a_png()
    {
        // At 16 bytes the text passes the length check, so it is the signature comparison that
        // refuses it.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("GIF89a-not-a-png"u8.ToArray()));
    }

    /// <summary>
    /// Applies one filter to every row, so each test case exercises a single branch of Unfilter.
    /// </summary>
    private static byte[] Encode(byte[] pixels, int w, int h, int bpp, int filter)
    {
        int stride = w * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[y * stride + i];
                // Predictions use the unfiltered pixels, not the bytes just written, because the
                // decoder predicts from restored neighbours; those outside the image count as 0.
                int a = i >= bpp ? pixels[y * stride + i - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? pixels[(y - 1) * stride + i - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => PaethReference(a, b, c),
                };
                // The difference wraps to a byte and the decoder's sum wraps back: 10 less a
                // prediction of 20 is stored as 246, and 246 + 20 gives 10.
                raw.WriteByte((byte)(x - predicted));
            }
        }

        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes out the end of the
        // stream.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The last three bytes stay zero; the decoder requires the final one, interlace, to be so.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = (byte)(bpp == 4 ? 6 : 2);
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // Written from the PNG definition's pseudo-code, apart from the decoder's version.
    private static int PaethReference(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        if (pb <= pc) return b;
        return c;
    }

    // The decoder ignores CRCs, so zeros do.
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, without type or checksum.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
