/*
 * Checks the PNG reader against images whose pixels are known in advance. Encode filters random
 * RGB rows, compresses them and wraps them in the smallest set of chunks, using PaethRef for the
 * predictor and Chunk for the framing. PngImage.Decode must then give back the same pixels, and
 * must throw InvalidDataException on bytes without a PNG signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace Liyuan.Integration.Tests.Window;

public class PngImageTests
{
    // Builds a PNG with every filter type so the reader's unfiltering is checked against known pixels.
    private static byte[] Encode(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        var stride = w * 3;
        for (var y = 0; y < h; y++)
        {
            // The row number picks the filter, so rows 0 to 4 use None, Sub, Up, Average and
            // Paeth, and row 5 starts again.
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (var x = 0; x < stride; x++)
            {
                // Neighbours are the unfiltered bytes: a is the same channel one pixel left, b the
                // row above, c above left. Outside the image they count as 0.
                int cur = rgb[y * stride + x];
                int a = x >= 3 ? rgb[y * stride + x - 3] : 0;
                int b = y > 0 ? rgb[(y - 1) * stride + x] : 0;
                int c = x >= 3 && y > 0 ? rgb[(y - 1) * stride + x - 3] : 0;
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => PaethRef(a, b, c) };
                // The cast wraps modulo 256: cur 10 with pred 250 gives -240, stored as 16, and
                // the reader's 16 + 250 wraps back to 10.
                raw.WriteByte((byte)(cur - pred));
            }
        }
        using var z = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so it must close before z
        // is read; leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Eight bits a channel and colour type 2 (RGB without alpha); the three zero bytes left
        // mean deflate, the standard filters and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int PaethRef(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, as the PNG format requires; another order would decode to
        // different pixels.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // CRC is not checked by the reader
    }

    [Fact]
    public void DecodesEveryFilterType()
    {
        // Ten rows take each of the five filters twice, the second time always with a row above.
        const int w = 7, h = 10;
        var rgb = new byte[w * h * 3];
        var rng = new Random(5);
        rng.NextBytes(rgb);
        var img = PngImage.Decode(Encode(w, h, rgb));
        Assert.Equal(w, img.Width);
        Assert.Equal(h, img.Height);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 3;
                Assert.Equal((rgb[i], rgb[i + 1], rgb[i + 2], (byte)255), img[x, y]);
            }
        }
    }

    [Fact]
    public void RejectsWhatIsNotAPng() => Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
}
