using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// A TTF font from content/fonts: the file the window renders glyphs from and the metrics layout
/// uses headless. A bold face, when shipped, is a second font; without one bold is drawn twice.
/// </summary>
public sealed class Font
{
    public string Name { get; }
    public string Path { get; }
    public TrueTypeMetrics Metrics { get; }
    public Font? Bold { get; set; }

    /// <summary>
    /// How much larger than its label's size this font is set, so that a line of text takes the width
    /// the default font gives it: screens laid out in the default font keep their text in place in
    /// another (a font with tall ascenders would otherwise come out small). 1 for the default font.
    /// </summary>
    public float SizeScale { get; set; } = 1f;

    public Font(string name, string path, TrueTypeMetrics metrics)
    {
        Name = name;
        Path = path;
        Metrics = metrics;
    }

    public static Font Load(string path)
    {
        var metrics = TrueTypeMetrics.Load(path);
        return new Font(System.IO.Path.GetFileNameWithoutExtension(path), System.IO.Path.GetFullPath(path), metrics);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Fonts by name, loaded once from content/fonts. "Default" is the regular game font and
/// "Dyslexic" the dyslexia-friendly one; other names are file names without extension.
/// </summary>
public static class Fonts
{
    public const string DefaultName = "Default";
    public const string DyslexicName = "Dyslexic";

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        [DefaultName] = "DejaVuSans",
        [DyslexicName] = "OpenDyslexic-Regular",
    };

    private static readonly Dictionary<string, string> BoldFaces = new(StringComparer.OrdinalIgnoreCase)
    {
        ["DejaVuSans"] = "DejaVuSans-Bold",
        ["OpenDyslexic-Regular"] = "OpenDyslexic-Bold",
    };

    private static readonly Dictionary<string, Font?> Cache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object Gate = new();
    private static string? _folder;

    /// <summary>The folder fonts are read from; defaults to the content folder's "fonts".</summary>
    public static string Folder
    {
        get => _folder ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        set { lock (Gate) { _folder = value; Cache.Clear(); } }
    }

    public static Font Default => Get(DefaultName) ?? throw new InvalidOperationException("The default font is missing from " + Folder);

    /// <summary>The font of that name or alias, or null (logged once) when its file is missing or unreadable.</summary>
    public static Font? Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
            var file = Aliases.TryGetValue(name, out var alias) ? alias : name;
            var font = LoadFile(file);
            if (font != null && BoldFaces.TryGetValue(file, out var boldFile)) font.Bold = LoadFile(boldFile);
            if (font != null && !string.Equals(file, Aliases[DefaultName], StringComparison.OrdinalIgnoreCase))
            {
                var reference = Cache.TryGetValue(DefaultName, out var d) && d != null ? d : LoadFile(Aliases[DefaultName]);
                if (reference != null) font.SizeScale = WidthRatio(reference.Metrics, font.Metrics);
            }
            Cache[name] = font;
            return font;
        }
    }

    /// <summary>Text the width ratio is measured on: the letters, digits and marks of ordinary lines.</summary>
    public const string WidthSample = "The quick brown fox jumps over the lazy dog. THE QUICK BROWN FOX JUMPS OVER THE LAZY DOG 0123456789, 100%";

    /// <summary>The size factor that gives <see cref="WidthSample"/> the reference font's width (1 when either has no width).</summary>
    public static float WidthRatio(TrueTypeMetrics reference, TrueTypeMetrics font)
    {
        float want = 0, have = 0;
        foreach (var c in WidthSample)
        {
            want += reference.Advance(c, 100f);
            have += font.Advance(c, 100f);
        }
        return want > 0 && have > 0 ? want / have : 1f;
    }

    private static Font? LoadFile(string file)
    {
        var path = System.IO.Path.Combine(Folder, file + ".ttf");
        if (!File.Exists(path)) path = System.IO.Path.Combine(Folder, file + ".otf");
        try
        {
            return Font.Load(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
        {
            Log.Error("Fonts: cannot load font '" + file + "' from " + Folder + ": " + ex.Message);
            return null;
        }
    }
}
