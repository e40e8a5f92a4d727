/*
 * Turns the command line into one of two text reports on standard output, and holds the layout of
 * the capture report. Main hands a recording to CaptureReport or the shipped banks to EventReport,
 * and each returns its finished text, so a read that fails leaves no half report behind.
 * CaptureReport loads the master, markers and bus recordings once, then passes the same Capture
 * objects to Segment for each stretch, which lets the K-weighted samples and band powers cached in
 * them serve all stretches. Exit codes are 0 for a report, 1 for a file or data error and 2 for
 * wrong usage.
 */
using System.Globalization;
using System.Text;

namespace HorizonMiner.AudioReport;

/// <summary>
/// Measures recordings of the game's mix (see README.md here): per capture and per stretch of the run the
/// peak before the clamp, the true peak, integrated loudness, loudness per bus, silences, clicks, stereo
/// correlation and the level in four frequency bands; and, with "events", each shipped sound on its own.
/// </summary>
public static class Program
{
    public const string Usage = """
        Usage:
          AudioReport capture FILE.wav [--buses DIR] [--markers FILE]   measure a recording of the mix
          AudioReport events [--content DIR]                             measure the shipped events one by one
        """;

    public static int Main(string[] args)
    {
        // F formats with the invariant culture itself; this covers numbers interpolated into the
        // reports without it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            if (args.Length >= 2 && args[0] == "capture")
            {
                string? buses = null, markers = null;
                for (int i = 2; i < args.Length; i++)
                {
                    // An option takes the next argument as its value, so one standing last without
                    // a value falls through to the usage text and exit code 2.
                    if (args[i] == "--buses" && i + 1 < args.Length) buses = args[++i];
                    else if (args[i] == "--markers" && i + 1 < args.Length) markers = args[++i];
                    else { Console.Error.WriteLine(Usage); return 2; }
                }
                Console.Write(CaptureReport.Write(args[1], buses, markers));
                return 0;
            }
            if (args.Length >= 1 && args[0] == "events")
            {
                string content = Path.Combine(AppContext.BaseDirectory, "content", "audio");
                if (args.Length == 3 && args[1] == "--content") content = args[2];
                Console.Write(EventReport.Write(content));
                return 0;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("AudioReport: " + ex.Message);
            return 1;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Spells out the two values the measures use for "nothing to measure": silence gives negative
    /// infinity ("-inf"), and an undefined correlation gives NaN ("n/a").
    /// </summary>
    internal static string F(double v, string format = "0.0") =>
        double.IsNegativeInfinity(v) ? "-inf" : double.IsNaN(v) ? "n/a" : v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>The report of one capture: the whole recording, then each stretch the markers name.</summary>
public static class CaptureReport
{
    public static string Write(string file, string? busFolder, string? markerFile)
    {
        var master = Capture.Read(file);
        // An explicit marker file wins, then one beside the capture (run.wav looks for
        // run.markers.tsv), then markers.tsv in the bus folder. With none, the empty Markers
        // yields no segments and only the whole recording is reported.
        markerFile ??= File.Exists(Path.ChangeExtension(file, ".markers.tsv")) ? Path.ChangeExtension(file, ".markers.tsv")
            : busFolder != null && File.Exists(Path.Combine(busFolder, "markers.tsv")) ? Path.Combine(busFolder, "markers.tsv") : null;
        var markers = markerFile != null ? Markers.Read(markerFile) : new Markers();
        var buses = new List<Capture>();
        if (busFolder != null)
            foreach (var name in new[] { "Master", "Music", "Ambience", "SFX", "SFXGame", "VO" })
            {
                // A missing bus file is skipped. Capture.Read names the capture after its file,
                // and Segment looks up "Master", "Music", "Ambience" and "SFXGame" by that name,
                // so these spellings must stay in step.
                var path = Path.Combine(busFolder, name + ".wav");
                if (File.Exists(path)) buses.Add(Capture.Read(path));
            }

        var sb = new StringBuilder();
        sb.AppendLine($"{Path.GetFileName(file)}: {Program.F(master.Seconds, "0.00")} s at {master.SampleRate} Hz");
        // Stretches may overlap: "whole" covers everything, and "play" contains the intro, so
        // their figures are not meant to add up.
        var segments = new List<(string Name, double From, double To)> { ("whole", 0, master.Seconds) };
        segments.AddRange(markers.Segments(master.Seconds));
        foreach (var (name, from, to) in segments) Segment(sb, master, buses, name, from, to);
        return sb.ToString();
    }

    private static void Segment(StringBuilder sb, Capture master, List<Capture> buses, string name, double from, double to)
    {
        var (a, b) = master.Span(from, to);
        // Skips stretches under 100 ms, 4800 frames at 48 kHz.
        if (b - a < master.SampleRate / 10) return;
        sb.AppendLine();
        sb.AppendLine($"== {name}: {Program.F(from, "0.00")} to {Program.F(to, "0.00")} s ({Program.F(to - from, "0.00")} s)");
        var (peak, over) = Measures.SamplePeak(master, a, b);
        double tp = Measures.TruePeak(master, a, b);
        sb.AppendLine($"   peak before the clamp {Program.F(Measures.Db(peak), "0.00")} dBFS, {over} samples over full scale; true peak {Program.F(Measures.Db(tp), "0.00")} dBTP");
        // A stretch shorter than 3 s is measured as one block over its full length, so a 1 s
        // stretch still gets a figure here.
        var (st, stAt) = Loudness.MaxShortTerm(master, a, b);
        sb.AppendLine($"   integrated {Program.F(Loudness.Integrated(master, a, b))} LUFS; loudest 3 s {Program.F(st)} LUFS at {Program.F(stAt, "0.0")} s; loudest 400 ms {Program.F(Loudness.MaxMomentary(master, a, b))} LUFS");
        // A stretch under 1 s holds no full window, so the lowest correlation is NaN and prints as
        // "n/a".
        var (low, lowAt) = Measures.LowestWindowCorrelation(master, a, b);
        sb.AppendLine($"   left/right correlation {Program.F(Measures.Correlation(master, a, b), "0.000")}; lowest of 1 s windows {Program.F(low, "0.000")} at {Program.F(lowAt, "0.0")} s");
        var silences = Measures.Silences(master, a, b, 0.3);
        var gaps = Measures.Silences(master, a, b, 0.01);
        // MaxBy throws on an empty list of tuples, hence the separate case for no gaps.
        var longest = gaps.Count == 0 ? (At: 0.0, Length: 0.0) : gaps.MaxBy(g => g.Length);
        sb.AppendLine($"   digital silences of 0.3 s or more: {silences.Count}" + (silences.Count > 0 ? " (" + string.Join(", ", silences.Take(6).Select(s => $"{Program.F(s.At, "0.00")} s for {Program.F(s.Length, "0.00")} s")) + ")" : "")
                      + (gaps.Count > 0 ? $"; longest gap {Program.F(longest.Length, "0.000")} s at {Program.F(longest.At, "0.00")} s" : "; no gap of 10 ms"));
        var clicks = Measures.Clicks(master, a, b);
        sb.AppendLine($"   clicks: {clicks.Count}" + (clicks.Count > 0 ? " (" + string.Join(", ", clicks.Take(8).Select(c => $"{Program.F(c.At, "0.000")} s x{Program.F(c.Ratio, "0")}")) + ")" : ""));
        sb.AppendLine($"   energy below 150 Hz {Program.F(100 * Measures.EnergyShareBelow150(master, a, b), "0")} %; bands " + Bands(Measures.BandLevels(master, a, b)));
        if (buses.Count == 0) return;
        sb.AppendLine($"   {"bus",-9} {"LUFS",7} {"peak dBFS",10}   bands <150 / 150-2k / 2k-8k / >8k Hz (dB)");
        var lufs = new Dictionary<string, double>();
        foreach (var bus in buses)
        {
            // Frames are worked out anew for each bus, since its length and sample rate are its
            // own. A bus that ends before the stretch gives an empty span and gets no row and no
            // entry in lufs.
            var (ba, bb) = bus.Span(from, to);
            if (bb <= ba) continue;
            double l = Loudness.Integrated(bus, ba, bb);
            lufs[bus.Name] = l;
            var (bp, _) = Measures.SamplePeak(bus, ba, bb);
            sb.AppendLine($"   {bus.Name,-9} {Program.F(l),7} {Program.F(Measures.Db(bp), "0.00"),10}   {Bands(Measures.BandLevels(bus, ba, bb))}");
            if (bus.Name == "Master")
            {
                // The Master bus is the limiter's input and the capture its output. Both are
                // indexed with the bus's frame numbers, so they must start together and share a
                // sample rate.
                var (some, much, most) = GainReduction(bus, master, ba, bb);
                sb.AppendLine($"   {"",-9} the limiter takes off more than 0.5 dB in {Program.F(100 * some, "0.00")} % of 10 ms windows, more than 3 dB in {Program.F(100 * much, "0.00")} %; at most {Program.F(most)} dB");
            }
        }
        if (lufs.TryGetValue("Music", out var music))
        {
            // A bed without an entry counts as negative infinity, so the other decides. Music at
            // -20, ambience at -28 and run effects at -24 LUFS give 4 LU.
            double bed = Math.Max(lufs.GetValueOrDefault("Ambience", double.NegativeInfinity), lufs.GetValueOrDefault("SFXGame", double.NegativeInfinity));
            sb.AppendLine($"   music minus the loudest bed (ambience, run effects): {Program.F(music - bed)} LU");
        }
    }

    private static string Bands(double[] levels) => string.Join(" / ", levels.Select(l => Program.F(l)));

    /// <summary>
    /// How much the limiter took off: per 10 ms window, the peak of the master bus (before the limiter)
    /// against the peak of the output the limiter's look-ahead later. Shares of windows over 0.5 and 3 dB,
    /// and the most in any window.
    /// </summary>
    private static (double Some, double Much, double Most) GainReduction(Capture before, Capture after, int a, int b)
    {
        int lag = new HorizonMiner.Engine.Audio.Limiter().LatencyFrames;
        int w = before.SampleRate / 100, windows = 0, some = 0, much = 0;
        double most = 0;
        // The output is read lag frames later than the input, so the loop stops early enough for
        // the shifted window to stay inside both the stretch and the output.
        for (int s = a; s + w + lag <= Math.Min(b, after.Frames); s += w)
        {
            float pin = 0, pout = 0;
            for (int i = s; i < s + w; i++)
            {
                pin = Math.Max(pin, Math.Max(Math.Abs(before.Left[i]), Math.Abs(before.Right[i])));
                pout = Math.Max(pout, Math.Max(Math.Abs(after.Left[i + lag]), Math.Abs(after.Right[i + lag])));
            }
            windows++;
            // Windows peaking below -80 dBFS are already counted, so they lower the shares but
            // never add a reduction.
            if (pin < 1e-4f) continue;
            // An input peak of 1.0 against an output peak of 0.5 gives about 6 dB, which counts
            // towards both shares.
            double gr = pout > 0 ? 20.0 * Math.Log10(pin / pout) : 0;
            if (gr > 0.5) some++;
            if (gr > 3) much++;
            most = Math.Max(most, gr);
        }
        return windows == 0 ? (0, 0, 0) : (some / (double)windows, much / (double)windows, most);
    }
}
