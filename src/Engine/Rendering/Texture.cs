using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

/// <summary>Something a material can sample: a picture made in memory or a camera's render target.</summary>
public abstract class Texture
{
    public string Name = "Texture";
    public FilterMode Filter = FilterMode.Bilinear;
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Backend data (GPU texture); owned by the backend.</summary>
    internal object? BackendHandle;
}

/// <summary>
/// A picture in memory, 32-bit colour, rows from the bottom (y = 0 is the bottom row).
/// Written pixel by pixel or block by block; <see cref="Apply"/> makes the edits visible to the GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _width, _height;
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, string name = "Texture2D")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width; _height = height; Name = name;
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;
    public override int Height => _height;
    public int Version { get; private set; }
    /// <summary>Artwork with mip levels follows the texture mip limit; data textures (palettes, IDs) never do.</summary>
    public bool UseMipMaps;

    /// <summary>The pixels, row by row from the bottom.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = MathUtil.Clamp(x, 0, _width - 1);
        y = MathUtil.Clamp(y, 0, _height - 1);
        return _pixels[y * _width + x];
    }

    public Color32 GetPixel32(int x, int y) => _pixels[MathUtil.Clamp(y, 0, _height - 1) * _width + MathUtil.Clamp(x, 0, _width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = c;
    }

    /// <summary>Writes a block of pixels (rows from the bottom) at (x, y).</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colours)
    {
        if (x < 0 || y < 0 || x + blockWidth > _width || y + blockHeight > _height || colours.Length < blockWidth * blockHeight)
            throw new ArgumentException("The block does not fit the texture.");
        for (int row = 0; row < blockHeight; row++)
            colours.Slice(row * blockWidth, blockWidth).CopyTo(_pixels.AsSpan((y + row) * _width + x, blockWidth));
    }

    public void Fill(Color c) => Array.Fill(_pixels, c);

    public void Apply() => Version++;

    /// <summary>A strip texture whose bottom row holds the colours left to right (a voxel palette).</summary>
    public static Texture2D FromPalette(ReadOnlySpan<Color> colours, string name = "Palette", int height = 1)
    {
        var t = new Texture2D(Math.Max(1, colours.Length), height, name) { Filter = FilterMode.Point };
        for (int x = 0; x < colours.Length; x++)
            for (int y = 0; y < height; y++) t.SetPixel(x, y, colours[x]);
        t.Apply();
        return t;
    }
}

/// <summary>A texture a camera draws into; the UI shows it through a raw image.</summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        _width = width; _height = height; Name = name;
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Frame count of the last frame a camera drew into it (0 = never).</summary>
    public long LastDrawnFrame { get; internal set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _width = width; _height = height;
    }
}
