/*
 * Draws the interface pictures in code, as pixel art on a small Canvas, and encodes them as PNG.
 * Fill is the base of the shape methods: it tests pixel centres against a shape and overwrites the
 * hits, so later shapes cover earlier ones and the order of calls is part of a picture. The icon
 * recipes finish with Outline, which needs the complete drawing. The asteroid pictures are
 * projected from the voxel recipes instead. All pairs asset paths with delegates, so nothing is
 * drawn until Draw is called, and Encode turns the result into bytes.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// Recipes of the shipped interface pictures (content/textures/**.png): ability icons, resource icons,
/// store pictures and the asteroids' fallback pictures. Drawn as small pixel art from simple shapes.
/// </summary>
public static class SpriteRecipes
{
    public sealed class Canvas
    {
        /// <summary>
        /// A new Color array is zeroed, so the canvas starts fully transparent. Outline relies on
        /// this, taking alpha above 0 to mean painted.
        /// </summary>
        public Canvas(int w, int h) { W = w; H = h; Px = new Color[w * h]; }
        public readonly int W, H;
        public readonly Color[] Px;

        /// <summary>
        /// Rows are stored one after another from the top. With W = 64, pixel (3, 2) is at 2 * 64 +
        /// 3 = 131.
        /// </summary>
        public Color this[int x, int y] => Px[y * W + x];

        /// <summary>Paints every pixel (x, y from the top-left) inside the shape.</summary>
        public Canvas Fill(Func<float, float, bool> inside, Color c)
        {
            // Shapes are tested at pixel centres, so whole-number edges fall between pixels: Rect
            // from x 28 to 36 paints columns 28 to 35, as 35.5 is inside and 36.5 is not. The
            // colour replaces what was there without blending, so a transparent colour erases.
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    if (inside(x + 0.5f, y + 0.5f)) Px[y * W + x] = c;
            return this;
        }

        public Canvas Circle(float cx, float cy, float r, Color c) => Fill((x, y) => Sq(x - cx) + Sq(y - cy) <= r * r, c);
        public Canvas Ring(float cx, float cy, float r0, float r1, Color c) => Fill((x, y) => { var d = Sq(x - cx) + Sq(y - cy); return d >= r0 * r0 && d <= r1 * r1; }, c);
        public Canvas Rect(float x0, float y0, float x1, float y1, Color c) => Fill((x, y) => x >= x0 && x < x1 && y >= y0 && y < y1, c);
        public Canvas Ellipse(float cx, float cy, float rx, float ry, Color c) => Fill((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f, c);

        /// <summary>A convex polygon, points in order.</summary>
        public Canvas Poly(Color c, params (float X, float Y)[] pts) => Fill((x, y) =>
        {
            // A point is inside when it lies on the same side of all edges, whichever way round
            // the points run. For the triangle (26,20), (44,32), (26,44), the centre (30.5, 32.5)
            // gives 171, 153 and 108, all positive, so it is painted; (24.5, 32.5) gives -36 on
            // the last edge and is rejected.
            int sign = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                float cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
                int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
                // A point exactly on an edge's line takes no side, so border points count as
                // inside.
                if (s == 0) continue;
                if (sign == 0) sign = s;
                else if (s != sign) return false;
            }
            return true;
        }, c);

        /// <summary>A dark outline around everything painted, so icons read on any background.</summary>
        public Canvas Outline(Color c)
        {
            // Neighbours are looked up in a copy taken before any outline is painted. Reading Px
            // itself would let fresh outline pixels count as painted, and the outline would spread
            // on across the canvas.
            var copy = (Color[])Px.Clone();
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    if (copy[y * W + x].A > 0) continue;
                    bool near = false;
                    for (int dy = -2; dy <= 2 && !near; dy++)
                        for (int dx = -2; dx <= 2 && !near; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // The limit of 5 admits an offset of (2, 1) but not (2, 2), which
                            // gives 8, so the two-pixel outline has rounded corners. Neighbours
                            // beyond the canvas are ignored, so an outline is clipped at the
                            // border.
                            if (nx >= 0 && ny >= 0 && nx < W && ny < H && copy[ny * W + nx].A > 0 && dx * dx + dy * dy <= 5) near = true;
                        }
                    if (near) Px[y * W + x] = c;
                }
            return this;
        }

        private static float Sq(float v) => v * v;
    }

    public sealed record Recipe(string Path, Func<Canvas> Draw);

    private static Color H(string hex) { Color.TryParseHex(hex, out var c); return c; }
    private static readonly Color Ink = H("#101218");

    public static IReadOnlyList<Recipe> All { get; } = new List<Recipe>
    {
        new("textures/icons/ability_boost", Boost),
        new("textures/icons/ability_shield", Shield),
        new("textures/icons/ability_gravshield", GravShield),
        new("textures/icons/ability_lazer", Lazer),
        new("textures/icons/ability_missiles", Missiles),
        new("textures/icons/resource_iron", () => Ore(H("#d0652e"), H("#8e3d18"), H("#f2a070"))),
        new("textures/icons/resource_nickel", () => Ore(H("#9fc48a"), H("#5f8a52"), H("#d6f0c8"))),
        new("textures/icons/resource_platinum", () => Ore(H("#e8ecf4"), H("#9aa3b5"), H("#ffffff"))),
        new("textures/icons/tutorial_control", Control),
        new("textures/ui/store_watch_ad", WatchAd),
        new("textures/ui/credits_small", () => Coins(1)),
        new("textures/ui/credits_medium", () => Coins(2)),
        new("textures/ui/credits_large", () => Coins(3)),
        new("textures/ui/credits_massive", () => Coins(5)),
        new("textures/asteroids/asteroid_mining_small", () => Asteroid("asteroid_mining_small")),
        new("textures/asteroids/asteroid_mining_medium", () => Asteroid("asteroid_mining_medium")),
        new("textures/asteroids/asteroid_mining_large", () => Asteroid("asteroid_mining_large")),
    };

    private static Canvas Boost()
    {
        var c = new Canvas(64, 64);
        var orange = H("#ffb02e");
        var hot = H("#fff3a0");
        // Two chevrons, the second 18 pixels lower. A chevron is concave, which Poly can't test,
        // so it is painted as two convex halves that meet at x = 32.
        for (int k = 0; k < 2; k++)
        {
            float o = k * 18;
            c.Poly(orange, (10, 28 + o), (32, 6 + o), (32, 16 + o), (20, 28 + o));
            c.Poly(orange, (32, 6 + o), (54, 28 + o), (44, 28 + o), (32, 16 + o));
        }
        c.Rect(26, 46, 38, 58, H("#e8552f"));
        c.Rect(29, 50, 35, 58, hot);
        return c.Outline(Ink);
    }

    private static Canvas Shield()
    {
        var c = new Canvas(64, 64);
        var blue = H("#5fd3ff");
        c.Poly(blue, (32, 6), (54, 14), (52, 36), (32, 58), (12, 36), (10, 14));
        // Covers only the right of the centre line, which makes that half look lit.
        c.Poly(H("#b8f0ff"), (32, 12), (47, 18), (46, 34), (32, 50));
        return c.Outline(Ink);
    }

    private static Canvas GravShield()
    {
        var c = new Canvas(64, 64);
        c.Ring(32, 32, 24, 29, H("#8e5cff"));
        c.Ring(32, 32, 15, 19, H("#b48cff"));
        c.Circle(32, 32, 8, H("#e6dcff"));
        for (int i = 0; i < 4; i++)
        {
            // Four dots at 45, 135, 225 and 315 degrees. Their centres are 22 from the middle,
            // between the outer edge of the inner ring at 19 and the inner edge of the outer ring
            // at 24; the first is near (47.6, 47.6).
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            float x = 32 + MathF.Cos(a) * 22, y = 32 + MathF.Sin(a) * 22;
            c.Circle(x, y, 3.5f, H("#ffffff"));
        }
        return c.Outline(Ink);
    }

    private static Canvas Lazer()
    {
        var c = new Canvas(64, 64);
        // The beam is layered from wide to narrow, 16, 8 and 4 pixels; in another order the wide
        // red would hide the bright core.
        c.Rect(24, 4, 40, 44, H("#ff3b30"));
        c.Rect(28, 4, 36, 44, H("#ff9a8a"));
        c.Rect(30, 4, 34, 44, H("#ffffff"));
        c.Poly(H("#9aa1ab"), (18, 44), (46, 44), (42, 60), (22, 60));
        c.Rect(26, 48, 38, 54, H("#444950"));
        return c.Outline(Ink);
    }

    private static Canvas Missiles()
    {
        var c = new Canvas(64, 64);
        void Missile(float x)
        {
            // x is the missile's centre line and the fins reach 11 to either side. At 20 and 44
            // the pair covers 9 to 31 and 33 to 55, so they stay apart.
            c.Poly(H("#e6e9ef"), (x, 8), (x + 6, 18), (x + 6, 44), (x - 6, 44), (x - 6, 18));
            c.Poly(H("#c23b3b"), (x, 8), (x + 6, 18), (x - 6, 18));
            c.Poly(H("#7a808a"), (x - 6, 34), (x - 11, 48), (x - 6, 44));
            c.Poly(H("#7a808a"), (x + 6, 34), (x + 11, 48), (x + 6, 44));
            c.Poly(H("#ffb02e"), (x - 4, 44), (x + 4, 44), (x, 58));
        }
        Missile(20);
        Missile(44);
        return c.Outline(Ink);
    }

    private static Canvas Ore(Color main, Color dark, Color light)
    {
        var c = new Canvas(64, 64);
        // The dark hexagon is the base of a cube. The top and left faces are painted over it, and
        // the right face is simply the part left uncovered.
        c.Poly(dark, (32, 6), (56, 20), (56, 44), (32, 58), (8, 44), (8, 20));
        c.Poly(main, (32, 6), (56, 20), (32, 32), (8, 20));
        c.Poly(light, (32, 10), (46, 19), (32, 26), (18, 19));
        c.Poly(main, (8, 20), (32, 32), (32, 58), (8, 44));
        return c.Outline(Ink);
    }

    /// <summary>Flight control's speaker icon: a headset.</summary>
    private static Canvas Control()
    {
        var c = new Canvas(64, 64);
        c.Circle(32, 34, 22, H("#3f6fd8"));
        c.Circle(32, 34, 17, H("#9af7ff"));
        c.Ring(32, 30, 20, 25, H("#23262e"));
        // Erases everything from row 30 down, which leaves the ring as a headband arc. It also
        // cuts the face in half, so the next line paints the face again.
        c.Rect(0, 30, 64, 64, new Color(0, 0, 0, 0));
        c.Circle(32, 34, 17, H("#9af7ff"));
        c.Rect(6, 28, 16, 46, H("#23262e"));
        c.Rect(48, 28, 58, 46, H("#23262e"));
        c.Poly(H("#23262e"), (50, 44), (54, 44), (42, 56), (38, 56));
        c.Circle(36, 56, 4, H("#e8552f"));
        return c.Outline(Ink);
    }

    private static Canvas WatchAd()
    {
        var c = new Canvas(64, 64);
        c.Rect(6, 12, 58, 52, H("#2d5bd6"));
        c.Rect(9, 15, 55, 49, H("#6f8fe8"));
        c.Poly(H("#ffffff"), (26, 20), (44, 32), (26, 44));
        return c.Outline(Ink);
    }

    private static Canvas Coins(int stacks)
    {
        var c = new Canvas(64, 64);
        var gold = H("#ffd24a");
        var rim = H("#c2901a");
        int[] heights = { 3, 5, 4, 6, 2 };
        float width = 64f / Math.Max(stacks, 2);
        for (int s = 0; s < stacks; s++)
        {
            // Spreads the stacks evenly around x = 32: two stand at 24 and 40, three at about
            // 17.8, 32 and 46.2. A single stack is set apart because the formula would divide 0 by
            // 0 and give NaN.
            float cx = stacks == 1 ? 32 : width * 0.5f + s * (64f - width) / (stacks - 1) * ((stacks - 1f) / stacks) + width * (stacks - 1) / (2f * stacks);
            float r = Math.Min(14f, width * 0.45f);
            int n = stacks == 1 ? 4 : heights[s % heights.Length];
            for (int i = 0; i < n; i++)
            {
                // Coins are painted from the bottom up, 6 pixels apart, so a higher coin covers
                // the one beneath. The rim is the same ellipse 2 pixels lower, of which only the
                // lower edge stays visible.
                float cy = 54 - i * 6;
                c.Ellipse(cx, cy + 2, r, r * 0.45f, rim);
                c.Ellipse(cx, cy, r, r * 0.45f, gold);
            }
        }
        return c.Outline(Ink);
    }

    private static Canvas Asteroid(string model)
    {
        // First throws when no voxel recipe has this name, so renaming a model there has to be
        // followed in All.
        var recipe = VoxelRecipes.All.First(r => r.Name == model);
        var v = recipe.Build();
        int scale = 4;
        var c = new Canvas(v.SizeX * scale, v.SizeZ * scale);
        for (int py = 0; py < c.H; py++)
            for (int px = 0; px < c.W; px++)
            {
                // A voxel becomes a block of 4 by 4 pixels. Image rows run down while z runs up,
                // hence the flip: with SizeZ 10, rows 0 to 3 show z = 9 and rows 36 to 39 show z =
                // 0.
                int x = px / scale, z = v.SizeZ - 1 - py / scale;
                for (int y = 0; y < v.SizeY; y++)
                {
                    var idx = v.Get(x, y, z);
                    if (idx == 0) continue;
                    // Looks along y and keeps the first solid voxel, darkening by a tenth per
                    // layer of depth: y = 3 gives 0.7. A column with no solid voxel leaves its
                    // pixel transparent.
                    float shade = 1f - 0.1f * y;
                    var col = v.Palette[idx - 1];
                    c.Px[py * c.W + px] = new Color(col.R * shade, col.G * shade, col.B * shade, 1f);
                    break;
                }
            }
        return c;
    }

    public static byte[] Encode(Canvas c) => ContentFiles.Png(c.W, c.H, (x, y) => c[x, y]);
}
