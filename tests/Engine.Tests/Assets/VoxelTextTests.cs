/*
 * Checks two asset readers against input small enough to work out by hand. VoxelText is parsed
 * from a literal, turned into a model, written out and parsed again, and must refuse broken text
 * with a message naming the trouble. PngDecoder gets its well-formed image from Png, which
 * assembles a file in memory out of blocks that Chunk writes, so no image on disk is needed.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Engine.Tests.Assets;

public class VoxelTextTests
{
    private const string Sample = """
        # a small arrow
        voxels 1
        size 3 2 2
        group 2
        palette #ff0000 #00ff00
        layer 0
        .1.
        212
        layer 1
        ...
        .2.
        """;

    [Fact]
    public void Parse_PlacesRowsTopDown_AndLayersByDepth()
    {
        var vt = VoxelText.Parse(Sample, "arrow");
        Assert.Equal(5, vt.Voxels.Count);
        // Get takes column, layer, then height counted from the bottom row: (1, 0, 1) is the
        // middle of layer 0's upper row, ".1.", so 1.
        Assert.Equal(1, vt.Get(1, 0, 1));
        Assert.Equal(2, vt.Get(0, 0, 0));
        Assert.Equal(2, vt.Get(1, 1, 0));
        Assert.Equal(0, vt.Get(1, 1, 1));

        // ToModel swaps the last two coordinates, so the 1 at (1, 0, 1) moves to [1, 1, 0]. Both
        // of those sizes are 2 here, so it is the lookups that show the swap.
        var model = vt.ToModel();
        Assert.Equal((3, 2, 2), (model.SizeX, model.SizeY, model.SizeZ));
        Assert.Equal(1, model[1, 1, 0]); // model Z is the engine's up axis
        Assert.Equal(2, model[1, 0, 1]);
        Assert.Equal(new Color(0, 1, 0), model.ColorOf(2));
    }

    [Fact]
    public void Write_ThenParse_GivesTheSameModel()
    {
        var vt = VoxelText.Parse(Sample, "arrow");
        var again = VoxelText.Parse(vt.Write("again"), "arrow");
        Assert.Equal(vt.Voxels.OrderBy(v => v).ToList(), again.Voxels.OrderBy(v => v).ToList());
        Assert.Equal(vt.Palette, again.Palette);
    }

    [Theory]
    [InlineData("size 2 1 1\npalette #ffffff\nlayer 0\n11", "header")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n111", "wide")]
    [InlineData("voxels 1\nsize 2 1 2\npalette #ffffff\nlayer 0\n11", "rows")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n13", "past the palette")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n1x", "is not")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n..", "no voxels")]
    public void Parse_RejectsBrokenText(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => VoxelText.Parse(text, "x"));
        Assert.Contains(expected, e.Message);
    }
}

public class PngDecoderTests
{
    [Fact]
    public void Decode_ReadsTheShippedPaletteLayout_BottomRowFirstPixels()
    {
        // 3x2 RGBA written by hand with the Sub and Up filters: top row red, green, blue; bottom row white, black, clear.
        byte[] raw =
        {
            1, 255, 0, 0, 255, 1, 255, 0, 0, 0, 1, 255, 0, // Sub: each pixel less the one to its left
            2, 0, 255, 255, 0, 0, 1, 0, 0, 0, 0, 1, 1,      // Up: each pixel less the one above
        };
        // Filtered bytes add up modulo 256: green's red byte is 255 + 1 = 0, and white's green
        // byte is 255 + 0 from the pixel above.
        var png = Png(3, 2, raw);
        var (w, h, rgba) = PngDecoder.Decode(png);
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[..4]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, rgba[4..8]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, rgba[8..12]);
        var bottom = PngDecoder.BottomRowColours(w, h, rgba, 2);
        Assert.Equal(Color.White, bottom[0]);
        Assert.Equal(Color.Black, bottom[1]);
    }

    [Fact]
    public void Decode_RejectsWhatIsNotAPng()
    {
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }

    private static byte[] Png(int w, int h, byte[] raw)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Eight bits a channel, colour type 6 (RGBA). The bytes left at zero choose the standard
        // compression and filtering, without interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The ZLibStream must be disposed before z is read, as that writes out its last block
            // and checksum; the true leaves z open.
            using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, without the type or the CRC, and is big-endian as PNG
        // requires.
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the decoder does not check CRCs
    }
}
