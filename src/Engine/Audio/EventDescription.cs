namespace HorizonMiner.Engine.Audio;

/// <summary>
/// A sound ready to play: samples at the mixer rate, mono or stereo (a second channel for the right), and
/// an optional loop region.
/// </summary>
public sealed class Sound
{
    public Sound(string name, float[] samples, int loopStart = -1, int loopEnd = -1, float[]? right = null)
    {
        if (right != null && right.Length != samples.Length) throw new ArgumentException("both channels need the same length", nameof(right));
        Name = name;
        Samples = samples;
        Right = right;
        LoopStart = loopStart;
        LoopEnd = loopEnd;
    }

    public string Name { get; }
    /// <summary>The mono samples, or the left channel of a stereo sound.</summary>
    public float[] Samples { get; }
    /// <summary>The right channel of a stereo sound; null for mono.</summary>
    public float[]? Right { get; }
    public bool IsStereo => Right != null;
    public int LoopStart { get; }
    public int LoopEnd { get; }
    public bool HasLoopRegion => LoopEnd > LoopStart && LoopStart >= 0;
}

/// <summary>A piecewise-linear multiplier over one parameter.</summary>
internal sealed class ParamCurve
{
    public int Param;
    public float[] X = Array.Empty<float>();
    public float[] Y = Array.Empty<float>();

    public float Evaluate(float[] values)
    {
        if (X.Length == 0) return 1f;
        float v = values[Param];
        if (v <= X[0]) return Y[0];
        for (int i = 1; i < X.Length; i++)
            if (v <= X[i])
            {
                float t = (v - X[i - 1]) / Math.Max(X[i] - X[i - 1], 1e-6f);
                return Y[i - 1] + (Y[i] - Y[i - 1]) * t;
            }
        return Y[^1];
    }
}

public sealed class ParameterDescription
{
    internal ParameterDescription(string name, float min, float max, float defaultValue)
    {
        Name = name; Min = min; Max = max; Default = Math.Clamp(defaultValue, min, max);
    }

    public string Name { get; }
    public float Min { get; }
    public float Max { get; }
    public float Default { get; }
}

internal sealed class LayerDescription
{
    public Sound Sound = null!;
    public float Volume = 1f;
    public float Pitch = 1f;
    public int DelayFrames;
    public bool Loop;
    public float RandomPitch;
    public int SelectParam = -1;
    public float SelectMin = float.NegativeInfinity;
    public float SelectMax = float.PositiveInfinity;
    public ParamCurve? VolumeCurve;
    public ParamCurve? PitchCurve;

    public bool IsSelected(float[] values) =>
        SelectParam < 0 || (values[SelectParam] >= SelectMin && values[SelectParam] <= SelectMax);
}

/// <summary>An event of a loaded bank: its routing, parameters, layers and length.</summary>
public sealed class EventDescription
{
    internal LayerDescription[] Layers = Array.Empty<LayerDescription>();
    internal ParameterDescription[] ParametersArray = Array.Empty<ParameterDescription>();
    internal int EndParam = -1;
    internal int FadeOutFrames;
    internal Bus? DuckBus;
    internal float DuckGain = 1f, DuckAttack, DuckRelease;

    internal EventDescription(string path, string bankName, Bus bus)
    {
        Path = path;
        BankName = bankName;
        Bus = bus;
    }

    public string Path { get; }
    public string BankName { get; }
    public Bus Bus { get; }
    public bool Is3D { get; internal set; }
    public float MinDistance { get; internal set; } = 2f;
    public float MaxDistance { get; internal set; } = 60f;
    public float Volume { get; internal set; } = 1f;
    /// <summary>Longest layer including its delay, at base pitch; a loop counts once.</summary>
    public int LengthMs { get; internal set; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsLooping { get; internal set; }
    public IReadOnlyList<ParameterDescription> Parameters => ParametersArray;
    public int LayerCount => Layers.Length;

    public int FindParameter(string name)
    {
        for (int i = 0; i < ParametersArray.Length; i++)
            if (string.Equals(ParametersArray[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => Path;
}
