using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// The software mixer: banks by name, the bus tree under "bus:/Master", events, instances and voices.
/// <see cref="Render"/> fills an interleaved stereo float buffer at 48 kHz; the backend streams it to
/// the device, tests read it. Everything runs on the main thread. Rendering allocates nothing: voices
/// come from a fixed pool and every bus owns its block buffer.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int BlockFrames = 256;
    public const string MasterPath = "bus:/Master";

    private const float BusRampSeconds = 0.02f;
    private const float LayerRampSeconds = 0.05f;

    private readonly Dictionary<string, Bus> _buses = new(StringComparer.Ordinal);
    private readonly Bus[] _busesDeepFirst;
    private readonly Dictionary<string, LoadedBank> _banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventDescription> _events = new(StringComparer.Ordinal);
    private readonly HashSet<string> _knownPaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedPaths = new(StringComparer.Ordinal);
    private readonly Voice[] _voices;
    private readonly int[] _freeVoices;
    private int _freeCount;
    private readonly List<EventInstance> _active = new(256);
    private readonly List<EventInstance> _attached = new(64);
    private readonly Random _rng = new(1234);
    private bool _warnedVoices;

    private static readonly Dictionary<string, float[]> SynthCache = new(StringComparer.Ordinal);

    /// <summary>Where synthesised sounds are kept between starts; none (synthesise every start) unless the host sets one.</summary>
    public static SoundCache? DiskCache { get; set; }

    public AudioMixer(int maxVoices = 256)
    {
        var master = AddBus(MasterPath, null);
        AddBus("bus:/Master/Music", master);
        var sfx = AddBus("bus:/Master/SFX", master);
        AddBus("bus:/Master/SFX/SFXGame", sfx);
        AddBus("bus:/Master/Ambience", master);
        AddBus("bus:/Master/VO", master);
        Master = master;
        _busesDeepFirst = _buses.Values.OrderByDescending(b => b.Depth).ToArray();
        _voices = new Voice[maxVoices];
        _freeVoices = new int[maxVoices];
        for (int i = 0; i < maxVoices; i++) { _voices[i] = new Voice(); _freeVoices[i] = maxVoices - 1 - i; }
        _freeCount = maxVoices;
    }

    public Bus Master { get; }
    public IEnumerable<Bus> Buses => _buses.Values;
    public int ActiveInstanceCount => _active.Count;
    public int ActiveVoiceCount => _voices.Length - _freeCount;
    public long FramesRendered { get; private set; }

    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerForward { get; private set; } = Vector3.UnitZ;
    public Vector3 ListenerUp { get; private set; } = Vector3.UnitY;

    private Bus AddBus(string path, Bus? parent)
    {
        var bus = new Bus(this, path, parent, BlockFrames);
        _buses[path] = bus;
        return bus;
    }

    public Bus? GetBus(string? path) => path != null && _buses.TryGetValue(path, out var b) ? b : null;

    public void SetListener(Vector3 position, Vector3 forward, Vector3 up)
    {
        ListenerPosition = position;
        if (forward.LengthSquared() > 1e-8f) ListenerForward = Vector3.Normalize(forward);
        if (up.LengthSquared() > 1e-8f) ListenerUp = Vector3.Normalize(up);
    }

    // ---- banks -------------------------------------------------------------------

    public bool IsBankLoaded(string name) => _banks.ContainsKey(name);
    public IEnumerable<string> LoadedBanks => _banks.Keys;

    /// <summary>Loads a bank file from disk; the bank is known by the file name without ".json".</summary>
    public AudioResult LoadBankFile(string file)
    {
        string name = Path.GetFileName(file);
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^5];
        if (!File.Exists(file))
        {
            Log.Warning($"Audio: bank file \"{file}\" not found");
            return AudioResult.FileNotFound;
        }
        return LoadBank(name, File.ReadAllText(file), Path.GetDirectoryName(Path.GetFullPath(file)));
    }

    /// <summary>
    /// Loads a bank from its JSON text. Loading stops nothing. WAV files are looked up under
    /// <paramref name="baseDirectory"/> and may not leave it.
    /// </summary>
    public AudioResult LoadBank(string name, string json, string? baseDirectory = null)
    {
        if (_banks.ContainsKey(name)) return AudioResult.BankAlreadyLoaded;
        BankFile file;
        try { file = BankFile.Parse(json); }
        catch (Exception ex)
        {
            Log.Error($"Audio: bank \"{name}\" could not be read: {ex.Message}");
            return AudioResult.FormatError;
        }

        var bank = new LoadedBank(name);
        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        if (file.Sounds != null)
            foreach (var (id, def) in file.Sounds)
            {
                var sound = BuildSound(name, id, def, baseDirectory);
                if (sound != null) sounds[id] = sound;
            }
        if (file.Strings != null)
            foreach (var s in file.Strings) { _knownPaths.Add(s); bank.Strings.Add(s); }
        if (file.Events != null)
            foreach (var def in file.Events)
            {
                var desc = BuildEvent(name, def, sounds);
                if (desc == null) continue;
                if (_events.ContainsKey(desc.Path))
                {
                    Log.Warning($"Audio: event \"{desc.Path}\" of bank \"{name}\" is already loaded; skipped");
                    continue;
                }
                _events[desc.Path] = desc;
                _knownPaths.Add(desc.Path);
                bank.Events.Add(desc);
            }
        _banks[name] = bank;
        Log.Info($"Audio: bank \"{name}\" loaded ({bank.Events.Count} events)");
        return AudioResult.Ok;
    }

    /// <summary>Unloads a bank: its playing instances stop at once and all its instances become invalid.</summary>
    public AudioResult UnloadBank(string name)
    {
        if (!_banks.Remove(name, out var bank)) return AudioResult.BankNotFound;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var inst = _active[i];
            if (inst.Desc!.BankName == name) StopNow(inst);
        }
        // Paths stay known so a later request says "not loaded" rather than "unknown".
        foreach (var desc in bank.Events)
        {
            desc.IsLoaded = false;
            _events.Remove(desc.Path);
        }
        for (int i = _attached.Count - 1; i >= 0; i--)
            if (!_attached[i].IsValid) { _attached[i].IsAttachedListed = false; _attached.RemoveAt(i); }
        return AudioResult.Ok;
    }

    private static Sound? Refuse(string bank, string id, string problem)
    {
        Log.Error($"Audio: sound \"{id}\" of bank \"{bank}\" is refused: {problem}");
        return null;
    }

    private Sound? BuildSound(string bank, string id, SoundDef def, string? baseDirectory)
    {
        if (def == null) return Refuse(bank, id, "it is empty");
        float[] samples;
        try
        {
            if (!string.IsNullOrEmpty(def.Wav))
            {
                var file = ResolveInside(baseDirectory, def.Wav);
                if (file == null || !File.Exists(file))
                {
                    Log.Warning($"Audio: sound \"{id}\" of bank \"{bank}\": WAV file \"{def.Wav}\" not found");
                    return null;
                }
                long size = new FileInfo(file).Length;
                if (size > SoundRecipeBounds.MaxWavBytes)
                    return Refuse(bank, id, $"its WAV file \"{def.Wav}\" is {size} bytes, more than {SoundRecipeBounds.MaxWavBytes}");
                try { samples = WavReader.Read(File.ReadAllBytes(file), SampleRate); }
                catch (WavLimitException ex) { return Refuse(bank, id, $"its WAV file \"{def.Wav}\": {ex.Message}"); }
                if (def.Gain != 1f) for (int i = 0; i < samples.Length; i++) samples[i] *= def.Gain;
            }
            else
            {
                if (SoundRecipeBounds.Problem(def) is string problem) return Refuse(bank, id, problem);
                string key = bank + "/" + id + "/" + System.Text.Json.JsonSerializer.Serialize(def, CacheKeyOptions);
                lock (SynthCache)
                {
                    if (!SynthCache.TryGetValue(key, out samples!))
                        SynthCache[key] = samples = DiskCache is { } disk
                            ? disk.GetOrMake(key, SampleRate, () => SoundSynth.Render(def, SampleRate))
                            : SoundSynth.Render(def, SampleRate);
                }
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"Audio: sound \"{id}\" of bank \"{bank}\" could not be made: {ex.Message}");
            return null;
        }
        int ls = -1, le = -1;
        if (def.Loop is { Length: 2 })
        {
            ls = Math.Clamp((int)(def.Loop[0] * SampleRate), 0, samples.Length - 1);
            le = Math.Clamp((int)(def.Loop[1] * SampleRate), ls + 1, samples.Length);
        }
        return new Sound(id, samples, ls, le);
    }

    private static readonly System.Text.Json.JsonSerializerOptions CacheKeyOptions = new() { IncludeFields = true };

    private static string? ResolveInside(string? baseDirectory, string relative)
    {
        if (baseDirectory == null || Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(baseDirectory);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    private EventDescription? BuildEvent(string bank, EventDef def, Dictionary<string, Sound> sounds)
    {
        if (string.IsNullOrEmpty(def.Path)) { Log.Warning($"Audio: bank \"{bank}\" has an event without a path"); return null; }
        var bus = GetBus(def.Bus);
        if (bus == null)
        {
            Log.Warning($"Audio: event \"{def.Path}\" routes to unknown bus \"{def.Bus}\"; using the master bus");
            bus = Master;
        }
        var desc = new EventDescription(def.Path, bank, bus)
        {
            Is3D = def.Is3D,
            MinDistance = Math.Max(0.01f, def.MinDistance),
            MaxDistance = Math.Max(def.MinDistance + 0.01f, def.MaxDistance),
            Volume = def.Volume,
        };
        desc.FadeOutFrames = (int)(Math.Max(0f, def.FadeOut) * SampleRate);
        var ps = new List<ParameterDescription>();
        if (def.Parameters != null)
            foreach (var p in def.Parameters) ps.Add(new ParameterDescription(p.Name, p.Min, Math.Max(p.Min, p.Max), p.Default));
        if (def.EndParameter != null && !ps.Exists(p => p.Name == def.EndParameter))
            ps.Add(new ParameterDescription(def.EndParameter, 0f, 1f, 0f));
        desc.ParametersArray = ps.ToArray();
        desc.EndParam = def.EndParameter == null ? -1 : desc.FindParameter(def.EndParameter);

        var layers = new List<LayerDescription>();
        double longest = 0;
        if (def.Layers != null)
            foreach (var l in def.Layers)
            {
                if (!sounds.TryGetValue(l.Sound, out var sound))
                {
                    Log.Warning($"Audio: event \"{def.Path}\" names unknown sound \"{l.Sound}\"");
                    continue;
                }
                var layer = new LayerDescription
                {
                    Sound = sound,
                    Volume = l.Volume,
                    Pitch = l.Pitch > 0 ? l.Pitch : 1f,
                    DelayFrames = (int)(Math.Max(0f, l.Delay) * SampleRate),
                    Loop = l.Loop,
                    RandomPitch = l.RandomPitch,
                    VolumeCurve = Curve(desc, def.Path, l.VolumeCurve),
                    PitchCurve = Curve(desc, def.Path, l.PitchCurve),
                };
                if (l.Param != null)
                {
                    layer.SelectParam = desc.FindParameter(l.Param);
                    if (layer.SelectParam < 0) Log.Warning($"Audio: event \"{def.Path}\" selects a layer by unknown parameter \"{l.Param}\"");
                    layer.SelectMin = l.ParamMin;
                    layer.SelectMax = l.ParamMax;
                }
                if (l.Loop) desc.IsLooping = true;
                longest = Math.Max(longest, (layer.DelayFrames + sound.Samples.Length / (double)layer.Pitch) / SampleRate);
                layers.Add(layer);
            }
        desc.Layers = layers.ToArray();
        desc.LengthMs = (int)Math.Round(longest * 1000.0);
        if (def.Duck != null)
        {
            desc.DuckBus = GetBus(def.Duck.Bus);
            if (desc.DuckBus == null) Log.Warning($"Audio: event \"{def.Path}\" ducks unknown bus \"{def.Duck.Bus}\"");
            desc.DuckGain = Math.Clamp(def.Duck.Gain, 0f, 1f);
            desc.DuckAttack = Math.Max(0.001f, def.Duck.Attack);
            desc.DuckRelease = Math.Max(0.001f, def.Duck.Release);
        }
        return desc;
    }

    private static ParamCurve? Curve(EventDescription desc, string path, CurveDef? def)
    {
        if (def == null || def.Points.Length == 0) return null;
        int p = desc.FindParameter(def.Param);
        if (p < 0) { Log.Warning($"Audio: event \"{path}\" has a curve on unknown parameter \"{def.Param}\""); return null; }
        var pts = def.Points.Where(a => a.Length >= 2).OrderBy(a => a[0]).ToArray();
        return new ParamCurve { Param = p, X = pts.Select(a => a[0]).ToArray(), Y = pts.Select(a => a[1]).ToArray() };
    }

    // ---- events --------------------------------------------------------------------

    public EventDescription? GetEvent(string? path) =>
        !string.IsNullOrEmpty(path) && _events.TryGetValue(path, out var d) ? d : null;

    /// <summary>Length in milliseconds; 0 for an empty or unknown path.</summary>
    public int GetEventLengthMs(string? path) => GetEvent(path)?.LengthMs ?? 0;

    /// <summary>A new instance of the event; an invalid one (logged once per path) when it is not loaded.</summary>
    public EventInstance CreateInstance(string? path)
    {
        var desc = GetEvent(path);
        if (desc == null)
        {
            WarnMissing(path);
            return new EventInstance(null, null);
        }
        return new EventInstance(this, desc);
    }

    /// <summary>An instance that plays one clip, once or looping, through the bus (the master bus when none).</summary>
    public EventInstance CreateClipInstance(AudioClip clip, bool loop, Bus? bus = null)
    {
        var desc = new EventDescription("clip:" + clip.Name, "", bus ?? Master)
        {
            Layers = new[] { new LayerDescription { Sound = clip.Sound, Loop = loop } },
            IsLooping = loop,
            LengthMs = (int)Math.Round(clip.LengthSeconds * 1000.0),
        };
        return new EventInstance(this, desc);
    }

    /// <summary>Plays the event once and frees it when it ends.</summary>
    public AudioResult PlayOneShot(string? path, Vector3 position = default)
    {
        var inst = CreateInstance(path);
        if (!inst.IsValid) return AudioResult.EventNotFound;
        inst.Position = position;
        inst.Start();
        inst.Release();
        return AudioResult.Ok;
    }

    private void WarnMissing(string? path)
    {
        string key = path ?? "";
        if (!_warnedPaths.Add(key)) return;
        if (string.IsNullOrEmpty(path)) Log.Warning("Audio: an event was asked for with an empty path");
        else if (_knownPaths.Contains(path)) Log.Warning($"Audio: event \"{path}\" is not loaded (its bank is not loaded)");
        else Log.Warning($"Audio: unknown event \"{path}\"");
    }

    /// <summary>Stops every instance routed to the bus or below it.</summary>
    public AudioResult StopAll(Bus? bus, StopMode mode)
    {
        if (bus == null) return AudioResult.BusNotFound;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var inst = _active[i];
            if (inst.Desc!.Bus.IsUnder(bus)) StopInstance(inst, mode);
        }
        return AudioResult.Ok;
    }

    public AudioResult StopAll(string busPath, StopMode mode) => StopAll(GetBus(busPath), mode);

    internal AudioResult StartInstance(EventInstance inst)
    {
        var desc = inst.Desc!;
        FreeVoices(inst);
        for (int j = 0; j < desc.Layers.Length; j++)
        {
            if (_freeCount == 0)
            {
                if (!_warnedVoices) { _warnedVoices = true; Log.Warning("Audio: out of voices; a layer was dropped"); }
                break;
            }
            int v = _freeVoices[--_freeCount];
            var layer = desc.Layers[j];
            _voices[v].Begin(layer, layer.RandomPitch > 0
                ? MathF.Pow(2f, ((float)_rng.NextDouble() * 2f - 1f) * layer.RandomPitch / 12f)
                : 1f, layer.IsSelected(inst.Params) ? 1f : 0f);
            inst.Voices[j] = v;
        }
        inst.State = PlaybackState.Playing;
        inst.FadeGain = 1f;
        if (inst.ActiveIndex < 0)
        {
            inst.ActiveIndex = _active.Count;
            _active.Add(inst);
        }
        return AudioResult.Ok;
    }

    internal void StopInstance(EventInstance inst, StopMode mode)
    {
        if (inst.State == PlaybackState.Stopped) return;
        int fade = inst.Desc!.FadeOutFrames;
        if (mode == StopMode.Immediate || fade <= 0) { StopNow(inst); return; }
        if (inst.State == PlaybackState.Stopping) return;
        inst.State = PlaybackState.Stopping;
        inst.FadeStep = 1f / fade;
    }

    private void StopNow(EventInstance inst)
    {
        FreeVoices(inst);
        inst.State = PlaybackState.Stopped;
        int i = inst.ActiveIndex;
        if (i >= 0)
        {
            int last = _active.Count - 1;
            var moved = _active[last];
            _active[i] = moved;
            moved.ActiveIndex = i;
            _active.RemoveAt(last);
            inst.ActiveIndex = -1;
        }
        if (inst.Released) Free(inst);
    }

    internal void Free(EventInstance inst)
    {
        if (inst.State != PlaybackState.Stopped) StopNow(inst);
        inst.Freed = true;
        inst.Attached = null;
    }

    private void FreeVoices(EventInstance inst)
    {
        for (int j = 0; j < inst.Voices.Length; j++)
        {
            int v = inst.Voices[j];
            if (v < 0) continue;
            _voices[v].Active = false;
            _freeVoices[_freeCount++] = v;
            inst.Voices[j] = -1;
        }
    }

    internal void TrackAttachment(EventInstance inst)
    {
        if (inst.IsAttachedListed) return;
        inst.IsAttachedListed = true;
        _attached.Add(inst);
    }

    /// <summary>Moves attached instances to their transforms; drops dead or freed attachments.</summary>
    public void UpdateAttachments()
    {
        for (int i = _attached.Count - 1; i >= 0; i--)
        {
            var inst = _attached[i];
            if (!inst.IsValid || inst.Attached == null)
            {
                inst.IsAttachedListed = false;
                _attached.RemoveAt(i);
                continue;
            }
            if (!inst.Attached.IsAlive())
            {
                inst.Attached = null;
                inst.IsAttachedListed = false;
                _attached.RemoveAt(i);
                continue;
            }
            inst.Position = inst.Attached.Position;
        }
    }

    // ---- rendering -------------------------------------------------------------------

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / Channels;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            RenderBlock(n);
            var master = Master.Buffer;
            var dst = output.Slice(done * 2, n * 2);
            for (int i = 0; i < dst.Length; i++)
            {
                float s = master[i];
                dst[i] = s > 1f ? 1f : s < -1f ? -1f : s;
            }
            done += n;
        }
        FramesRendered += frames;
    }

    private void RenderBlock(int n)
    {
        foreach (var bus in _busesDeepFirst)
        {
            Array.Clear(bus.Buffer, 0, n * 2);
            bus.DuckTarget = 1f;
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var d = _active[i].Desc!;
            if (d.DuckBus != null && _active[i].State == PlaybackState.Playing && d.DuckGain < d.DuckBus.DuckTarget)
            {
                d.DuckBus.DuckTarget = d.DuckGain;
                d.DuckBus.DuckAttack = d.DuckAttack;
                d.DuckBus.DuckRelease = d.DuckRelease;
            }
        }

        var right = Vector3.Cross(ListenerUp, ListenerForward);
        for (int i = 0; i < _active.Count; i++) MixInstance(_active[i], n, right);

        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var inst = _active[i];
            bool ended = inst.State == PlaybackState.Stopping && inst.FadeGain <= 0f;
            if (!ended && inst.Voices.Length > 0)
            {
                ended = true;
                for (int j = 0; j < inst.Voices.Length; j++)
                    if (inst.Voices[j] >= 0 && !_voices[inst.Voices[j]].Finished) { ended = false; break; }
            }
            if (ended) StopNow(inst);
        }

        float rampStep = n / (BusRampSeconds * SampleRate);
        foreach (var bus in _busesDeepFirst)
        {
            float rate = n / (SampleRate * (bus.DuckTarget < bus.DuckCurrent ? bus.DuckAttack : bus.DuckRelease));
            bus.DuckCurrent = MoveTowards(bus.DuckCurrent, bus.DuckTarget, rate);
            float from = bus.AppliedGain, to = MoveTowards(from, bus.TargetGain, rampStep);
            bus.AppliedGain = to;
            var buf = bus.Buffer;
            float step = (to - from) / n;
            if (from == to)
            {
                if (to != 1f) for (int i = 0; i < n * 2; i++) buf[i] *= to;
            }
            else
            {
                float g = from;
                for (int i = 0; i < n; i++)
                {
                    g += step;
                    buf[2 * i] *= g;
                    buf[2 * i + 1] *= g;
                }
            }
            bus.Feed(n);
            if (bus.Parent != null)
            {
                var pb = bus.Parent.Buffer;
                for (int i = 0; i < n * 2; i++) pb[i] += buf[i];
            }
        }
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        from < to ? Math.Min(to, from + maxStep) : Math.Max(to, from - maxStep);

    private void MixInstance(EventInstance inst, int n, Vector3 right)
    {
        var desc = inst.Desc!;
        float gainL = desc.Volume * inst.Volume, gainR = gainL;
        if (desc.Is3D)
        {
            var d = inst.Position - ListenerPosition;
            float dist = d.Length();
            float att = dist <= desc.MinDistance ? 1f
                : dist >= desc.MaxDistance ? 0f
                : 1f - (dist - desc.MinDistance) / (desc.MaxDistance - desc.MinDistance);
            att *= att;
            float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) : 0f;
            gainL *= att * Math.Min(1f, 1f - pan);
            gainR *= att * Math.Min(1f, 1f + pan);
        }
        if (inst.State == PlaybackState.Stopping) inst.FadeGain = Math.Max(0f, inst.FadeGain - inst.FadeStep * n);
        gainL *= inst.FadeGain;
        gainR *= inst.FadeGain;
        bool leaving = desc.EndParam >= 0 && inst.Params[desc.EndParam] >= 0.5f;
        var buf = desc.Bus.Buffer;
        float selectStep = n / (LayerRampSeconds * SampleRate);
        for (int j = 0; j < desc.Layers.Length; j++)
        {
            int vi = inst.Voices[j];
            if (vi < 0) continue;
            var voice = _voices[vi];
            if (voice.Finished) continue;
            var layer = desc.Layers[j];
            voice.Select = MoveTowards(voice.Select, layer.IsSelected(inst.Params) ? 1f : 0f, selectStep);
            float lg = layer.Volume * voice.Select * (layer.VolumeCurve?.Evaluate(inst.Params) ?? 1f);
            float rate = layer.Pitch * voice.PitchScale * inst.Pitch * (layer.PitchCurve?.Evaluate(inst.Params) ?? 1f);
            voice.Mix(buf, n, gainL * lg, gainR * lg, rate, layer.Loop && !leaving);
        }
    }

    private sealed class LoadedBank
    {
        public LoadedBank(string name) { Name = name; }
        public string Name { get; }
        public List<EventDescription> Events { get; } = new();
        public List<string> Strings { get; } = new();
    }
}

