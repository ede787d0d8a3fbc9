/*
 * Turns a screenshot file into RGBA bytes that tests can probe pixel by pixel. Read walks the
 * chunks, joins the compressed data, inflates it, undoes each row's filter and hands the result to
 * the private constructor. Files it cannot decode raise InvalidDataException instead of giving
 * wrong colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quietbrook.Desktop.Tests.Window;

/// <summary>Just enough PNG decoding for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngReader
{
    private PngReader(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    /// <summary>
    /// Four bytes a pixel, row after row from the top, without padding.
    /// </summary>
    private readonly byte[] _rgba;
    public int width { get; }
    public int height { get; }

    /// <summary>
    /// At width 540, pixel (100, 60) starts at byte (60 * 540 + 100) * 4 = 130000. Keep x below
    /// width: a larger x lands in a later row.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    public static PngReader Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL)
        {
            throw new InvalidDataException("not a PNG");
        }
        int w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                colorType = body[9];
                // Header bytes 8, 9 and 12 hold depth, colour type (2 is RGB, 6 is RGBA) and
                // interlacing.
                if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                {
                    throw new InvalidDataException($"unsupported PNG: depth {body[8]}, colour type {colorType}, interlace {body[12]}");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 is length, type and checksum, four bytes each.
            at += 12 + len;
        }
        var bpp = colorType == 6 ? 4 : 3;
        var stride = w * bpp;
        // A filter byte precedes each row: an RGB image 2 pixels wide takes 7 bytes a row.
        var raw = new byte[(stride + 1) * h];
        // Writing left the position at the end.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }
        var rgba = new byte[w * h * 4];
        // Starts as zeros, which PNG prescribes for the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The same channel's byte to the left, above, and above left, all already
                // unfiltered; outside the image they count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The casts wrap, as PNG filters count modulo 256: 250 + 10 gives 4.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
            }
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngReader(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
