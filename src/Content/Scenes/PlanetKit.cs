using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// Planets of the backdrop: a body far behind the play plane on an anchor that starts pinned to a screen
/// edge (<see cref="SC_PositionOnCameraEdge"/>) and then follows the camera by a parallax factor
/// (<see cref="SC_Planet"/>), so it drifts slowly past as the ship climbs. Its surface is drawn once from
/// bands or craters; a gas giant may wear a ring.
/// </summary>
public static class PlanetKit
{
    public enum Surface { Bands, Craters }

    /// <summary>
    /// One planet: where its anchor starts (an edge of the camera's view and an offset from it), how much
    /// of the camera's move it follows, how far behind the play plane its body stands and how big it is.
    /// </summary>
    public readonly record struct Setup(string Name, SC_PositionOnCameraEdge.EScreenEdge Edge, Vector2 Offset, float Parallax,
        float Depth, float Diameter, Surface Look, Color Light, Color Dark)
    {
        public Vector3 Tilt { get; init; } = new(0f, 0f, 12f);
        public bool Ring { get; init; }
    }

    private const int SurfaceWidth = 256, SurfaceHeight = 128;
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);

    public static SC_Planet Planet(Transform parent, in Setup setup)
    {
        var anchor = GameObject.Create(setup.Name, parent);
        anchor.SetActive(false);
        // Pinned first, so the planet's parallax starts from the pinned place.
        var edge = anchor.AddComponent<SC_PositionOnCameraEdge>();
        edge.ScreenEdge = setup.Edge;
        edge.Offset = setup.Offset;
        var planet = anchor.AddComponent<SC_Planet>();
        planet.ParralaxFactor = setup.Parallax;

        var body = GameObject.Create("Body", anchor.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, setup.Depth);
        body.Transform.LocalRotation = MathUtil.Euler(setup.Tilt);
        body.Transform.LocalScale = new Vector3(setup.Diameter);
        body.AddComponent<MeshFilter>().Mesh = Mesh.SmoothSphere;
        var material = new Material(setup.Name, ShaderKind.Lit) { MainTexture = SurfaceTexture(setup) };
        // A little light of its own: the night side stays a dim disc against the sky, not a hole in it.
        material.SetColor(Material.EmissionProperty, new Color(setup.Dark.R * 0.25f, setup.Dark.G * 0.25f, setup.Dark.B * 0.25f, 0f));
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = ShadowCasting.Off;
        if (setup.Ring) Ring(body.Transform, setup);
        anchor.SetActive(true);
        return planet;
    }

    /// <summary>A flat ring round the body's equator, thin bands of dust.</summary>
    private static void Ring(Transform body, in Setup setup)
    {
        var ring = GameObject.Create("Ring", body);
        // The quad faces its -z: laid onto the body's equator plane, twice and a half the body across.
        ring.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        ring.Transform.LocalScale = new Vector3(2.4f);
        ring.AddComponent<MeshFilter>().Mesh = Mesh.Quad;
        var material = new Material(setup.Name + " Ring", ShaderKind.Unlit)
        {
            Blend = BlendMode.Alpha, RenderQueue = 3000, DoubleSided = true, Color = Color.Lerp(setup.Light, Color.White, 0.3f),
            MainTexture = RingTexture(),
        };
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = ShadowCasting.Off;
    }

    private static Texture2D SurfaceTexture(in Setup setup)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(setup.Name, out var cached)) return cached;
            var texture = new Texture2D(SurfaceWidth, SurfaceHeight, setup.Name);
            int seed = setup.Name.Length * 7919 + (int)(setup.Diameter * 13);
            for (int y = 0; y < SurfaceHeight; y++)
                for (int x = 0; x < SurfaceWidth; x++)
                {
                    float u = (float)x / SurfaceWidth, v = (float)y / SurfaceHeight;
                    float t = setup.Look == Surface.Bands ? Bands(u, v, seed) : Craters(u, v, seed);
                    texture.SetPixel(x, y, Color.Lerp(setup.Dark, setup.Light, t));
                }
            texture.Apply();
            return Textures[setup.Name] = texture;
        }
    }

    /// <summary>Wavy bands of cloud from pole to pole.</summary>
    private static float Bands(float u, float v, int seed)
    {
        float wobble = Noise(u, v, 8, 6, seed) * 0.6f + Noise(u, v, 24, 18, seed + 1) * 0.15f;
        float band = MathF.Sin((v * 11f + wobble) * MathF.PI);
        return Math.Clamp(0.5f + 0.38f * band + 0.12f * Noise(u, v, 40, 40, seed + 2), 0f, 1f);
    }

    /// <summary>Mottled rock with round craters, darker in their bowls and bright on their rims.</summary>
    private static float Craters(float u, float v, int seed)
    {
        float t = 0.55f + 0.3f * (Noise(u, v, 10, 5, seed) - 0.5f) + 0.15f * (Noise(u, v, 30, 15, seed + 1) - 0.5f);
        for (int i = 0; i < 14; i++)
        {
            float cu = Hash(i, 1, seed), cv = 0.15f + 0.7f * Hash(i, 2, seed), r = 0.02f + 0.05f * Hash(i, 3, seed);
            float du = MathF.Abs(u - cu);
            du = MathF.Min(du, 1f - du) * 2f;   // the texture wraps round; across, it spans twice the height
            float d = MathF.Sqrt(du * du + (v - cv) * (v - cv)) / r;
            if (d < 1f) t -= 0.25f * (1f - d * d);
            else if (d < 1.25f) t += 0.15f * (1.25f - d) * 4f;
        }
        return Math.Clamp(t, 0f, 1f);
    }

    private static Texture2D RingTexture()
    {
        lock (Gate)
        {
            if (Textures.TryGetValue("PlanetRing", out var cached)) return cached;
            const int size = 256;
            var texture = new Texture2D(size, size, "PlanetRing");
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                    float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;   // 0 at the middle, 1 at the quad's edge
                    float a = r < 0.55f || r > 0.98f ? 0f : 0.35f + 0.3f * MathF.Sin(r * 70f) * MathF.Sin(r * 23f);
                    if (r > 0.72f && r < 0.76f) a = 0.05f;   // a gap in the dust
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 0.8f)));
                }
            texture.Apply();
            return Textures["PlanetRing"] = texture;
        }
    }

    // ---- noise: smooth value noise over a lattice of hashed values ----

    /// <summary>Noise at (u × <paramref name="around"/>, v × <paramref name="down"/>), repeating once round u.</summary>
    private static float Noise(float u, float v, int around, int down, int seed)
    {
        float x = u * around, y = v * down;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = ((x0 % around) + around) % around, xb = (xa + 1) % around;
        float a = Hash(xa, y0, seed), b = Hash(xb, y0, seed), c = Hash(xa, y0 + 1, seed), d = Hash(xb, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
