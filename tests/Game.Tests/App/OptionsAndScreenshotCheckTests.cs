/*
 * Checks how command-line arguments are parsed and how saved frames are judged from their PNG
 * bytes. The option tests give argument arrays to Options.Parse and expect either the parsed
 * values or an OptionsException. The picture tests encode small images in memory with Png, whose
 * callback picks each pixel's colour, then pass the bytes to PngCheck.Analyse or write them to a
 * temporary path for CheckNoBlackFrames and Check. Both classes share the "Game" collection, so
 * xUnit does not run them in parallel with each other.
 */
using System.IO.Compression;
using HorizonMiner.App;

namespace HorizonMiner.Game.Tests.App;

[Collection("Game")]
public class OptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        var o = Options.Parse(new[]
        {
            "--data-dir", "d", "--headless", "--frames", "300", "--fixed-dt", "0.0166", "--screenshot", "s.png", "--script", "in.txt",
            "--initial-state", "GAME_INIT", "--scene", "S_G_MAIN", "--log", "run.log", "--seed", "-7",
            "--window-size", "1280x720",
        });
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        // No tolerance is given, so the text has to parse to the very float that the literal
        // 0.0166f denotes.
        Assert.Equal(0.0166f, o.FixedDt);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("in.txt", o.Script);
        Assert.Equal("GAME_INIT", o.InitialState);
        Assert.Equal("S_G_MAIN", o.Scene);
        Assert.Equal("run.log", o.LogFile);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1280, 720), o.WindowSize);
    }

    /// <summary>
    /// A value may start with one dash, as the seed -7 above does, but "--headless" after --log
    /// counts as a missing value. NaN needs its own case because a test such as "&lt;= 0" is false
    /// for it, and 99999999999 is beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--screenshot", "s.png")]
    [InlineData("--log", "--headless")]
    [InlineData("--window-size", "1280")]
    [InlineData("--window-size", "100x200")]
    [InlineData("--window-size", "-540x960")]
    public void Parse_RejectsBadCommandLines(params string[] args)
    {
        Assert.Throws<OptionsException>(() => Options.Parse(args));
    }
}

