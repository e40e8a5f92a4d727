/*
 * Checks that the voxel models, palette textures and pictures committed in the repository equal
 * what the recipes produce now, and can rewrite them when asked. ContentFiles finds the content
 * folder and encodes PNG images by hand, from pixel callback through raw rows and zlib data to
 * checksummed chunks. The tests build each recipe in memory, write the result first if the
 * environment asks for it, and then compare it with the file on disk. A last test parses the
 * written models again and checks palette and ship sizes.
 */
using System.IO.Compression;
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>Where the repository's content lives, and small PNG writing for palettes and previews.</summary>
internal static class ContentFiles
{
    public static string RepositoryContent
    {
        get
        {
            // Climbs from the test output folder to the first parent that holds the solution file,
            // so the build output may sit at any depth below the root. Parent is null at the top
            // of the drive, which ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "HorizonMiner.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("Repository root (HorizonMiner.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>An 8-bit RGBA PNG; rows from the top.</summary>
    public static byte[] Png(int width, int height, Func<int, int, Color> pixel)
    {
        // A row takes one filter byte plus four bytes per pixel, so the 8 by 1 palette needs 33
        // bytes.
        var raw = new byte[height * (width * 4 + 1)];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 means the row's bytes are stored as they are; a decoder expects this
            // byte before each row.
            raw[i++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                raw[i++] = B(c.R); raw[i++] = B(c.G); raw[i++] = B(c.B); raw[i++] = B(c.A);
            }
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)width); BE(ihdr, 4, (uint)height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three header bytes stay 0:
        // standard compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since that writes its last block and
            // checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Clamping comes first because the cast to byte would not saturate: 1.2 becomes 255 and a
    /// negative shade becomes 0.
    /// </summary>
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// PNG stores its numbers with the highest byte first, so 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, which is why those two are joined in one array.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, Crc(td));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit from the lowest bit, starting from all
    /// ones and inverted at the end. For the empty IEND chunk it gives 0xAE426082.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>The palette texture of a model: its colours in the first pixels of the bottom row.</summary>
    public static byte[] PalettePng(Color[] palette) => Png(8, 1, (x, _) => x < palette.Length ? palette[x] : Color.Black);

    /// <summary>A front view as the game camera sees it (nearest voxel along the depth axis, shaded by depth).</summary>
    public static byte[] PreviewPng(VoxelText v, int scale)
    {
        v.Commit();
        return Png(v.SizeX * scale, v.SizeZ * scale, (px, py) =>
        {
            // Image rows run downwards while Z runs up, so Z is flipped. For a model 16 high at
            // scale 12, pixel row 0 shows z = 15 and row 191 shows z = 0.
            int x = px / scale, z = v.SizeZ - 1 - py / scale;
            for (int y = 0; y < v.SizeY; y++)
            {
                var c = v.Get(x, y, z);
                // Colour 0 is an empty voxel, so the ray goes on to the next depth; the other
                // colours are one above their palette index.
                if (c == 0) continue;
                // Brightness drops by 0.12 per voxel of depth, so y = 4 is drawn at 0.52. From y =
                // 9 the factor is below zero and B turns it into black.
                float shade = 1f - 0.12f * y;
                var col = v.Palette[c - 1];
                return new Color(col.R * shade, col.G * shade, col.B * shade, 1f);
            }
            return new Color(0.02f, 0.02f, 0.06f, 1f);
        });
    }
}

public class VoxelModelFileTests
{
    /// <summary>
    /// The committed models must be what the recipes make. Set HM_WRITE_VOXELS=1 to write them
    /// (and HM_VOXEL_PREVIEWS=DIR to also write front-view previews there).
    /// </summary>
    [Fact]
    public void CommittedVoxelModels_MatchTheirRecipes()
    {
        var root = ContentFiles.RepositoryContent;
        bool write = Environment.GetEnvironmentVariable("HM_WRITE_VOXELS") == "1";
        var previews = Environment.GetEnvironmentVariable("HM_VOXEL_PREVIEWS");
        var stale = new List<string>();
        foreach (var recipe in VoxelRecipes.All)
        {
            var model = recipe.Build();
            // This header is part of the compared text, so changing a description also makes the
            // committed model out of date.
            var text = model.Write(recipe.Description + "\nGenerated from VoxelRecipes (tests/Game.Tests/Content); edit the recipe, then run the tests with HM_WRITE_VOXELS=1.");
            var palette = ContentFiles.PalettePng(model.Palette);
            var voxPath = Path.Combine(root, "voxels", recipe.Name + ".vox");
            var pngPath = Path.Combine(root, "textures", "palettes", recipe.Name + ".png");
            // Writing comes before the comparison, so a run that rewrites the files then checks
            // what it has just written.
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(voxPath)!);
                Directory.CreateDirectory(Path.GetDirectoryName(pngPath)!);
                File.WriteAllText(voxPath, text);
                File.WriteAllBytes(pngPath, palette);
            }
            // Previews depend on their own variable and are written even when the committed files
            // are left alone.
            if (!string.IsNullOrEmpty(previews))
            {
                Directory.CreateDirectory(previews);
                File.WriteAllBytes(Path.Combine(previews, recipe.Name + ".png"), ContentFiles.PreviewPng(model, 12));
            }
            if (!File.Exists(voxPath) || File.ReadAllText(voxPath) != text) stale.Add(voxPath);
            // The encoded bytes are compared, not the pixels, so a change in the compressor's
            // output counts as a difference too.
            if (!File.Exists(pngPath) || !File.ReadAllBytes(pngPath).AsSpan().SequenceEqual(palette)) stale.Add(pngPath);
        }
        Assert.True(stale.Count == 0, "Out of date with their recipes (run with HM_WRITE_VOXELS=1): " + string.Join(", ", stale));
    }

    [Fact]
    public void CommittedPictures_MatchTheirRecipes()
    {
        var root = ContentFiles.RepositoryContent;
        bool write = Environment.GetEnvironmentVariable("HM_WRITE_VOXELS") == "1";
        var stale = new List<string>();
        foreach (var recipe in SpriteRecipes.All)
        {
            // Pictures follow the same write-then-compare order as the models and share their
            // switch. The path may include folders, which are created on writing.
            var png = SpriteRecipes.Encode(recipe.Draw());
            var path = Path.Combine(root, recipe.Path + ".png");
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, png);
            }
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(png)) stale.Add(path);
        }
        Assert.True(stale.Count == 0, "Out of date with their recipes (run with HM_WRITE_VOXELS=1): " + string.Join(", ", stale));
    }

    [Fact]
    public void EveryRecipe_ParsesBack_AndShipsStayInsideThePhoneSizeRange()
    {
        foreach (var recipe in VoxelRecipes.All)
        {
            var model = recipe.Build();
            var parsed = VoxelText.Parse(model.Write(), recipe.Name);
            // Compares the number of voxels, not their positions or colours.
            Assert.Equal(model.Voxels.Count, parsed.Voxels.Count);
            // Eight is the width of the palette texture; a ninth colour would not fit in it.
            Assert.InRange(model.Palette.Length, 1, 8);
            // Applies to names that begin with ship_. Vanguard, at 20 high, already sits on the
            // upper limit.
            if (recipe.Name.StartsWith("ship_", StringComparison.Ordinal)) Assert.InRange(model.SizeZ, 12, 20);
        }
    }
}
