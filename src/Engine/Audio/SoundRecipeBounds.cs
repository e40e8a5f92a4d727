using System.Globalization;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// The limits a sound recipe must keep before it is rendered: every value finite and in a sane range,
/// the rendered sound at most <see cref="MaxSeconds"/> long, and the synthesis work bounded (a repeat of
/// 1e-30 s would loop for ever; 20,000 s would cost gigabytes). A recipe outside them is refused whole.
/// </summary>
public static class SoundRecipeBounds
{
    /// <summary>The longest sound, synthesised or read from a WAV file.</summary>
    public const float MaxSeconds = 60f;
    /// <summary>The shortest repeat of a part (a fast ratchet is about 20 per second).</summary>
    public const float MinRepeatSeconds = 0.01f;
    /// <summary>Tones rendered for one sound, all parts and repeats together, in seconds of samples.</summary>
    public const float MaxWorkSeconds = 600f;
    /// <summary>The largest WAV file read.</summary>
    public const long MaxWavBytes = 64L * 1024 * 1024;

    private const float Nyquist = 24000f;

    /// <summary>Null when the recipe may be rendered; otherwise what is wrong with it, naming the value.</summary>
    public static string? Problem(SoundDef def)
    {
        string? p = In("duration", def.Duration, 0.001f, MaxSeconds)
                    ?? In("gain", def.Gain, 0f, 16f)
                    ?? In("bpm", def.Bpm, 1f, 1000f);
        if (p != null) return p;
        var parts = def.Parts ?? new List<PartDef>();
        if (parts.Count > 64) return $"it has {parts.Count} parts, more than 64";

        float length = def.Duration;
        double work = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part == null) return $"part {i + 1} is empty";
            p = PartProblem(part);
            if (p != null) return $"part {i + 1}: {p}";
            if (part.Type == "notes") length = MathF.Max(length, part.Start + (part.Chords?.Length ?? 0) * part.BeatsPerChord * 60f / def.Bpm);
        }
        if (!(length <= MaxSeconds)) return $"it would last {Seconds(length)}, more than {Seconds(MaxSeconds)}";

        // A part with stereo width is rendered twice.
        foreach (var part in parts) work += WorkSeconds(part, length, def.Bpm) * (part.Width > 0f ? 2 : 1);
        if (!(work <= MaxWorkSeconds)) return $"its parts would render {Seconds((float)work)} of tones, more than {Seconds(MaxWorkSeconds)}";

        if (def.Loop != null)
        {
            if (def.Loop.Length != 2) return "\"loop\" needs a start and an end";
            if (!float.IsFinite(def.Loop[0]) || !float.IsFinite(def.Loop[1]) || def.Loop[0] < 0 || def.Loop[1] <= def.Loop[0] || def.Loop[1] > length + 0.001f)
                return $"\"loop\" [{Number(def.Loop[0])}, {Number(def.Loop[1])}] is not a span inside the sound's {Seconds(length)}";
        }
        return null;
    }

    private static string? PartProblem(PartDef p) =>
        In("freq", p.Freq, 0f, Nyquist) ?? In("freqEnd", p.FreqEnd, 0f, Nyquist)
        ?? In("start", p.Start, 0f, MaxSeconds) ?? In("length", p.Length, 0f, MaxSeconds)
        ?? In("amp", p.Amp, 0f, 4f)
        ?? In("attack", p.Attack, 0f, MaxSeconds) ?? In("decay", p.Decay, 0f, MaxSeconds)
        ?? In("sustain", p.Sustain, 0f, 4f) ?? In("release", p.Release, 0f, MaxSeconds)
        ?? In("curve", p.Curve, 0.01f, 16f)
        ?? In("vibratoRate", p.VibratoRate, 0f, 1000f) ?? In("vibratoDepth", p.VibratoDepth, 0f, 48f)
        ?? In("tremoloRate", p.TremoloRate, 0f, 1000f) ?? In("tremoloDepth", p.TremoloDepth, 0f, 1f)
        ?? In("detune", p.Detune, -2400f, 2400f)
        ?? In("cutoff", p.Cutoff, 0f, Nyquist) ?? In("cutoffEnd", p.CutoffEnd, 0f, Nyquist)
        ?? In("q", p.Q, 0f, 100f) ?? In("drive", p.Drive, 0f, 100f)
        ?? (p.Repeat != 0 ? In("repeat", p.Repeat, MinRepeatSeconds, MaxSeconds) : null)
        ?? In("repeatFreqStep", p.RepeatFreqStep, 0.01f, 4f)
        ?? In("pan", p.Pan, -1f, 1f) ?? In("width", p.Width, 0f, 1f)
        ?? (p.Type == "notes" ? NotesProblem(p) : null);

    private static string? NotesProblem(PartDef p)
    {
        var problem = In("beatsPerChord", p.BeatsPerChord, 1f / 64, 64f)
                      ?? In("step", p.Step, 1f / 64, 64f)
                      ?? In("noteLength", p.NoteLength, 0f, 64f);
        if (problem != null) return problem;
        if (p.Transpose is < -48 or > 48) return $"\"transpose\" is {p.Transpose}, outside -48 to 48";
        if (p.Chords is { Length: > 256 }) return $"it has {p.Chords.Length} chords, more than 256";
        if (p.Pattern is { Length: > 256 }) return $"its pattern has {p.Pattern.Length} steps, more than 256";
        if (p.Pattern != null && p.Pattern.Any(i => i is < -1 or > 64)) return "its pattern holds an index outside -1 to 64";
        if (p.Chords == null) return null;
        foreach (var chord in p.Chords)
        {
            if (chord == null || chord.Length > 16) return "a chord is empty or has more than 16 notes";
            if (chord.Any(n => n is < 0 or > 127)) return "a chord holds a note outside 0 to 127";
        }
        return null;
    }

    /// <summary>Seconds of tone the part renders in a sound of <paramref name="length"/> seconds.</summary>
    private static double WorkSeconds(PartDef p, float length, float bpm)
    {
        if (p.Type == "notes")
        {
            if (p.Chords == null) return 0;
            float beat = 60f / bpm;
            double sum = 0;
            foreach (var chord in p.Chords)
            {
                if (p.Mode == "pad") sum += chord.Length * (p.NoteLength > 0 ? p.NoteLength : p.BeatsPerChord) * beat;
                else sum += MathF.Round(p.BeatsPerChord / p.Step) * (p.NoteLength > 0 ? p.NoteLength : p.Step) * beat;
            }
            return sum;
        }
        float tone = p.Length > 0 ? p.Length : length - p.Start;
        if (p.Repeat <= 0) return Math.Max(0, Math.Min(tone, length - p.Start));
        double work = 0;
        for (float start = p.Start; start < length; start += p.Repeat)
        {
            work += Math.Min(tone, length - start);
            if (work > MaxWorkSeconds) break;
        }
        return work;
    }

    /// <summary>The WAV limits: a rate the mixer can resample sanely and a length within <see cref="MaxSeconds"/>.</summary>
    public static string? WavProblem(int channels, int rate, long frames)
    {
        if (channels is < 1 or > 8) return $"it has {channels} channels, not 1 to 8";
        if (rate is < 8000 or > 192000) return $"it declares {rate.ToString(CultureInfo.InvariantCulture)} Hz, outside 8000 to 192000";
        double seconds = (double)frames / rate;
        if (seconds > MaxSeconds) return $"it lasts {Seconds((float)seconds)}, more than {Seconds(MaxSeconds)}";
        return null;
    }

    private static string? In(string name, float value, float min, float max) =>
        float.IsFinite(value) && value >= min && value <= max
            ? null
            : $"\"{name}\" is {Number(value)}, outside {Number(min)} to {Number(max)}";

    private static string Number(float v) => v.ToString("G6", CultureInfo.InvariantCulture);
    private static string Seconds(float v) => Number(v) + " s";
}
