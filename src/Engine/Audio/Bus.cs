namespace HorizonMiner.Engine.Audio;

/// <summary>
/// A mixing bus. Its gain is its authored trim times the player's volume times its mute times any duck on
/// it; a child's output passes through every bus above it, so gains multiply down the tree. Gain changes
/// ramp. A muted bus keeps its voices running in time: mute never stops a voice.
/// </summary>
public sealed class Bus
{
    private readonly AudioMixer _mixer;
    private readonly List<Bus> _children = new();
    private readonly List<FftTap> _taps = new();
    private float _volume = 1f;
    private float _trim = 1f;
    private bool _mute;

    internal readonly float[] Buffer;
    internal float AppliedGain = 1f;
    internal float DuckTarget = 1f;
    internal float DuckCurrent = 1f;
    internal float DuckAttack = 0.1f;
    internal float DuckRelease = 0.5f;
    internal readonly int Depth;

    internal Bus(AudioMixer mixer, string path, Bus? parent, int blockFrames)
    {
        _mixer = mixer;
        Path = path;
        Parent = parent;
        Depth = parent == null ? 0 : parent.Depth + 1;
        Buffer = new float[blockFrames * 2];
        parent?._children.Add(this);
    }

    public string Path { get; }
    public Bus? Parent { get; }
    public IReadOnlyList<Bus> Children => _children;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    /// <summary>The mix's authored level for this bus (linear; banks set it, see <see cref="BusTrimDef"/>).</summary>
    public float Trim
    {
        get => _trim;
        set => _trim = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>The gain this bus asks for now (ramps reach it within a few milliseconds).</summary>
    public float TargetGain => (_mute ? 0f : _volume * _trim) * DuckCurrent;

    /// <summary>Product of the volumes and mutes from this bus up to the master.</summary>
    public float EffectiveVolume
    {
        get
        {
            float g = 1f;
            for (var b = this; b != null; b = b.Parent) g *= b._mute ? 0f : b._volume;
            return g;
        }
    }

    public bool IsUnder(Bus ancestor)
    {
        for (var b = this; b != null; b = b.Parent) if (b == ancestor) return true;
        return false;
    }

    public AudioResult StopAllEvents(StopMode mode) => _mixer.StopAll(this, mode);

    /// <summary>Taps this bus's output (after its gain) for spectrum reads.</summary>
    public FftTap AddFftTap(int windowSize = 2048)
    {
        var tap = new FftTap(windowSize);
        _taps.Add(tap);
        return tap;
    }

    public void RemoveFftTap(FftTap tap) => _taps.Remove(tap);

    internal void Feed(int frames)
    {
        for (int i = 0; i < _taps.Count; i++) _taps[i].Push(Buffer, frames);
    }

    public override string ToString() => Path;
}
