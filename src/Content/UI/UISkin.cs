using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.UI;

/// <summary>
/// The cells of the inline sprite sheet, in order: the number is the cell's index, which rich text names as
/// "&lt;sprite=N&gt;" (0, the credit symbol, leads every price).
/// </summary>
public enum SheetIcon { Credit = 0, Iron = 1, Nickel = 2, Platinum = 3, Warning = 4 }

/// <summary>
/// The interface's pictures, drawn once at start-up as anti-aliased vector shapes (rounded panels and
/// buttons as nine-slices, a busy ring, check and arrow marks, the inline sprite sheet whose sprite 0
/// is the credit symbol). Big enough that they are reduced, never enlarged, at any window size.
/// </summary>
public static class UISkin
{
    private static readonly object Gate = new();
    private static Dictionary<string, Sprite>? _sprites;

    public static Sprite Panel => Get(nameof(Panel));
    public static Sprite PanelWarning => Get(nameof(PanelWarning));
    public static Sprite PanelError => Get(nameof(PanelError));
    public static Sprite PanelLoading => Get(nameof(PanelLoading));
    public static Sprite Button => Get(nameof(Button));
    public static Sprite ButtonPressed => Get(nameof(ButtonPressed));
    public static Sprite BackButton => Get(nameof(BackButton));
    public static Sprite BackButtonPressed => Get(nameof(BackButtonPressed));
    public static Sprite Track => Get(nameof(Track));
    public static Sprite Fill => Get(nameof(Fill));
    public static Sprite Knob => Get(nameof(Knob));
    public static Sprite Box => Get(nameof(Box));
    public static Sprite Check => Get(nameof(Check));
    public static Sprite Arrow => Get(nameof(Arrow));
    public static Sprite Ring => Get(nameof(Ring));
    /// <summary>A rounded outline with nothing inside: the tutorial's frame round a highlighted control.</summary>
    public static Sprite Frame => Get(nameof(Frame));
    public static Sprite Sheen => Get(nameof(Sheen));
    public static Sprite Pill => Get(nameof(Pill));
    public static Sprite Field => Get(nameof(Field));
    /// <summary>The ability mark (a lightning bolt) and the skin mark (a paint drop).</summary>
    public static Sprite Bolt => Get(nameof(Bolt));
    public static Sprite Drop => Get(nameof(Drop));
    /// <summary>The settings mark, the store's plus, the repair wrench (white, tinted by the panel) and a bar segment.</summary>
    public static Sprite Gear => Get(nameof(Gear));
    public static Sprite Plus => Get(nameof(Plus));
    public static Sprite Wrench => Get(nameof(Wrench));
    public static Sprite BarSegment => Get(nameof(BarSegment));
    /// <summary>A padlock (white, tinted where it is used): something the player does not own yet.</summary>
    public static Sprite Lock => Get(nameof(Lock));

    /// <summary>
    /// Draws the skin now if it is not drawn yet. The sprites are pure pictures (no world, no device): a
    /// window's start draws them on the thread pool while its window opens, and the first screen that asks
    /// for one waits only for what is left of that.
    /// </summary>
    public static void Prepare()
    {
        lock (Gate) _sprites ??= Build();
    }

    public static Sprite Get(string name)
    {
        lock (Gate)
        {
            _sprites ??= Build();
            return _sprites[name];
        }
    }

    public const int SheetCell = 96;
    public const string SheetFile = "textures/ui/sprite_sheet.png";
    private static readonly string[] SheetNames = Enum.GetNames<SheetIcon>();

    /// <summary>One cell of the inline sprite sheet, as an image's picture.</summary>
    public static Sprite Sheet(SheetIcon icon) => InstallSpriteSheet().Sprites[(int)icon];

