/*
 * Turns PNG bytes into packed pixels that tests can inspect. Decode checks the signature, walks
 * the chunks to read the format from IHDR and gather the IDAT data, inflates that into filtered
 * rows, then has Unfilter restore each row. Rows must go top to bottom, because each is rebuilt
 * from the finished row above it. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CoilRush.Window.Tests;

/// <summary>A minimal PNG reader for 8-bit RGB and RGBA images (what the game's screenshots are).</summary>
internal sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major; each pixel packed as R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24.</summary>
    public uint[] Pixels { get; }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(s_signature))
            throw new InvalidDataException("Not a PNG file.");

        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // Besides its data a chunk takes 12 bytes: 4 of length, 4 of type and 4 of checksum. A
            // 13-byte IHDR at position 8 thus moves pos to 33.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"Chunk {type} runs past the end.");
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int bitDepth = data[8];
                    colorType = data[9];
                    if (bitDepth != 8 || colorType is not (2 or 6) || data[12] != 0)
                        throw new InvalidDataException($"Unsupported PNG: bit depth {bitDepth}, colour type {colorType}, interlace {data[12]}.");
                    break;
                case "IDAT":
                    // A PNG may split its one compressed stream over several IDAT chunks at any
                    // byte, so the parts are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // Moving pos to the end makes the loop condition fail, and continue skips the
                    // advance below the switch.
                    pos = file.Length;
                    continue;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("No IHDR chunk.");

        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row has a filter byte before its pixels, so a row of 1280 RGB pixels takes 3841
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so the loop runs until raw is full;
                // zero means the stream ended first.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("Image data ends early.");
                read += n;
            }
        }

        var pixels = new uint[width * height];
        // Starts as zeros, which is what the filters expect above the first row; the buffers then
        // swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(cur);
            Unfilter(filter, cur, prev, bpp);
            for (int x = 0; x < width; x++)
            {
                int i = x * bpp;
                uint a = bpp == 4 ? cur[i + 3] : 255u;
                pixels[y * width + x] = cur[i] | (uint)cur[i + 1] << 8 | (uint)cur[i + 2] << 16 | a << 24;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Restores cur in place from left to right, so left is a byte already restored. Neighbours lie
    /// bpp bytes apart, which pairs red with red. The byte casts wrap sums: 200 with a left of 100
    /// under filter 1 gives 44.
    /// </summary>
    internal static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int left = i >= bpp ? cur[i - bpp] : 0;
            int up = prev[i];
            int upLeft = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + left),
                2 => (byte)(cur[i] + up),
                3 => (byte)(cur[i] + (left + up) / 2),
                4 => (byte)(cur[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"Unknown PNG filter type {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b; the encoder must
    /// break ties the same way. For 50, 60, 50 the estimate is 60, so b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