internal sealed class Voice
{
    // Leaving a loop jumps to the tail under a short crossfade, so an end parameter is heard at once.
    private const int JumpFrames = 1440;

    public bool Active;
    public bool Finished;
    public Sound Sound = null!;
    public double Pos;
    public int Delay;
    public float GainL, GainR;
    public bool Fresh;
    public float Select;
    public float PitchScale = 1f;
    private bool _looping;
    private double _oldPos;
    private int _jumpLeft;

    public void Begin(LayerDescription layer, float pitchScale, float select)
    {
        Active = true;
        Finished = false;
        Sound = layer.Sound;
        Pos = 0;
        Delay = layer.DelayFrames;
        Fresh = true;
        Select = select;
        PitchScale = pitchScale;
        _looping = layer.Loop;
        _jumpLeft = 0;
    }

    public void Mix(float[] buf, int n, float toL, float toR, float rate, bool loop)
    {
        var snd = Sound;
        if (_looping && !loop && snd.HasLoopRegion && snd.LoopEnd < snd.Samples.Length && Pos < snd.LoopEnd)
        {
            _oldPos = Pos;
            Pos = snd.LoopEnd;
            _jumpLeft = JumpFrames;
        }
        _looping = loop;
        int start = 0;
        if (Delay > 0)
        {
            if (Delay >= n) { Delay -= n; return; }
            start = Delay;
            Delay = 0;
        }
        if (Fresh) { GainL = toL; GainR = toR; Fresh = false; }
        var s = snd.Samples;
        int len = s.Length;
        bool region = loop && snd.HasLoopRegion;
        double loopStart = region ? snd.LoopStart : 0, loopEnd = region ? snd.LoopEnd : len;
        bool wrap = loop;
        double pos = Pos;
        float gl = GainL, gr = GainR;
        int count = n - start;
        float dl = (toL - gl) / count, dr = (toR - gr) / count;
        for (int i = start; i < n; i++)
        {
            if (wrap && pos >= loopEnd) pos -= loopEnd - loopStart;
            if (pos >= len) { Finished = true; break; }
            float v = Read(s, pos, wrap, loopStart);
            if (_jumpLeft > 0)
            {
                float w = _jumpLeft / (float)JumpFrames;
                v = v * (1f - w) + Read(s, _oldPos, false, 0) * w;
                _oldPos += rate;
                _jumpLeft--;
            }
            gl += dl; gr += dr;
            buf[2 * i] += v * gl;
            buf[2 * i + 1] += v * gr;
            pos += rate;
        }
        Pos = pos;
        GainL = toL;
        GainR = toR;
    }

    private static float Read(float[] s, double pos, bool wrap, double loopStart)
    {
        int len = s.Length;
        int i0 = (int)pos;
        if (i0 >= len) return 0f;
        float fr = (float)(pos - i0);
        float a = s[i0];
        float b = i0 + 1 < len ? s[i0 + 1] : (wrap ? s[(int)loopStart] : 0f);
        return a + (b - a) * fr;
    }
}
