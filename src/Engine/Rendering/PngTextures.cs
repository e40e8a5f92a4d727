/*
 * Converts between PNG bytes and Texture2D in both directions. Decode leaves the parsing to
 * PngDecoder and copies the RGBA bytes into a texture row by row, while Encode assembles the file
 * itself, with Chunk framing each block, WriteInt storing its numbers and Crc32 its checksum. Both
 * flip the rows, so an encoded texture decodes the same way up. Content loading reaches Decode
 * through the nested importer, which EnsureRegistered has to register first.
 */
using System.IO.Compression;
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// Reads PNG files (8-bit grey, grey+alpha, RGB, RGBA or palette; not interlaced) into <see cref="Texture2D"/>,
/// turned so row 0 is the picture's bottom row, and imports them from the content folder.
/// </summary>
public static class PngTextures
{
    private static int _registered;

    /// <summary>Lets the content folder load ".png" files as textures.</summary>
    public static void EnsureRegistered()
    {
        // Exchange returns the previous value, so even when threads race, just the caller that saw
        // 0 registers an importer.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ContentFolderSource.RegisterImporter(new PngTextureImporter());
    }

    public static Texture2D Decode(ReadOnlySpan<byte> file, string name = "Texture")
    {
        int width, height;
        byte[] rgba;
        try
        {
            (width, height, rgba) = Assets.PngDecoder.Decode(file);
        }
        catch (InvalidDataException ex)
        {
            // Callers of Decode see bad data as FormatException, with the decoder's exception kept
            // inside.
            throw new FormatException(ex.Message, ex);
        }
        // Files store rows from the top; textures count rows from the bottom.
        var tex = new Texture2D(width, height, name);
        var row = new Color32[width];
        for (int y = 0; y < height; y++)
        {
            int o = y * width * 4;
            for (int x = 0; x < width; x++, o += 4) row[x] = new Color32(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
            tex.SetPixels32(0, height - 1 - y, width, 1, row);
        }
        tex.Apply();
        return tex;
    }


    /// <summary>Writes an RGBA PNG (rows from the top, as files store them).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row carries one extra leading byte for its PNG filter type: a 2x2 picture takes (2
        // * 4 + 1) * 2 = 18 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 4 + 1);
            // Filter type 0 means the row's bytes are stored unfiltered.
            raw[o] = 0;
            for (int x = 0; x < w; x++)
            {
                var c = px[(h - 1 - y) * w + x];
                raw[o + 1 + x * 4] = c.R; raw[o + 2 + x * 4] = c.G; raw[o + 3 + x * 4] = c.B; raw[o + 4 + x * 4] = c.A;
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteInt(ihdr, 0, w); WriteInt(ihdr, 4, h);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes left at zero select deflate,
        // standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var zs = new MemoryStream())
        {
            // Disposing the ZLibStream writes its last block and checksum, so it must close before
            // ToArray; leaveOpen keeps zs readable.
            using (var z = new ZLibStream(zs, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(ms, "IDAT", zs.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteInt(head, 0, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and data but not the length.
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        WriteInt(crc, 0, (int)Crc32(crcInput));
        s.Write(crc);
    }

    /// <summary>
    /// Big-endian, as PNG requires: 258 becomes 0, 0, 1, 2.
    /// </summary>
    private static void WriteInt(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private sealed class PngTextureImporter : IAssetImporter
    {
        /// <summary>
        /// Also accepts requests for a base type of Texture2D, such as object.
        /// </summary>
        public bool CanImport(string extension, Type type) => extension == ".png" && type.IsAssignableFrom(typeof(Texture2D));

        public object Import(string key, string path, Type type, AssetImportContext context)
        {
            try { return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
            catch (Exception e) when (e is FormatException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
            {
                // Other failures, such as an IOException from reading the file, pass through
                // unwrapped.
                throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}'): {e.Message}", e);
            }
        }
    }
}
