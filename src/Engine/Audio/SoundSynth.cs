/*
 * Builds a sound by adding the tones of its parts into float buffers. RenderChannels checks the
 * recipe, settles the buffer length, then sends each part through RenderPart to RenderRepeats (one
 * tone, perhaps repeated) or RenderNotes (chords and patterns); both end in RenderTone, which adds
 * oscillator or noise, filter, drive and envelope sample by sample. Gain and loop smoothing follow
 * once all parts are summed, and peak limiting comes last. The rendering steps rely on the bounds
 * check having run first, since they use parts, chords and steps without testing them again.
 */
namespace HorizonMiner.Engine.Audio;

/// <summary>Turns a sound recipe into mono samples at the mixer's rate.</summary>
public static class SoundSynth
{
    /// <summary>
    /// The level an overshooting sound is scaled to. It is applied only when the peak passes 1, so
    /// a peak of 0.99 is left alone.
    /// </summary>
    public const float MaxPeak = 0.98f;

    /// <summary>Renders a recipe within <see cref="SoundRecipeBounds"/> to mono (a stereo recipe is folded down).</summary>
    public static float[] Render(SoundDef def, int sampleRate)
    {
        var (left, right) = RenderChannels(def, sampleRate);
        if (right == null) return left;
        // Averages into the left buffer in place, which is fine because RenderChannels allocated
        // it for this call.
        for (int i = 0; i < left.Length; i++) left[i] = 0.5f * (left[i] + right[i]);
        return left;
    }

    /// <summary>True when the recipe renders two channels: a part of it is panned or has width.</summary>
    public static bool IsStereo(SoundDef def) => def.Parts != null && def.Parts.Exists(p => p != null && (p.Pan != 0f || p.Width > 0f));

    /// <summary>
    /// Renders a recipe within <see cref="SoundRecipeBounds"/>; one outside them is refused with the reason.
    /// A recipe with a part that is panned or has width renders two channels; otherwise the right is null.
    /// </summary>
    public static (float[] Left, float[]? Right) RenderChannels(SoundDef def, int sampleRate)
    {
        if (SoundRecipeBounds.Problem(def) is string problem) throw new InvalidDataException(problem);
        float duration = Math.Max(def.Duration, 0.001f);
        bool stereo = IsStereo(def);
        // Notes may run past the stated duration, so the longest such part sets the length: 4
        // chords of 4 beats at 120 bpm need 4 * 4 * 60 / 120 = 8 s.
        if (def.Parts != null)
            foreach (var p in def.Parts)
                if (p.Type == "notes") duration = Math.Max(duration, NotesEnd(p, def.Bpm));
        int length = Math.Max(1, (int)(duration * sampleRate));
        var left = new float[length];
        var right = stereo ? new float[length] : null;
        float[]? a = null, b = null;
        if (def.Parts != null)
            foreach (var p in def.Parts)
            {
                if (right == null)
                {
                    RenderPart(left, p, def.Bpm, sampleRate, false);
                    continue;
                }
                // A part with width is rendered twice, the second time decorrelated (another noise seed,
                // oscillators a quarter cycle on), and spread as mid and side: the two channels' correlation
                // is cos(width * 90 degrees). A pan then places it with equal power, unity in the centre.
                a ??= new float[length];
                // The scratch buffer is shared by all parts and tones are added to it, so without
                // clearing the previous part would sound again.
                Array.Clear(a);
                RenderPart(a, p, def.Bpm, sampleRate, false);
                float spread = p.Width * MathF.PI / 4f, mid = MathF.Cos(spread), side = MathF.Sin(spread);
                if (side > 0f)
                {
                    b ??= new float[length];
                    Array.Clear(b);
                    RenderPart(b, p, def.Bpm, sampleRate, true);
                }
                // Maps pan -1..1 to 0..90 degrees. Centre gives cos 45 * sqrt 2 = 1 on both sides;
                // full left gives about 1.414 and 0.
                float angle = (p.Pan + 1f) * MathF.PI / 4f;
                float gl = MathF.Cos(angle) * MathF.Sqrt(2f), gr = MathF.Sin(angle) * MathF.Sqrt(2f);
                for (int i = 0; i < length; i++)
                {
                    float m = a[i] * mid, sd = side > 0f ? b![i] * side : 0f;
                    left[i] += (m + sd) * gl;
                    right[i] += (m - sd) * gr;
                }
            }
        // Gain and the loop crossfade must come before the peak is measured, so that the limit
        // applies to the final levels.
        Finish(left, def, sampleRate);
        if (right != null) Finish(right, def, sampleRate);
        // A recipe that overshoots is brought back under full scale rather than clipped in the mix.
        float peak = PeakOf(left);
        if (right != null) peak = Math.Max(peak, PeakOf(right));
        if (peak > 1f)
        {
            // Both channels take the same factor, which keeps the stereo balance: a peak of 1.4
            // scales each by 0.7.
            Scale(left, MaxPeak / peak);
            if (right != null) Scale(right, MaxPeak / peak);
        }
        return (left, right);
    }

