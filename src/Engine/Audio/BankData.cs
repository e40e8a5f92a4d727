using System.Text.Json;
using System.Text.Json.Serialization;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// The bank file: JSON in content/audio. Sounds are synthesised from recipes or read from WAV files;
/// events route layers of sounds to a bus and expose parameters.
/// </summary>
public sealed class BankFile
{
    public Dictionary<string, SoundDef>? Sounds;
    public List<EventDef>? Events;
    /// <summary>Paths this bank knows about without holding them (a strings bank).</summary>
    public List<string>? Strings;
    /// <summary>The mix's authored bus levels (the master bank's), below the player's volumes; reset on unload.</summary>
    public List<BusTrimDef>? Buses;

    public static BankFile Parse(string json) =>
        JsonSerializer.Deserialize(json, AudioJsonContext.Default.BankFile) ?? throw new JsonException("The bank file is empty.");
}

public sealed class BusTrimDef
{
    public string Path = "";
    /// <summary>Authored level of the bus in dB (-60 to 12); the player's volume multiplies it.</summary>
    public float TrimDb;
}

public sealed class SoundDef
{
    /// <summary>WAV file relative to the bank's folder; when set, the recipe parts are ignored.</summary>
    public string? Wav;
    /// <summary>Length in seconds of a synthesised sound.</summary>
    public float Duration = 0.2f;
    /// <summary>Optional loop region [start, end] in seconds; the part after it is the tail.</summary>
    public float[]? Loop;
    public float Gain = 1f;
    /// <summary>Tempo for note parts.</summary>
    public float Bpm = 120f;
    public List<PartDef>? Parts;
}

public sealed class PartDef
{
    /// <summary>"tone" (an oscillator or noise) or "notes" (chords played as pad, arpeggio or bass).</summary>
    public string Type = "tone";
    /// <summary>sine, square, saw, triangle, noise, pulse.</summary>
    public string Wave = "sine";
    public float Freq = 440f;
    /// <summary>Frequency at the end of the part (exponential sweep); 0 keeps <see cref="Freq"/>.</summary>
    public float FreqEnd;
    public float Start;
    /// <summary>0 lasts to the end of the sound.</summary>
    public float Length;
    public float Amp = 0.5f;
    public float Attack = 0.005f;
    public float Decay;
    public float Sustain = 1f;
    public float Release = 0.01f;
    /// <summary>Exponent on the decay and release segments (1 linear; higher is snappier).</summary>
    public float Curve = 1f;
    public float VibratoRate;
    public float VibratoDepth;   // semitones
    public float TremoloRate;
    public float TremoloDepth;   // 0..1
    /// <summary>Detuned second oscillator in cents (chorus); 0 for none.</summary>
    public float Detune;
    /// <summary>lowpass, highpass or bandpass.</summary>
    public string? Filter;
    public float Cutoff = 1000f;
    public float CutoffEnd;
    public float Q = 0.707f;
    /// <summary>Soft clipping drive (0 none).</summary>
    public float Drive;
    /// <summary>Repeat the part every this many seconds until the sound ends (ticks, beeps).</summary>
    public float Repeat;
    /// <summary>Each repeat's frequency is multiplied by this (rising ratchets).</summary>
    public float RepeatFreqStep = 1f;
    public int Seed = 1;
    /// <summary>Place of the part between left (-1) and right (1), equal power, unity in the centre.</summary>
    public float Pan;
    /// <summary>Stereo width 0..1: the part's two channels decorrelate until, at 1, they share nothing.</summary>
    public float Width;

    // notes
    public int[][]? Chords;
    public float BeatsPerChord = 4f;
    public float Step = 0.5f;
    /// <summary>pad, arp or bass.</summary>
    public string Mode = "arp";
    /// <summary>Indices into the chord; 3 and up wrap into higher octaves; -1 rests.</summary>
    public int[]? Pattern;
    /// <summary>Note length in beats (0: one step, or the whole chord for pads).</summary>
    public float NoteLength;
    public int Transpose;
}

public sealed class EventDef
{
    public string Path = "";
    public string Bus = "bus:/Master/SFX";
    public bool Is3D;
    public float MinDistance = 2f;
    public float MaxDistance = 60f;
    public float Volume = 1f;
    /// <summary>Fade-out in seconds when stopped with fade.</summary>
    public float FadeOut = 0.25f;
    public List<ParamDef>? Parameters;
    public List<LayerDef>? Layers;
    /// <summary>
    /// A parameter that, once 0.5 or more, makes looping layers leave their loop: a sound with a tail after
    /// its loop region crossfades into it at once and plays it out; one without finishes its current pass.
    /// </summary>
    public string? EndParameter;
    /// <summary>While the event plays it ducks a bus (a snapshot).</summary>
    public DuckDef? Duck;
}

public sealed class ParamDef
{
    public string Name = "";
    public float Min;
    public float Max = 1f;
    public float Default;
}

public sealed class LayerDef
{
    public string Sound = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public float Delay;
    public bool Loop;
    /// <summary>Random pitch spread in semitones (±), chosen at each start.</summary>
    public float RandomPitch;
    /// <summary>The layer sounds only while this parameter lies in [ParamMin, ParamMax].</summary>
    public string? Param;
    public float ParamMin = float.NegativeInfinity;
    public float ParamMax = float.PositiveInfinity;
    public CurveDef? VolumeCurve;
    public CurveDef? PitchCurve;
}

public sealed class CurveDef
{
    public string Param = "";
    /// <summary>[parameter value, multiplier] pairs in rising parameter order; linear between.</summary>
    public float[][] Points = Array.Empty<float[]>();
}

public sealed class DuckDef
{
    public string Bus = "bus:/Master/Music";
    public float Gain = 0.35f;
    public float Attack = 0.15f;
    public float Release = 0.5f;
}
