/*
 * Decodes a PNG file into one RGBA byte array, so that tests can sample a screenshot's pixels.
 * Read walks the chunks, joins and inflates the image data, undoes each row's filter with the help
 * of Paeth and widens RGB to four bytes a pixel. The indexer then reads that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bounce.App.Tests;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) from the top left, as 0..1 floats.</summary>
    public (float r, float g, float b) this[int x, int y]
    {
        get
        {
            // Rows are stored top down without padding: in a 540-wide image, pixel (8, 6) starts
            // at byte (6 * 540 + 8) * 4 = 12992. An x equal to Width would land on the next row's
            // first pixel, so callers keep x below it.
            int i = (y * Width + x) * 4;
            return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // The IDAT chunks are pieces of a single zlib stream and may be split anywhere, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colorType = body[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"colour type {colorType} not handled");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the body and 4 of checksum, hence 12 beyond
            // the body.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);

        var rgba = new byte[w * h * 4];
        // Stays all zero for the first row, which is what the filters expect above the image;
        // afterwards the two buffers swap roles after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are one whole pixel apart, so red is predicted from red. The left
                // one, a, is already decoded because cur is rewritten in place from left to right;
                // outside the image they count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Sums wrap at 256, as the format requires: 200 + 100 gives 44.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 10 the estimate is
        // 20, so b wins. Ties go to a, then b; another order would decode wrong bytes.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
