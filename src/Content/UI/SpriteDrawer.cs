using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.UI;

/// <summary>
/// Draws the interface's procedural pictures: a shading function over the unit square (x right, y up, 0
/// to 1) sampled four times a pixel so edges stay soft at any reduction, each picture drawn once by name
/// and shared. <see cref="UISkin"/>'s icons and the screens' own marks come from here.
/// </summary>
public static class SpriteDrawer
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);

    /// <summary>A coloured picture (the colour's alpha is its coverage).</summary>
    public static Sprite Shape(string name, int size, Func<float, float, Color> shade)
    {
        lock (Gate)
        {
            if (Drawn.TryGetValue(name, out var sprite)) return sprite;
            return Drawn[name] = new Sprite(Texture(name, size, shade), name: name);
        }
    }

    /// <summary>A white picture whose alpha is the coverage (tinted by the image that shows it).</summary>
    public static Sprite Mask(string name, int size, Func<float, float, float> coverage) =>
        Shape(name, size, (x, y) => new Color(1f, 1f, 1f, coverage(x, y)));

    /// <summary>The picture's pixels: the colours of four samples averaged by their coverage.</summary>
    public static Texture2D Texture(string name, int size, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Color acc = Color.Clear;
                for (int s = 0; s < 4; s++)
                {
                    float sx = (x + 0.25f + 0.5f * (s % 2)) / size, sy = (y + 0.25f + 0.5f * (s / 2)) / size;
                    var c = shade(sx, sy);
                    acc = new Color(acc.R + c.R * c.A, acc.G + c.G * c.A, acc.B + c.B * c.A, acc.A + c.A);
                }
                tex.SetPixel(x, y, acc.A > 0 ? new Color(acc.R / acc.A, acc.G / acc.A, acc.B / acc.A, acc.A / 4) : Color.Clear);
            }
        tex.Apply();
        return tex;
    }
}
