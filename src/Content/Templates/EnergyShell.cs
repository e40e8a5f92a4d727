using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The look of the energy shields (the ship's shield and gravity field, the mothership's shield): a
/// translucent, lit bubble woven of glowing hexagons that brightens and thickens toward its edge, so it
/// reads as a sphere around what it guards.
/// </summary>
public static class EnergyShell
{
    private const int WeaveWidth = 512, WeaveHeight = 256;
    // Hexagons around the bubble and from pole to pole; a whole number around keeps the seam invisible.
    private const int CellsAround = 18, CellsDown = 9;

    private static readonly object Gate = new();
    private static Texture2D? _weave;

    /// <summary>
    /// A bubble of unit diameter on a child of <paramref name="parent"/>, not casting shadows, its poles (where
    /// the weave gathers) on the parent's z axis when <paramref name="polesOnZ"/> (a ship's nose and tail,
    /// never toward the camera), else on its y axis.
    /// </summary>
    public static MeshRenderer Bubble(Transform parent, string name, Color tint, bool polesOnZ)
    {
        var bubble = GameObject.Create("Bubble", parent);
        if (polesOnZ) bubble.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        bubble.AddComponent<MeshFilter>().Mesh = Mesh.SmoothSphere;
        var renderer = bubble.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material(name, tint);
        renderer.CastShadows = ShadowCasting.Off;
        return renderer;
    }

    /// <summary>The shell's material: lit, alpha-blended, the hexagon weave tinted, a faint glow of its own and a bright rim.</summary>
    public static Material Material(string name, Color tint)
    {
        var material = new Material(name, ShaderKind.Lit) { Blend = BlendMode.Alpha, RenderQueue = 3000, Color = tint };
        material.MainTexture = Weave();
        material.SetFloat(Engine.Rendering.Material.RimProperty, 1.8f);
        material.SetColor(Engine.Rendering.Material.EmissionProperty, new Color(tint.R * 0.3f, tint.G * 0.3f, tint.B * 0.3f, 0f));
        return material;
    }

    /// <summary>White hexagon outlines on a faint fill (alpha carries the pattern), drawn once.</summary>
    public static Texture2D Weave()
    {
        lock (Gate)
        {
            if (_weave != null) return _weave;
            var texture = new Texture2D(WeaveWidth, WeaveHeight, "EnergyWeave");
            for (int y = 0; y < WeaveHeight; y++)
                for (int x = 0; x < WeaveWidth; x++)
                {
                    float u = (x + 0.5f) / WeaveWidth * CellsAround, v = (y + 0.5f) / WeaveHeight * CellsDown;
                    float edge = HexEdgeDistance(u, v);
                    float line = Math.Clamp(1f - edge / 0.07f, 0f, 1f);
                    float glow = Math.Clamp(1f - edge / 0.3f, 0f, 1f);
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, 0.18f + 0.25f * glow * glow + 0.57f * line));
                }
            texture.Apply();
            return _weave = texture;
        }
    }

    /// <summary>Distance from (u, v), in cell units, to the nearest edge of a pointy-top hexagon grid of unit cells.</summary>
    private static float HexEdgeDistance(float u, float v)
    {
        // Two offset rectangular lattices; the nearer centre owns the point.
        const float h = 0.8660254f;   // sqrt(3) / 2
        var a = new Vector2(Mod(u, 1f) - 0.5f, Mod(v, 2f * h) - h);
        var b = new Vector2(Mod(u - 0.5f, 1f) - 0.5f, Mod(v - h, 2f * h) - h);
        var p = a.LengthSquared() < b.LengthSquared() ? a : b;
        p = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        // Distance to the hexagon's outline (apothem 0.5 along x).
        float inside = MathF.Max(p.X, p.X * 0.5f + p.Y * h);
        return MathF.Abs(0.5f - inside);
    }

    private static float Mod(float x, float m) => x - m * MathF.Floor(x / m);
}
