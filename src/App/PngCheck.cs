using HorizonMiner.Engine.Assets;

namespace HorizonMiner.App;

/// <summary>
/// Decides whether a PNG shows a picture rather than a blank surface: it decodes the pixels with the
/// engine's PNG decoder and asks for real variation in brightness and several colours.
/// It also tells an all-black picture (no channel of any pixel above <see cref="BlackLevel"/>) and an
/// empty one: a single colour (the window's clear colour) over nearly all of it, with nothing drawn on it
/// but a corner of the interface, as between two scene sets with no loading screen over the switch.
/// </summary>
public static class PngCheck
{
    /// <summary>The brightest channel value a picture may have and still count as all black (out of 255).</summary>
    public const int BlackLevel = 8;

    /// <summary>The share of a picture that one colour (give or take <see cref="BlackLevel"/>) must cover for it to be empty.</summary>
    public const double EmptyShare = 0.995;

    public readonly record struct Result(bool Ok, int Width, int Height, double StdDev, int DistinctColours, string Message, int Brightest = 0, double CommonShare = 0)
    {
        public bool AllBlack => Width > 0 && Brightest <= BlackLevel;
        public bool Empty => Width > 0 && CommonShare >= EmptyShare;
    }

    public static Result Check(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Fail("cannot read " + path + ": " + ex.Message); }
        try { return Analyse(file); }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            return Fail("not a readable PNG: " + ex.Message);
        }
    }

    private static Result Fail(string message) => new(false, 0, 0, 0, 0, message);

    /// <summary>
    /// Checks every PNG in a folder (a run's frame by frame screenshots) for all-black pictures, and with
    /// <paramref name="empty"/> for empty ones too; prints one line per such or unreadable file and a
    /// summary. True when there is none.
    /// </summary>
    public static bool CheckNoBlackFrames(string folder, TextWriter output, bool empty = false)
    {
        if (!Directory.Exists(folder))
        {
            output.WriteLine(folder + ": no such folder");
            return false;
        }
        var files = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray();
        int bad = 0;
        foreach (var file in files)
        {
            var result = Check(file);
            if (result.Width > 0 && !result.AllBlack && !(empty && result.Empty)) continue;
            bad++;
            output.WriteLine(Path.GetFileName(file) + ": " + (result.Width == 0 ? result.Message : result.AllBlack ? "all black" : "empty"));
        }
        output.WriteLine(folder + ": " + files.Length + " pictures, " + bad + (empty ? " all black, empty" : " all black") + " or unreadable");
        return files.Length > 0 && bad == 0;
    }

    public static Result Analyse(byte[] file)
    {
        // The engine's own decoder (the one the textures load with), RGBA rows from the top.
        var (width, height, rgba) = PngDecoder.Decode(file);
        double sum = 0, sumSq = 0;
        int brightest = 0;
        var colours = new HashSet<int>();
        var counts = new Dictionary<int, int>();
        long count = (long)width * height;
        for (long i = 0; i < count; i++)
        {
            long o = i * 4;
            int r = rgba[o], g = rgba[o + 1], bl = rgba[o + 2];
            double lum = 0.299 * r + 0.587 * g + 0.114 * bl;
            brightest = Math.Max(brightest, Math.Max(r, Math.Max(g, bl)));
            sum += lum; sumSq += lum * lum;
            int rgb = (r << 16) | (g << 8) | bl;
            if (colours.Count < 4096) colours.Add(rgb);
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        // The share of the picture near its most common colour.
        int common = counts.MaxBy(c => c.Value).Key;
        int cr = common >> 16, cg = (common >> 8) & 255, cb = common & 255;
        long near = 0;
        for (long i = 0; i < count; i++)
        {
            long o = i * 4;
            if (Math.Abs(rgba[o] - cr) <= BlackLevel && Math.Abs(rgba[o + 1] - cg) <= BlackLevel && Math.Abs(rgba[o + 2] - cb) <= BlackLevel) near++;
        }
        double mean = sum / count;
        double sd = Math.Sqrt(Math.Max(0, sumSq / count - mean * mean));
        bool ok = sd >= 4.0 && colours.Count >= 8;
        return new Result(ok, width, height, sd, colours.Count,
            FormattableString.Invariant($"{width}x{height}, brightness deviation {sd:0.0}, {colours.Count}{(colours.Count >= 4096 ? "+" : "")} colours: {(ok ? "a picture" : "blank")}"), brightest, (double)near / count);
    }
}
