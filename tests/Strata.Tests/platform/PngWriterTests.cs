/*
 * Checks the PNG writer byte by byte without using another image reader. A small texture is
 * written to memory, its chunks are walked and their checksums verified, and the inflated rows are
 * compared with the texture's pixels. Further tests cover the checksum alone and the refusal of
 * bad sizes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Strata.Platform;

namespace Strata.Tests.Platform;

public class PngWriterTests
{
    [Fact]
    public void Crc32_matches_the_published_check_values()
    {
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(Encoding.ASCII.GetBytes("123456789")));
        // An IEND chunk has no data, so its checksum covers just the four letters of its type.
        Assert.Equal(0xAE426082u, PngWriter.Crc32(Encoding.ASCII.GetBytes("IEND")));
    }

    [Fact]
    public void A_written_image_reads_back_pixel_for_pixel_with_valid_chunks()
    {
        var tex = new Texture2D("t", 3, 2);
        // Red and alpha change with x and green with y, so swapped rows, columns or channels would
        // show.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 3; x++) tex.SetPixel(x, y, (byte)(x * 80), (byte)(y * 200), 7, (byte)(255 - x));
        using var ms = new MemoryStream();
        PngWriter.Write(ms, tex.Width, tex.Height, tex.Pixels);
        byte[] png = ms.ToArray();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            // The checksum covers type and data but not the length field, hence len + 4 bytes from
            // pos + 4.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(pos + 4, len + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len)));
            if (type == "IHDR")
            {
                Assert.Equal((3, 2), (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..])));
                // Bit depth 8 and colour type 6 (RGBA), then compression, filter and interlace
                // methods, all 0.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..].ToArray());
            }
            if (type == "IDAT") idat.Write(body);
            chunks.Add(type);
            pos += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each of the two rows is a filter byte and 3 * 4 pixel bytes, 13 in all.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        for (int y = 0; y < 2; y++)
        {
            // Filter 0 stores a row unchanged, which is why it can be compared directly with the
            // texture's bytes.
            Assert.Equal(0, rows[y * 13]);
            Assert.Equal(tex.Pixels.AsSpan(y * 12, 12).ToArray(), rows.AsSpan(y * 13 + 1, 12).ToArray());
        }
    }

    [Fact]
    public void Pixel_data_of_the_wrong_size_is_refused()
    {
        using var ms = new MemoryStream();
        // A 2 by 2 image needs 16 bytes, so this is one short. Assert.Throws wants the exact
        // exception type, so a zero width must give the more specific one below.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(ms, 2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Write(ms, 0, 2, Array.Empty<byte>()));
    }
}
