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
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ContentFolderSource.RegisterImporter(new PngTextureImporter());
    }

    public static Texture2D Decode(ReadOnlySpan<byte> file, string name = "Texture")
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file[..8].SequenceEqual(signature)) throw new FormatException("not a PNG file");
        int pos = 8, width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = ReadInt(file, pos);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            if (len < 0 || pos + 12 + len > file.Length) throw new FormatException("truncated chunk " + type);
            var data = file.Slice(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = ReadInt(data, 0); height = ReadInt(data, 4);
                    if (data[8] != 8) throw new FormatException("only 8-bit channels are supported");
                    colourType = data[9];
                    if (data[12] != 0) throw new FormatException("interlaced PNGs are not supported");
                    if (width <= 0 || height <= 0 || (long)width * height > 16_777_216) throw new FormatException("bad size");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException("unsupported colour type " + colourType) };
        if (colourType == 3 && palette == null) throw new FormatException("palette image without a palette");
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new FormatException("image data is short");
                read += n;
            }
        }
        var cur = new byte[stride];
        var prev = new byte[stride];
        var tex = new Texture2D(width, height, name);
        var row = new Color32[width];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                row[x] = colourType switch
                {
                    0 => new Color32(cur[o], cur[o], cur[o]),
                    4 => new Color32(cur[o], cur[o], cur[o], cur[o + 1]),
                    2 => new Color32(cur[o], cur[o + 1], cur[o + 2]),
                    6 => new Color32(cur[o], cur[o + 1], cur[o + 2], cur[o + 3]),
                    _ => FromPalette(cur[o], palette!, paletteAlpha),
                };
            }
            tex.SetPixels32(0, height - 1 - y, width, 1, row);
            (cur, prev) = (prev, cur);
        }
        tex.Apply();
        return tex;
    }

    private static Color32 FromPalette(int i, byte[] plte, byte[]? alpha)
    {
        if (i * 3 + 2 >= plte.Length) return Color32.Clear;
        byte a = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
        return new Color32(plte[i * 3], plte[i * 3 + 1], plte[i * 3 + 2], a);
    }

    private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new FormatException("bad row filter " + filter),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int ReadInt(ReadOnlySpan<byte> s, int at) => s[at] << 24 | s[at + 1] << 16 | s[at + 2] << 8 | s[at + 3];

    /// <summary>Writes an RGBA PNG (rows from the top, as files store them).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var raw = new byte[(w * 4 + 1) * h];
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 4 + 1);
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
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var zs = new MemoryStream())
        {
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
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        Array.Copy(data, 0, crcInput, 4, data.Length);
        var crc = new byte[4];
        WriteInt(crc, 0, (int)Crc32(crcInput));
        s.Write(crc);
    }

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
        public bool CanImport(string extension, Type type) => extension == ".png" && type.IsAssignableFrom(typeof(Texture2D));

        public object Import(string key, string path, Type type, AssetImportContext context)
        {
            try { return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
            catch (Exception e) when (e is FormatException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
            {
                throw new AssetLoadException($"Content file '{context.RelativePath}' (key '{key}'): {e.Message}", e);
            }
        }
    }
}
