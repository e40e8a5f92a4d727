using System.Buffers.Binary;
using System.IO.Compression;

namespace HorizonMiner.App;

/// <summary>
/// Decides whether a PNG shows a picture rather than a blank surface: it decodes the pixels (8-bit
/// grey, RGB or RGBA, not interlaced) and asks for real variation in brightness and several colours.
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
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("bad signature");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos)));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                bitDepth = data[8]; colorType = data[9]; interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException("bad size");
        if (bitDepth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit, non-interlaced images are checked");
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType) };
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) throw new InvalidDataException("image data is short");
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? outLine[x - channels] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= channels && y > 0 ? prev[x - channels] : 0;
                int v = line[x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                outLine[x] = (byte)v;
            }
        }
        double sum = 0, sumSq = 0;
        int brightest = 0;
        var colours = new HashSet<int>();
        long count = (long)width * height;
        for (int i = 0; i < count; i++)
        {
            int o = i * channels;
            int r = pixels[o], g = channels >= 3 ? pixels[o + 1] : r, bl = channels >= 3 ? pixels[o + 2] : r;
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

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