    /// <summary>The inline sprites' picture: one 96-pixel cell per sprite, left to right in the order of <see cref="SheetIcon"/>.</summary>
    public static Color[] DrawSpriteSheet(out int width, out int height)
    {
        Func<float, float, Color>[] shades = new Func<float, float, Color>[SheetNames.Length];
        shades[(int)SheetIcon.Credit] = CreditCoin;
        shades[(int)SheetIcon.Iron] = (x, y) => Gem(x, y, UIStyle.Iron);
        shades[(int)SheetIcon.Nickel] = (x, y) => Gem(x, y, UIStyle.Nickel);
        shades[(int)SheetIcon.Platinum] = (x, y) => Gem(x, y, UIStyle.Platinum);
        shades[(int)SheetIcon.Warning] = WarningMark;
        width = SheetCell * shades.Length;
        height = SheetCell;
        var px = new Color[width * height];
        for (int i = 0; i < shades.Length; i++)
        {
            var cell = SpriteDrawer.Texture(SheetNames[i], SheetCell, shades[i]);
            for (int y = 0; y < SheetCell; y++)
                for (int x = 0; x < SheetCell; x++) px[y * width + i * SheetCell + x] = cell.GetPixel(x, y);
        }
        return px;
    }

    /// <summary>
    /// Makes the inline sprite sheet the labels' default, from content/textures/ui/sprite_sheet.png
    /// (drawn again from the same shapes when the file is missing).
    /// </summary>
    public static SpriteSheet InstallSpriteSheet()
    {
        lock (Gate)
        {
            if (SpriteSheet.Default != null && SpriteSheet.Default.Name == "UISprites") return SpriteSheet.Default;
            var path = Path.Combine(Application.ContentPath, SheetFile);
            var texture = File.Exists(path) ? Texture2D.FromFile(path) : null;
            if (texture == null)
            {
                var px = DrawSpriteSheet(out int w, out int h);
                texture = new Texture2D(w, h, "sprite_sheet");
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++) texture.SetPixel(x, y, px[y * w + x]);
                texture.Apply();
            }
            var sheet = new SpriteSheet("UISprites");
            for (int i = 0; i < SheetNames.Length; i++)
                sheet.Sprites.Add(new Sprite(texture, new Rect(i * SheetCell, 0, SheetCell, SheetCell), name: SheetNames[i]));
            SpriteSheet.Default = sheet;
            return sheet;
        }
    }

    private static Dictionary<string, Sprite> Build()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        void Add(string name, Sprite s) => d[name] = s;
        Add(nameof(Panel), RoundedBox(nameof(Panel), 160, 48, UIStyle.PanelFill, UIStyle.Accent, 5));
        Add(nameof(PanelWarning), RoundedBox(nameof(PanelWarning), 160, 48, UIStyle.PanelFill, UIStyle.Warning, 6));
        Add(nameof(PanelError), RoundedBox(nameof(PanelError), 160, 48, UIStyle.PanelFill, UIStyle.Error, 6));
        Add(nameof(PanelLoading), RoundedBox(nameof(PanelLoading), 160, 48, UIStyle.PanelFill, UIStyle.Soft, 4));
        Add(nameof(Button), RoundedBox(nameof(Button), 128, 40, UIStyle.Accent, UIStyle.AccentLight, 4, topLight: true));
        Add(nameof(ButtonPressed), RoundedBox(nameof(ButtonPressed), 128, 40, UIStyle.AccentDark, UIStyle.Accent, 4));
        Add(nameof(BackButton), RoundedBox(nameof(BackButton), 128, 40, UIStyle.BackFill, UIStyle.BackEdge, 4, topLight: true));
        Add(nameof(BackButtonPressed), RoundedBox(nameof(BackButtonPressed), 128, 40, UIStyle.BackFillDark, UIStyle.BackEdge, 4));
        Add(nameof(Track), RoundedBox(nameof(Track), 64, 30, UIStyle.TrackFill, UIStyle.BackEdge, 3));
        Add(nameof(Fill), RoundedBox(nameof(Fill), 64, 30, UIStyle.Accent, UIStyle.AccentLight, 3));
        Add(nameof(Pill), RoundedBox(nameof(Pill), 96, 46, UIStyle.PanelFillLight, UIStyle.BackEdge, 3));
        Add(nameof(Field), RoundedBox(nameof(Field), 96, 24, UIStyle.TrackFill, UIStyle.Soft, 3));
        Add(nameof(Box), RoundedBox(nameof(Box), 96, 22, UIStyle.TrackFill, UIStyle.Soft, 5));
        var clear = new Color(UIStyle.AccentLight.R, UIStyle.AccentLight.G, UIStyle.AccentLight.B, 0);
        Add(nameof(Frame), RoundedBox(nameof(Frame), 128, 34, clear, UIStyle.AccentLight, 7));
        Add(nameof(Knob), Icon(nameof(Knob), 128, (x, y) =>
        {
            float d0 = Circle(x, y, 0.5f, 0.5f, 0.46f);
            float d1 = Circle(x, y, 0.5f, 0.5f, 0.36f);
            return Over(Shape(d0, UIStyle.AccentLight), Shape(d1, UIStyle.Accent));
        }));
        Add(nameof(Check), Icon(nameof(Check), 96, (x, y) => Shape(MathF.Min(Segment(x, y, 0.2f, 0.52f, 0.42f, 0.74f), Segment(x, y, 0.42f, 0.74f, 0.82f, 0.26f)) - 0.07f, UIStyle.Accent)));
        Add(nameof(Arrow), Icon(nameof(Arrow), 96, (x, y) => Shape(MathF.Min(Segment(x, y, 0.36f, 0.18f, 0.68f, 0.5f), Segment(x, y, 0.68f, 0.5f, 0.36f, 0.82f)) - 0.075f, UIStyle.Text)));
        Add(nameof(Ring), Icon(nameof(Ring), 128, (x, y) =>
        {
            float ring = MathF.Abs(Circle(x, y, 0.5f, 0.5f, 0.38f)) - 0.07f;
            float angle = MathF.Atan2(y - 0.5f, x - 0.5f);
            float t = (angle + MathF.PI) / (2 * MathF.PI);
            var c = Shape(ring, UIStyle.Accent);
            c.A *= 0.15f + 0.85f * t;
            return c;
        }));
        Add(nameof(Bolt), Icon(nameof(Bolt), 96, (x, y) => Shape(MathF.Min(MathF.Min(
            Segment(x, y, 0.62f, 0.12f, 0.36f, 0.52f), Segment(x, y, 0.36f, 0.52f, 0.64f, 0.48f)),
            Segment(x, y, 0.64f, 0.48f, 0.4f, 0.88f)) - 0.075f, UIStyle.Text)));
        Add(nameof(Drop), Icon(nameof(Drop), 96, (x, y) =>
        {
            // A round bottom with a point on top: a circle merged with a narrowing cone above it.
            float round = Circle(x, y, 0.5f, 0.62f, 0.24f);
            float cone = y < 0.62f && y > 0.12f ? MathF.Abs(x - 0.5f) - (y - 0.12f) * 0.48f : 1f;
            return Shape(MathF.Min(round, cone), UIStyle.Text);
        }));
        Add(nameof(Gear), Icon(nameof(Gear), 128, (x, y) =>
        {
            // Eight teeth around a ring with a hole.
            float angle = MathF.Atan2(y - 0.5f, x - 0.5f);
            float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.06f : 0f;
            float body = Circle(x, y, 0.5f, 0.5f, 0.3f + tooth);
            float hole = -Circle(x, y, 0.5f, 0.5f, 0.13f);
            return Shape(MathF.Max(body, hole), UIStyle.Text);
        }));
        Add(nameof(Plus), Icon(nameof(Plus), 96, (x, y) =>
            Shape(MathF.Min(Segment(x, y, 0.5f, 0.22f, 0.5f, 0.78f), Segment(x, y, 0.22f, 0.5f, 0.78f, 0.5f)) - 0.09f, Color.White)));
        Add(nameof(Wrench), Icon(nameof(Wrench), 128, (x, y) =>
        {
            // A handle across the square with an open ring at its upper end.
            float handle = Segment(x, y, 0.3f, 0.78f, 0.6f, 0.42f) - 0.075f;
            float head = Circle(x, y, 0.66f, 0.34f, 0.2f);
            float jaw = -Circle(x, y, 0.74f, 0.26f, 0.1f);
            float slot = -(Segment(x, y, 0.74f, 0.26f, 0.92f, 0.08f) - 0.08f);
            return Shape(MathF.Min(handle, MathF.Max(head, MathF.Min(jaw, slot))), Color.White);
        }));
        Add(nameof(Lock), Icon(nameof(Lock), 96, (x, y) =>
        {
            // A shackle over a rounded body with a keyhole (y grows downwards).
            float shackle = MathF.Abs(Circle(x, y, 0.5f, 0.4f, 0.17f)) - 0.055f;
            if (y > 0.42f) shackle = 1f;
            float bx = MathF.Abs(x - 0.5f) - 0.26f, by = MathF.Abs(y - 0.64f) - 0.2f;
            float body = MathF.Sqrt(MathF.Max(bx, 0) * MathF.Max(bx, 0) + MathF.Max(by, 0) * MathF.Max(by, 0)) + MathF.Min(MathF.Max(bx, by), 0) - 0.04f;
            float hole = -MathF.Min(Circle(x, y, 0.5f, 0.6f, 0.055f), Segment(x, y, 0.5f, 0.6f, 0.5f, 0.72f) - 0.03f);
            return Shape(MathF.Min(shackle, MathF.Max(body, hole)), Color.White);
        }));
        Add(nameof(BarSegment), RoundedBox(nameof(BarSegment), 32, 8, Color.White, Color.White, 0));
        Add(nameof(Sheen), Icon(nameof(Sheen), 64, (x, y) =>
        {
            float a = MathF.Max(0, 1 - MathF.Abs(x - 0.5f) * 2f);
            return new Color(1, 1, 1, a * a * 0.55f);
        }));
        return d;
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>A rounded rectangle with an edge line and its nine-slice border at the corner radius.</summary>
    private static Sprite RoundedBox(string name, int size, float radius, Color fill, Color edge, float edgeWidth, bool topLight = false)
    {
        var tex = new Texture2D(size, size, name);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half, py = y + 0.5f - half;
                float qx = MathF.Abs(px) - (half - 1 - radius), qy = MathF.Abs(py) - (half - 1 - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float dist = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                float cover = Math.Clamp(0.5f - dist, 0, 1);
                float inner = Math.Clamp(0.5f - (dist + edgeWidth), 0, 1);
                var body = fill;
                if (topLight && py < 0) body = Color.Lerp(fill, Color.White, 0.12f * (-py / half));
                var c = Color.Lerp(edge, body, inner);
                c.A *= cover;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        float b = radius + edgeWidth + 2;
        return new Sprite(tex, border: new Vector4(b, b, b, b), name: name);
    }

    private static Sprite Icon(string name, int size, Func<float, float, Color> shade) => SpriteDrawer.Shape(name, size, shade);

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static Color Shape(float dist, Color c) => dist <= 0 ? c : Color.Clear;

    private static Color Over(Color under, Color over) => over.A > 0 ? over : under;

    private static Color CreditCoin(float x, float y)
    {
        float outer = Circle(x, y, 0.5f, 0.5f, 0.46f);
        if (outer > 0) return Color.Clear;
        if (outer > -0.07f) return UIStyle.CoinEdge;
        // A "C" with two bars, the credit mark.
        float c = MathF.Abs(Circle(x, y, 0.5f, 0.5f, 0.2f)) - 0.065f;
        bool gap = x > 0.6f && MathF.Abs(y - 0.5f) < 0.12f;
        bool bars = MathF.Abs(x - 0.5f) < 0.035f && (MathF.Abs(y - 0.2f) < 0.07f || MathF.Abs(y - 0.8f) < 0.07f);
        if ((c <= 0 && !gap) || bars) return UIStyle.CoinMark;
        return y < 0.5f ? Color.Lerp(UIStyle.Coin, Color.White, 0.25f * (0.5f - y) * 2) : UIStyle.Coin;
    }

    private static Color Gem(float x, float y, Color c)
    {
        float dx = MathF.Abs(x - 0.5f), dy = MathF.Abs(y - 0.5f);
        float d = dx * 1.1f + dy - 0.42f;
        if (d > 0) return Color.Clear;
        if (d > -0.07f) return Color.Lerp(c, Color.Black, 0.45f);
        return x + y < 1f ? Color.Lerp(c, Color.White, 0.3f) : c;
    }

    private static Color WarningMark(float x, float y)
    {
        // Triangle with rounded feel: inside when below both slanted edges and above the base.
        bool inside = y > 0.12f && y < 0.86f && MathF.Abs(x - 0.5f) < (y - 0.12f) * 0.62f;
        if (!inside) return Color.Clear;
        bool mark = MathF.Abs(x - 0.5f) < 0.045f && ((y > 0.36f && y < 0.64f) || (y > 0.7f && y < 0.78f));
        return mark ? UIStyle.Ink : UIStyle.Warning;
    }
}