[Collection("Game")]
public class ScreenshotCheckTests
{
    /// <summary>
    /// Encodes an RGB picture as a PNG with one IDAT chunk. Only filters 0 (None) and 1 (Sub) are
    /// supported: any other number would go into the row's filter byte while the samples stayed
    /// unfiltered.
    /// </summary>
    private static byte[] Png(int w, int h, Func<int, int, (byte r, byte g, byte b)> pixel, int filter = 0)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            // Sub takes the pixel left of the first one as zero, so these restart on each row.
            byte pr = 0, pg = 0, pb = 0;
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                // Sub stores the difference from the left pixel modulo 256. With pixels (4, 0, 2)
                // and then (8, 0, 4), the second is stored as (4, 0, 2); a step from 200 to 10
                // would be stored as 66.
                if (filter == 1) { raw.WriteByte((byte)(r - pr)); raw.WriteByte((byte)(g - pg)); raw.WriteByte((byte)(b - pb)); }
                else { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); }
                (pr, pg, pb) = (r, g, b);
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes the end of the zlib data, so this must finish before z
        // is read for the IDAT chunk.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The length is big-endian and counts the data alone, not the type or the CRC.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the check does not verify CRCs
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Eight bits a channel, colour type 2 (RGB). The three bytes left at zero select deflate,
        // the standard filter set and no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [Fact]
    public void BlankSurface_IsBlank()
    {
        var r = PngCheck.Analyse(Png(64, 64, (_, _) => (0, 0, 0)));
        Assert.False(r.Ok);
        Assert.Equal(1, r.DistinctColours);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Picture_IsAPicture_WhateverTheRowFilter(int filter)
    {
        // No channel wraps, the largest value being 252. A reader that ignored filter 1 would see
        // (4, 0, 2) in every pixel after a row's first.
        var r = PngCheck.Analyse(Png(64, 64, (x, y) => ((byte)(x * 4), (byte)(y * 4), (byte)((x + y) * 2)), filter));
        Assert.True(r.Ok, r.Message);
        Assert.Equal(64, r.Width);
    }

    /// <summary>
    /// The near-black case has a channel at 8 and still counts as black, while the backdrop's blue
    /// of 23 does not, so the level lies from 8 to 22.
    /// </summary>
    public static TheoryData<string, (byte, byte, byte), bool> Frames => new()
    {
        // picture, its colour where it is not the corner dot, all black
        { "black", (0, 0, 0), true },
        { "near black, as a fade ends", (3, 2, 8), true },
        { "the loading screen's dark backdrop", (8, 10, 23), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void AllBlack_IsNoChannelAboveTheBlackLevel(string picture, (byte r, byte g, byte b) colour, bool black)
    {
        var r = PngCheck.Analyse(Png(32, 32, (_, _) => colour));
        Assert.True(r.AllBlack == black, picture);
    }

    /// <summary>
    /// The tab covers 40 of 20,000 pixels, leaving 99.8% in one colour, which is empty; four rows
    /// cover 800, leaving 96%, which is not. The word "tab" in a picture's name is what draws the
    /// patch, so renaming that case changes its image.
    /// </summary>
    public static TheoryData<string, int, bool> EmptyFrames => new()
    {
        // picture (200 x 100 of the clear colour), rows of it covered by something drawn, empty
        { "nothing drawn", 0, true },
        { "the console's tab alone (0.2%)", 0, true },
        { "a loading screen's title (4%)", 4, false },
        { "a world", 60, false },
    };

    [Theory]
    [MemberData(nameof(EmptyFrames))]
    public void Empty_IsOneColourOverNearlyAllOfIt(string picture, int drawnRows, bool empty)
    {
        // The tab: a 4 x 10 patch at the left edge; the rest drawn in rows across the picture.
        var r = PngCheck.Analyse(Png(200, 100, (x, y) =>
            (picture.Contains("tab") && x < 4 && y < 10) || y < drawnRows ? ((byte)(60 + x % 50), (byte)80, (byte)120) : ((byte)8, (byte)10, (byte)23)));
        Assert.True(r.Empty == empty, $"{picture}: {r.CommonShare:P2} in one colour");
        // The clear colour is above the black level, so an empty frame is not reported as a black
        // one.
        Assert.False(r.AllBlack);
    }

    [Fact]
    public void BlackFrames_InAFolder_AreListedAndFailTheCheck()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hm-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A single flat colour passes the default check, because only black frames fail it.
            File.WriteAllBytes(Path.Combine(dir, "f001.png"), Png(16, 16, (_, _) => (8, 10, 23)));
            File.WriteAllBytes(Path.Combine(dir, "f002.png"), Png(16, 16, (x, y) => ((byte)(x * 8), 40, 90)));
            var output = new StringWriter();
            Assert.True(PngCheck.CheckNoBlackFrames(dir, output), output.ToString());

            File.WriteAllBytes(Path.Combine(dir, "f003.png"), Png(16, 16, (_, _) => (0, 0, 0)));
            // A fresh writer keeps the earlier run's output out of the assertions on file names.
            output = new StringWriter();
            Assert.False(PngCheck.CheckNoBlackFrames(dir, output));
            Assert.Contains("f003.png: all black", output.ToString());
            Assert.DoesNotContain("f001.png", output.ToString());

            // The stricter check finds the frame of the clear colour alone too.
            File.Delete(Path.Combine(dir, "f003.png"));
            // With f003.png gone, only f001.png can make this run fail.
            output = new StringWriter();
            Assert.False(PngCheck.CheckNoBlackFrames(dir, output, empty: true));
            Assert.Contains("f001.png: empty", output.ToString());
            Assert.DoesNotContain("f002.png", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Garbage_IsReportedNotThrown()
    {
        var path = Path.Combine(Path.GetTempPath(), "hm-not-a-png-" + Guid.NewGuid() + ".png");
        // Three bytes are too few even for the eight-byte PNG signature.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        try
        {
            var r = PngCheck.Check(path);
            Assert.False(r.Ok);
            Assert.Contains("not a readable PNG", r.Message);
        }
        finally { File.Delete(path); }
    }
}