    private static void RenderPart(float[] buf, PartDef p, float bpm, int sr, bool decorrelated)
    {
        if (p.Type == "notes") RenderNotes(buf, p, bpm, sr, decorrelated);
        else RenderRepeats(buf, p, sr, decorrelated);
    }

    private static void Finish(float[] buf, SoundDef def, int sr)
    {
        if (def.Gain != 1f) Scale(buf, def.Gain);
        if (def.Loop is { Length: 2 }) SmoothLoop(buf, def.Loop[0], def.Loop[1], sr);
    }

    private static float PeakOf(float[] buf)
    {
        float peak = 0;
        foreach (var v in buf) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    private static void Scale(float[] buf, float g)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    private static float NotesEnd(PartDef p, float bpm) =>
        p.Start + (p.Chords?.Length ?? 0) * p.BeatsPerChord * 60f / bpm;

    // The decorrelated copy's noise seed and oscillator phase.
    private const uint SideSeed = 7919;
    private const double SidePhase = 0.25;

    /// <summary>
    /// Seeds below 1 count as 1. Each part starts its own generator from its seed, so the same
    /// recipe renders the same noise every time.
    /// </summary>
    private static NoiseSource Noise(PartDef p, bool decorrelated) =>
        new((uint)Math.Max(1, p.Seed) + (decorrelated ? SideSeed : 0u));

    private static void RenderRepeats(float[] buf, PartDef p, int sr, bool decorrelated)
    {
        var rng = Noise(p, decorrelated);
        // A length of zero means the tone lasts from the part's start to the end of the buffer.
        float length = p.Length > 0 ? p.Length : buf.Length / (float)sr - p.Start;
        float freq = p.Freq, freqEnd = p.FreqEnd > 0 ? p.FreqEnd : p.Freq;
        for (int r = 0; ; r++)
        {
            float start = p.Start + r * p.Repeat;
            int s0 = (int)(start * sr);
            if (s0 >= buf.Length) break;
            // The generator goes by reference so each repeat continues the noise; passing a copy
            // would make every repeat identical.
            RenderTone(buf, s0, (int)(length * sr), p, freq, freqEnd, ref rng, sr, decorrelated);
            if (p.Repeat <= 0) break;
            // The step compounds: 400 Hz with a step of 0.5 plays 400, 200, 100 and so on, and the
            // sweep's end moves with it.
            freq *= p.RepeatFreqStep;
            freqEnd *= p.RepeatFreqStep;
        }
    }

    private static void RenderNotes(float[] buf, PartDef p, float bpm, int sr, bool decorrelated)
    {
        if (p.Chords == null || p.Chords.Length == 0) return;
        var rng = Noise(p, decorrelated);
        float beat = 60f / bpm;
        int[] pattern = p.Pattern is { Length: > 0 } ? p.Pattern : new[] { 0, 1, 2, 1 };
        for (int c = 0; c < p.Chords.Length; c++)
        {
            var chord = p.Chords[c];
            if (chord.Length == 0) continue;
            float chordStart = p.Start + c * p.BeatsPerChord * beat;
            if (p.Mode == "pad")
            {
                float len = (p.NoteLength > 0 ? p.NoteLength : p.BeatsPerChord) * beat;
                foreach (int note in chord)
                {
                    float f = MidiToHz(note + p.Transpose);
                    RenderTone(buf, (int)(chordStart * sr), (int)(len * sr), p, f, f, ref rng, sr, decorrelated);
                }
                continue;
            }
            // A chord of 4 beats with a step of 0.5 gives 8 notes. The bounds keep Step above
            // zero, so the division is finite.
            int steps = (int)MathF.Round(p.BeatsPerChord / p.Step);
            float noteLen = (p.NoteLength > 0 ? p.NoteLength : p.Step) * beat;
            for (int k = 0; k < steps; k++)
            {
                int idx = pattern[k % pattern.Length];
                // A negative index is a rest: the step's time passes without a note.
                if (idx < 0) continue;
                // Indexes past the chord's end wrap round an octave higher: in a 3-note chord,
                // index 4 is the second note plus 12 semitones.
                int note = chord[idx % chord.Length] + 12 * (idx / chord.Length) + p.Transpose;
                float f = MidiToHz(note);
                float t = chordStart + k * p.Step * beat;
                RenderTone(buf, (int)(t * sr), (int)(noteLen * sr), p, f, f, ref rng, sr, decorrelated);
            }
        }
    }

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz; 12 notes up doubles it, so 81 gives 880 Hz.
    /// </summary>
    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void RenderTone(float[] buf, int start, int len, PartDef p, float f0, float f1, ref NoiseSource rng, int sr, bool decorrelated)
    {
        // Clipping to the buffer also shortens the envelope, so a tone cut by the end of the sound
        // still releases before it.
        len = Math.Min(len, buf.Length - start);
        if (len <= 0) return;
        var filter = new Biquad();
        bool hasFilter = p.Filter != null;
        float cut0 = p.Cutoff, cut1 = p.CutoffEnd > 0 ? p.CutoffEnd : p.Cutoff;
        double phase = decorrelated ? SidePhase : 0, phase2 = decorrelated ? SidePhase * 3 : 0, brown = 0;
        float detune = MathF.Pow(2f, p.Detune / 1200f);
        float invLen = 1f / len;
        int wave = p.Wave switch { "noise" => 1, "brown" => 2, "square" => 3, "pulse" => 4, "saw" => 5, "triangle" => 6, _ => 0 };
        // The sweep is geometric, equal in pitch over time: 100 to 400 Hz passes 200 Hz halfway.
        // Testing equality first avoids 0 / 0 when both are zero.
        float ratio = f0 == f1 ? 1f : f1 / f0;
        bool linearEnvelope = p.Curve == 1f;
        for (int i = 0; i < len; i++)
        {
            float t = i * invLen;
            float time = i / (float)sr;
            float freq = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, t);
            if (p.VibratoDepth > 0) freq *= MathF.Pow(2f, p.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * p.VibratoRate * time));
            float s;
            if (wave == 1) s = rng.Next();
            else if (wave == 2) { brown = (brown + rng.Next() * 0.06) * 0.995; s = (float)brown * 1.6f; }
            else
            {
                s = Osc(wave, phase);
                // Phase is accumulated, not computed from time, so vibrato and sweeps change pitch
                // without jumps. Wrapping keeps it in the 0..1 cycle Osc expects.
                phase += freq / sr; phase -= Math.Floor(phase);
                if (p.Detune != 0)
                {
                    s = 0.5f * (s + Osc(wave, phase2));
                    phase2 += freq * detune / sr; phase2 -= Math.Floor(phase2);
                }
            }
            if (hasFilter)
            {
                // Coefficients cost trigonometry, so they are refreshed every 32 samples. Sample 0
                // is included, so the filter is set before its first use.
                if ((i & 31) == 0)
                {
                    float cut = cut0 == cut1 ? cut0 : cut0 * MathF.Pow(cut1 / cut0, t);
                    filter.Set(p.Filter!, cut, p.Q, sr);
                }
                s = filter.Process(s);
            }
            // Dividing by the curve's value at 1 keeps a full-scale input at full scale however
            // hard the drive.
            if (p.Drive > 0) s = MathF.Tanh(s * (1f + p.Drive)) / MathF.Tanh(1f + p.Drive);
            float env = Envelope(time, len / (float)sr, p, linearEnvelope);
            // Swings the level between 1 and 1 - depth, so a depth of 0.5 never drops below half.
            if (p.TremoloDepth > 0) env *= 1f - p.TremoloDepth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * p.TremoloRate * time));
            buf[start + i] += s * env * p.Amp;
        }
    }

    /// <summary>
    /// Takes a phase of 0 to 1 and returns -1 to 1. Pulse is high for a quarter of the cycle,
    /// square for half; an unknown wave name arrives as 0 and gives a sine.
    /// </summary>
    private static float Osc(int wave, double phase)
    {
        float ph = (float)phase;
        return wave switch
        {
            3 => ph < 0.5f ? 1f : -1f,
            4 => ph < 0.25f ? 1f : -1f,
            5 => 2f * ph - 1f,
            6 => ph < 0.5f ? 4f * ph - 1f : 3f - 4f * ph,
            _ => MathF.Sin(2f * MathF.PI * ph),
        };
    }

    private static float Envelope(float time, float length, PartDef p, bool linear)
    {
        // The 0.5 ms minimum prevents a division by zero and softens the click of an instant
        // start; the release below has the same floor.
        float a = Math.Max(p.Attack, 0.0005f);
        if (time < a) return time / a;
        float level;
        float sinceAttack = time - a;
        if (p.Decay > 0 && sinceAttack < p.Decay)
        {
            float x = 1f - sinceAttack / p.Decay;
            // Falls from 1 to the sustain level. With sustain 0.5 and curve 2, halfway through the
            // decay gives 0.5 + 0.5 * 0.25 = 0.625.
            level = p.Sustain + (1f - p.Sustain) * (linear ? x : MathF.Pow(x, p.Curve));
        }
        else level = p.Sustain;
        float r = Math.Max(p.Release, 0.0005f);
        float untilEnd = length - time;
        if (untilEnd < r)
        {
            float x = Math.Max(untilEnd, 0f) / r;
            // Release multiplies the level reached so far, so it also fades a tone that ends
            // during its decay.
            level *= linear ? x : MathF.Pow(x, p.Curve);
        }
        return level;
    }

    /// <summary>Crossfades the end of the loop into what preceded its start so the jump is seamless.</summary>
    private static void SmoothLoop(float[] buf, float loopStart, float loopEnd, int sr)
    {
        int ls = (int)(loopStart * sr), le = Math.Min((int)(loopEnd * sr), buf.Length);
        // The fade is at most 50 ms, half the loop, and the audio available before its start; a
        // loop starting at 0 gets none.
        int xf = Math.Min(Math.Min(ls, (int)(0.05f * sr)), (le - ls) / 2);
        for (int i = 0; i < xf; i++)
        {
            // The weight reaches 1 on the last sample, which becomes the one just before the loop
            // start, so jumping back continues the wave.
            float w = (i + 1) / (float)xf;
            int dst = le - xf + i;
            buf[dst] = buf[dst] * (1f - w) + buf[ls - xf + i] * w;
        }
    }

    private struct NoiseSource
    {
        private uint _state;
        public NoiseSource(uint seed) { _state = seed * 2654435761u + 1; }
        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            // The low 24 bits fit a float exactly and map to -1 up to just below 1.
            return (_state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void Set(string type, float cutoff, float q, int sr)
        {
            // Keeps the cutoff between 10 Hz and 45% of the sample rate, below the Nyquist limit;
            // a cutoff of 0 therefore acts as 10 Hz.
            cutoff = Math.Clamp(cutoff, 10f, sr * 0.45f);
            float w = 2f * MathF.PI * cutoff / sr, cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * Math.Max(q, 0.05f));
            float b0, b1, b2;
            switch (type)
            {
                case "highpass": b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
                case "bandpass": b0 = alpha; b1 = 0; b2 = -alpha; break;
                // Any other filter name is treated as a low-pass.
                default: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            }
            float a0 = 1 + alpha;
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            // The older history values must be overwritten first, or both delays would hold the
            // same sample.
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
