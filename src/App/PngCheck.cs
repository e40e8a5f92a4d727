using HorizonMiner.Engine.Assets;

namespace HorizonMiner.App;

/// <summary>
/// Decides whether a PNG shows a picture rather than a blank surface: it decodes the pixels with the
/// engine's PNG decoder and asks for real variation in brightness and several colours.
/// It also tells an all-black picture (no channel of any pixel above <see cref="BlackLevel"/>).
/// </summary>
public static class PngCheck
{
    /// <summary>The brightest channel value a picture may have and still count as all black (out of 255).</summary>
    public const int BlackLevel = 8;

    public readonly record struct Result(bool Ok, int Width, int Height, double StdDev, int DistinctColours, string Message, int Brightest = 0)
    {
        public bool AllBlack => Width > 0 && Brightest <= BlackLevel;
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
    /// Checks every PNG in a folder (a run's frame by frame screenshots) for all-black pictures; prints one
    /// line per black or unreadable file and a summary. True when there is none.
    /// </summary>
    public static bool CheckNoBlackFrames(string folder, TextWriter output)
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
            if (result.Width > 0 && !result.AllBlack) continue;
            bad++;
            output.WriteLine(Path.GetFileName(file) + ": " + (result.Width > 0 ? "all black" : result.Message));
        }
        output.WriteLine(folder + ": " + files.Length + " pictures, " + bad + " all black or unreadable");
        return files.Length > 0 && bad == 0;
    }

    public static Result Analyse(byte[] file)
    {
        // The engine's own decoder (the one the textures load with), RGBA rows from the top.
        var (width, height, rgba) = PngDecoder.Decode(file);
        double sum = 0, sumSq = 0;
        int brightest = 0;
        var colours = new HashSet<int>();
        long count = (long)width * height;
        for (long i = 0; i < count; i++)
        {
            long o = i * 4;
            int r = rgba[o], g = rgba[o + 1], bl = rgba[o + 2];
            double lum = 0.299 * r + 0.587 * g + 0.114 * bl;
            brightest = Math.Max(brightest, Math.Max(r, Math.Max(g, bl)));
            sum += lum; sumSq += lum * lum;
            if (colours.Count < 4096) colours.Add((r << 16) | (g << 8) | bl);
        }
        double mean = sum / count;
        double sd = Math.Sqrt(Math.Max(0, sumSq / count - mean * mean));
        bool ok = sd >= 4.0 && colours.Count >= 8;
        return new Result(ok, width, height, sd, colours.Count,
            FormattableString.Invariant($"{width}x{height}, brightness deviation {sd:0.0}, {colours.Count}{(colours.Count >= 4096 ? "+" : "")} colours: {(ok ? "a picture" : "blank")}"), brightest);
    }
}
