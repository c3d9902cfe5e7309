/*
 * Encodes a tiny picture and takes the PNG apart by hand, checking signature, size, end chunk and
 * pixels, so no second image library is needed. Bad sizes must throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class PngEncoderTests
{
    [Fact]
    public void A_picture_reads_back_row_by_row_from_a_well_formed_file()
    {
        const int w = 3, h = 2;
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);

        var png = PngEncoder.Encode(rgba, w, h);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // Every file ends in the same empty IEND chunk, whose checksum is fixed: a wrong checksum routine shows here.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);

        // The signature takes 8 bytes and the header chunk 25, so the next chunk's length is at 33
        // and its data at 41.
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        using var z = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        var raw = rows.ToArray();
        // Each row is one filter byte plus 12 pixel bytes, 26 in all; the second row's pixels
        // start at 14.
        Assert.Equal(h * (1 + w * 4), raw.Length);
        Assert.Equal(rgba[..(w * 4)], raw[1..(1 + w * 4)]);
        Assert.Equal(rgba[(w * 4)..], raw[(2 + w * 4)..]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_picture_are_refused()
    {
        // A 2 x 2 picture needs 16 bytes, not 10.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode([], 0, 0));
    }
}
