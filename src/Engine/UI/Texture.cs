using System.Buffers.Binary;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// A picture for the UI: either a PNG file (drawn by the window from the file) or pixels made at run
/// time (32-bit RGBA, rows from the top, no mip levels). <see cref="Apply"/> publishes pixel changes;
/// <see cref="Destroy"/> tells the window to free its copy of a picture nobody shows any more.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The PNG file this texture shows, or null for run-time pixels.</summary>
    public string? FilePath { get; }
    /// <summary>RGBA bytes, rows from the top; null for file textures.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/>; the window re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    private Texture2D(string path, int width, int height)
    {
        FilePath = path;
        Width = width;
        Height = height;
        Name = Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>A PNG file texture; its size is read from the file header. Null (logged) when unreadable.</summary>
    public static Texture2D? FromFile(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var fs = File.OpenRead(path))
            {
                if (fs.Read(header) != 24) throw new InvalidDataException("file too short");
            }
            if (header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G') throw new InvalidDataException("not a PNG");
            int w = (int)BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
            int h = (int)BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            if (w <= 0 || h <= 0) throw new InvalidDataException("bad size");
            return new Texture2D(Path.GetFullPath(path), w, h);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("Texture2D: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (Pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Writes a block of RGBA pixels (rows from the top) at x, y.</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<byte> rgba)
    {
        if (Pixels == null) return;
        for (int row = 0; row < blockHeight; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            for (int col = 0; col < blockWidth; col++)
            {
                int tx = x + col;
                if ((uint)tx >= (uint)Width) continue;
                int src = (row * blockWidth + col) * 4;
                if (src + 4 > rgba.Length) return;
                rgba.Slice(src, 4).CopyTo(Pixels.AsSpan((ty * Width + tx) * 4, 4));
            }
        }
    }

    public Color GetPixel(int x, int y)
    {
        if (Pixels == null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply() => Version++;

    /// <summary>Set by <see cref="Destroy"/>: the texture is no longer drawn.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once, by <see cref="Destroy"/>; the window frees the texture's GPU copy on it.</summary>
    public event Action<Texture2D>? Destroyed;

    /// <summary>Ends the texture's life: it draws nothing from now on and the window lets its copy go.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        var handlers = Destroyed;
        Destroyed = null;
        handlers?.Invoke(this);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    public override string ToString() => Name;
}

/// <summary>A region of a texture (pixels, from the top-left) with optional nine-slice borders.</summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Rect Region { get; }
    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; set; } = 100f;

    public Sprite(Texture2D texture, Rect? region = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
