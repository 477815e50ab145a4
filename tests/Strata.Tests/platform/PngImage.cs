/*
 * Turns a PNG file into plain RGBA bytes so that tests can look at single pixels. Load checks the
 * signature, walks the chunks, collects the compressed image data and inflates it; Unfilter then
 * rebuilds the rows, using Paeth for one of the filter types, and widens RGB to RGBA. Formats it
 * does not handle end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Strata.Tests.Platform;

/// <summary>Reads 8-bit RGB and RGBA PNG files, enough to check the pixels of screenshots.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    PngImage(int width, int height, byte[] pixels) { Width = width; Height = height; Pixels = pixels; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        // Rows follow each other without gaps, four bytes a pixel: with Width 3, pixel (1, 1)
        // starts at (3 + 1) * 4 = 16.
        get { int i = (y * Width + x) * 4; return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]); }
    }

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        // A colour type of -1 means that no IHDR chunk has been seen yet.
        int width = 0, height = 0, colorType = -1;
        // The image data may be spread over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException($"bit depth {data[8]} is not supported");
                colorType = data[9];
                // Type 2 is RGB and type 6 is RGBA.
                if (colorType is not (2 or 6)) throw new InvalidDataException($"colour type {colorType} is not supported");
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not supported");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data, a chunk has 12 bytes: length, type and a closing CRC, four each.
            pos += 12 + length;
        }
        if (colorType < 0) throw new InvalidDataException("PNG without a header");
        int channels = colorType == 6 ? 4 : 3;
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        // Each row has one filter byte in front of its pixels, hence stride + 1.
        if (raw.Length < (stride + 1) * height) throw new InvalidDataException("PNG image data is truncated");
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixels to the left (a), above (b) and
                // above left (c), or 0 outside the image. They come from rows already rebuilt, so
                // the work must go top to bottom and left to right.
                int a = i >= channels ? rows[dst + i - channels] : 0;
                int b = y > 0 ? rows[dst - stride + i] : 0;
                int c = i >= channels && y > 0 ? rows[dst - stride + i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // PNG filters add modulo 256 and the cast keeps the low byte: 250 + 10 gives 4.
                rows[dst + i] = (byte)(raw[src + i] + predictor);
            }
        }
        if (channels == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3]; rgba[p * 4 + 1] = rows[p * 3 + 1]; rgba[p * 4 + 2] = rows[p * 3 + 2]; rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, preferring a, then b, on a tie. For 10, 20, 12 the
    /// estimate is 18, at distances 8, 2 and 6, so b is taken.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
