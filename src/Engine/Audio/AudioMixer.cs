using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Audio;

/// <summary>
/// The software mixer: banks by name, the bus tree under "bus:/Master", events, instances and voices.
/// <see cref="Render"/> fills an interleaved stereo float buffer at 48 kHz; the backend streams it to
/// the device, tests read it. Voices sum into their buses, each bus applies its gain (trim, volume, mute,
/// duck) and feeds its parent; the master feeds a look-ahead <see cref="Audio.Limiter"/>, and a last clamp
/// guards the device. 3D events are panned by where they stand relative to the listener (level, a small
/// delay and shading at the far ear). Everything runs on the main thread. Rendering allocates nothing:
/// voices come from a fixed pool and every bus owns its block buffer. README.md beside this file has the
/// whole signal path.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int BlockFrames = 256;
    public const string MasterPath = "bus:/Master";

    private const float BusRampSeconds = 0.02f;
    private const float LayerRampSeconds = 0.05f;
    /// <summary>
    /// A voice cut (an immediate stop, a restart of a playing instance) fades over this many frames (5 ms)
    /// on its own after its instance has let it go: short enough to count as at once, long enough not to click.
    /// </summary>
    public const int DeclickFrames = 240;
    /// <summary>The shortest fade of a voice that a bank unload ends (a declick for events without a fade).</summary>
    public const float UnloadFadeSeconds = 0.05f;
    /// <summary>The far ear hears a source fully to one side this much later (a head's width).</summary>
    public const float MaxInterauralDelaySeconds = 0.00066f;
    /// <summary>The far ear's shading of a source fully to one side: a gentle low-pass at this frequency.</summary>
    public const float FarEarCutoffHz = 5000f;

    private readonly Dictionary<string, Bus> _buses = new(StringComparer.Ordinal);
    private readonly Bus[] _busesDeepFirst;
    private readonly Dictionary<string, LoadedBank> _banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventDescription> _events = new(StringComparer.Ordinal);
    private readonly HashSet<string> _knownPaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedPaths = new(StringComparer.Ordinal);
    private readonly Voice[] _voices;
    private readonly int[] _freeVoices;
    private int _freeCount;
    private readonly int[] _tails;
    private int _tailCount;
    private readonly List<EventInstance> _active = new(256);
    private readonly List<EventInstance> _attached = new(64);
    private readonly Random _rng = new(1234);
    private bool _warnedVoices;

    private static readonly Dictionary<string, (float[], float[]?)> SynthCache = new(StringComparer.Ordinal);

    /// <summary>Forgets every sound synthesised in this process (a test's next bank load goes to the disk cache again).</summary>
    internal static void ForgetSynthesised()
    {
        lock (SynthCache) SynthCache.Clear();
    }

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
        _tails = new int[maxVoices];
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
    /// <summary>Angle off the listener's forward at which a source is fully to one side, in degrees.</summary>
    public float ListenerFullPanDegrees { get; private set; } = 90f;

    /// <summary>The master's limiter (after the master bus, before the final clamp).</summary>
    public Limiter Limiter { get; } = new();

    /// <summary>Records the master output and the buses while set (<c>--record-audio</c>).</summary>
    public MixCapture? Capture { get; set; }

    /// <summary>Called for every instance started (recordings note which sound began when).</summary>
    public Action<EventInstance>? InstanceStarted { get; set; }

    /// <summary>Samples the final clamp changed since the mixer was made (zero when the limiter holds).</summary>
    public long ClampedSamples { get; private set; }

    private Bus AddBus(string path, Bus? parent)
    {
        var bus = new Bus(this, path, parent, BlockFrames);
        _buses[path] = bus;
        return bus;
    }

    public Bus? GetBus(string? path) => path != null && _buses.TryGetValue(path, out var b) ? b : null;

    public void SetListener(Vector3 position, Vector3 forward, Vector3 up, float fullPanDegrees = 90f)
    {
        ListenerPosition = position;
        ListenerFullPanDegrees = float.IsFinite(fullPanDegrees) ? Math.Clamp(fullPanDegrees, 1f, 180f) : 90f;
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
        if (file.Sounds != null) BuildSounds(name, file.Sounds, baseDirectory, sounds);
        if (file.Strings != null)
            foreach (var s in file.Strings) { _knownPaths.Add(s); bank.Strings.Add(s); }
        if (file.Buses != null)
            foreach (var trim in file.Buses)
            {
                var bus = GetBus(trim.Path);
                if (bus == null) { Log.Warning($"Audio: bank \"{name}\" trims unknown bus \"{trim.Path}\""); continue; }
                if (!float.IsFinite(trim.TrimDb) || trim.TrimDb is < -60f or > 12f)
                {
                    Log.Warning($"Audio: bank \"{name}\" trims bus \"{trim.Path}\" by {trim.TrimDb} dB, outside -60 to 12; ignored");
                    continue;
                }
                bus.Trim = MathF.Pow(10f, trim.TrimDb / 20f);
                bank.Trims.Add(bus);
            }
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

    /// <summary>
    /// Unloads a bank: all its instances become invalid at once, and the ones still sounding fade out over
    /// their event's fade (at least <see cref="UnloadFadeSeconds"/>) instead of being cut, so an unload is
    /// never a click. A fade that was already running goes on.
    /// </summary>
    public AudioResult UnloadBank(string name)
    {
        if (!_banks.Remove(name, out var bank)) return AudioResult.BankNotFound;
        int unloadFade = (int)(UnloadFadeSeconds * SampleRate);
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var inst = _active[i];
            if (inst.Desc!.BankName != name) continue;
            inst.Released = true;
            if (!IsHeard(inst.Desc.Bus)) { StopNow(inst); continue; }
            if (inst.State == PlaybackState.Stopping) continue;
            inst.State = PlaybackState.Stopping;
            inst.FadeStep = 1f / Math.Max(inst.Desc.FadeOutFrames, unloadFade);
        }
        // Paths stay known so a later request says "not loaded" rather than "unknown".
        foreach (var desc in bank.Events)
        {
            desc.IsLoaded = false;
            _events.Remove(desc.Path);
        }
        foreach (var bus in bank.Trims) bus.Trim = 1f;
        for (int i = _attached.Count - 1; i >= 0; i--)
            if (!_attached[i].IsValid) { _attached[i].IsAttachedListed = false; _attached.RemoveAt(i); }
        return AudioResult.Ok;
    }

    /// <summary>False when the bus or one above it is silent now (muted or at zero, its ramp done).</summary>
    public static bool IsHeard(Bus bus)
    {
        for (var b = bus; b != null; b = b.Parent)
            if (b.TargetGain == 0f && b.AppliedGain == 0f) return false;
        return true;
    }

    private static Sound? Refuse(string bank, string id, string problem)
    {
        Log.Error($"Audio: sound \"{id}\" of bank \"{bank}\" is refused: {problem}");
        return null;
    }

    /// <summary>
    /// Makes a bank's sounds. What each needs is settled here, in order, with every refusal logged; the
    /// samples themselves (a WAV decoded and resampled, a recipe synthesised or read back from the disk
    /// cache) are made side by side on the thread pool, each on its own, then handed over in order, so the
    /// bank comes out the same as made one by one.
    /// </summary>
    private void BuildSounds(string bank, Dictionary<string, SoundDef> defs, string? baseDirectory, Dictionary<string, Sound> sounds)
    {
        var jobs = new List<SoundJob>(defs.Count);
        foreach (var (id, def) in defs)
        {
            var job = PlanSound(bank, id, def, baseDirectory);
            if (job != null) jobs.Add(job);
        }
        int toMake = 0;
        foreach (var job in jobs) if (job.Make != null) toMake++;
        if (toMake > 1) Parallel.ForEach(jobs, static job => job.Run());
        else foreach (var job in jobs) job.Run();
        foreach (var job in jobs)
        {
            foreach (var line in job.Warnings) Log.Warning(line);
            if (job.Failure is WavLimitException limit) { Refuse(bank, job.Id, $"its WAV file \"{job.Def.Wav}\": {limit.Message}"); continue; }
            if (job.Failure != null) { Log.Warning($"Audio: sound \"{job.Id}\" of bank \"{bank}\" could not be made: {job.Failure.Message}"); continue; }
            var (samples, right) = job.Channels;
            if (job.Key != null)
                lock (SynthCache)
                {
                    if (SynthCache.TryGetValue(job.Key, out var kept)) (samples, right) = kept;
                    else SynthCache[job.Key] = (samples, right);
                }
            else if (job.Def.Gain != 1f)
                for (int i = 0; i < samples.Length; i++) samples[i] *= job.Def.Gain;
            var def = job.Def;
            int ls = -1, le = -1;
            if (def.Loop is { Length: 2 })
            {
                ls = Math.Clamp((int)(def.Loop[0] * SampleRate), 0, samples.Length - 1);
                le = Math.Clamp((int)(def.Loop[1] * SampleRate), ls + 1, samples.Length);
            }
            sounds[job.Id] = new Sound(job.Id, samples, ls, le, right);
        }
    }

    /// <summary>What a sound needs made, or null (logged) when it is refused before anything is made.</summary>
    private static SoundJob? PlanSound(string bank, string id, SoundDef def, string? baseDirectory)
    {
        if (def == null) { Refuse(bank, id, "it is empty"); return null; }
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
                {
                    Refuse(bank, id, $"its WAV file \"{def.Wav}\" is {size} bytes, more than {SoundRecipeBounds.MaxWavBytes}");
                    return null;
                }
                return new SoundJob(id, def, null, job => (WavReader.Read(File.ReadAllBytes(file), SampleRate), null));
            }
            if (SoundRecipeBounds.Problem(def) is string problem) { Refuse(bank, id, problem); return null; }
            string key = bank + "/" + id + "/" + System.Text.Json.JsonSerializer.Serialize(def, AudioJsonContext.Default.SoundDef);
            lock (SynthCache)
                if (SynthCache.TryGetValue(key, out var channels)) return new SoundJob(id, def, key, null) { Channels = channels };
            var disk = DiskCache;
            return new SoundJob(id, def, key, job => disk != null ? Kept(disk, key, def, job.Warnings.Add) : SoundSynth.RenderChannels(def, SampleRate));
        }
        catch (Exception ex)
        {
            Log.Warning($"Audio: sound \"{id}\" of bank \"{bank}\" could not be made: {ex.Message}");
            return null;
        }
    }

    /// <summary>One sound of a bank being made: its samples, or why they could not be, and what to log.</summary>
    private sealed class SoundJob(string id, SoundDef def, string? key, Func<SoundJob, (float[], float[]?)>? make)
    {
        public readonly string Id = id;
        public readonly SoundDef Def = def;
        /// <summary>The synthesis cache's key (null for a WAV sound).</summary>
        public readonly string? Key = key;
        public readonly Func<SoundJob, (float[], float[]?)>? Make = make;
        public (float[], float[]?) Channels;
        public Exception? Failure;
        /// <summary>Lines for the log, written in order on the loading thread (a test hears only its own thread).</summary>
        public readonly List<string> Warnings = new();

        public void Run()
        {
            if (Make == null) return;
            try { Channels = Make(this); }
            catch (Exception ex) { Failure = ex; }
        }
    }

    /// <summary>A sound from the disk cache; a stereo one is kept as its left channel followed by its right.</summary>
    private static (float[], float[]?) Kept(SoundCache disk, string key, SoundDef def, Action<string> warn)
    {
        if (!SoundSynth.IsStereo(def)) return (disk.GetOrMake(key, SampleRate, () => SoundSynth.RenderChannels(def, SampleRate).Left, warn), null);
        var both = disk.GetOrMake(key + "/stereo", SampleRate, () =>
        {
            var (l, r) = SoundSynth.RenderChannels(def, SampleRate);
            return [.. l, .. r!];
        }, warn);
        int n = both.Length / 2;
        return (both[..n], both[n..]);
    }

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
        FreeVoices(inst, declick: true);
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
        InstanceStarted?.Invoke(inst);
        if (inst.ActiveIndex < 0)
        {
            inst.ActiveIndex = _active.Count;
            _active.Add(inst);
        }
        return AudioResult.Ok;
    }

    /// <summary>
    /// Stops with the event's fade, or at once. A fade from a bus that is silent now (muted, as the pause
    /// mutes the run's effects) would be heard only if the bus came back mid-fade, so it ends at once.
    /// </summary>
    internal void StopInstance(EventInstance inst, StopMode mode)
    {
        if (inst.State == PlaybackState.Stopped) return;
        int fade = inst.Desc!.FadeOutFrames;
        if (!IsHeard(inst.Desc.Bus)) { StopNow(inst); return; }
        if (mode == StopMode.Immediate || fade <= 0) { StopNow(inst, declick: true); return; }
        if (inst.State == PlaybackState.Stopping) return;
        inst.State = PlaybackState.Stopping;
        inst.FadeStep = 1f / fade;
    }

    private void StopNow(EventInstance inst, bool declick = false)
    {
        FreeVoices(inst, declick);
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

    /// <summary>Lets go of the instance's voices; with <paramref name="declick"/> one still sounding fades out by itself first.</summary>
    private void FreeVoices(EventInstance inst, bool declick = false)
    {
        for (int j = 0; j < inst.Voices.Length; j++)
        {
            int v = inst.Voices[j];
            if (v < 0) continue;
            inst.Voices[j] = -1;
            if (declick && _voices[v].BeginTail()) { _tails[_tailCount++] = v; continue; }
            _voices[v].Active = false;
            _freeVoices[_freeCount++] = v;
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
            var dst = output.Slice(done * 2, n * 2);
            Master.Buffer.AsSpan(0, n * 2).CopyTo(dst);
            Limiter.Process(dst);
            Capture?.Master(dst);
            for (int i = 0; i < dst.Length; i++)
            {
                float s = dst[i];
                if (s > 1f) { dst[i] = 1f; ClampedSamples++; }
                else if (s < -1f) { dst[i] = -1f; ClampedSamples++; }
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
        for (int i = _tailCount - 1; i >= 0; i--)
        {
            int v = _tails[i];
            if (_voices[v].MixTail(n)) continue;
            _voices[v].Active = false;
            _freeVoices[_freeCount++] = v;
            _tails[i] = _tails[--_tailCount];
        }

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
            Capture?.Bus(bus, buf.AsSpan(0, n * 2));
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
        float gain = desc.Volume * inst.Volume;
        var place = VoicePlacement.Centre;
        if (desc.Is3D)
        {
            var d = inst.Position - ListenerPosition;
            float dist = d.Length();
            float att = dist <= desc.MinDistance ? 1f
                : dist >= desc.MaxDistance ? 0f
                : 1f - (dist - desc.MinDistance) / (desc.MaxDistance - desc.MinDistance);
            gain *= att * att;
            place = Place(d, dist, right);
        }
        if (inst.State == PlaybackState.Stopping) inst.FadeGain = Math.Max(0f, inst.FadeGain - inst.FadeStep * n);
        gain *= inst.FadeGain;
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
            float lg = gain * layer.Volume * voice.Select * (layer.VolumeCurve?.Evaluate(inst.Params) ?? 1f);
            float rate = layer.Pitch * voice.PitchScale * inst.Pitch * (layer.PitchCurve?.Evaluate(inst.Params) ?? 1f);
            voice.Mix(buf, n, place.WithGain(lg), rate, layer.Loop && !leaving);
        }
    }

    /// <summary>
    /// Where a source is heard: its angle off the listener's forward (in front and behind alike) pans it,
    /// fully to one side at <see cref="ListenerFullPanDegrees"/>;
    /// the far ear hears it up to <see cref="MaxInterauralDelaySeconds"/> later and a little duller. Level
    /// alone would leave the two channels perfectly correlated, which a player hears as mono.
    /// </summary>
    private VoicePlacement Place(Vector3 d, float dist, Vector3 right)
    {
        if (dist <= 1e-4f) return VoicePlacement.Centre;
        float x = Vector3.Dot(d, right), z = MathF.Abs(Vector3.Dot(d, ListenerForward));
        float azimuth = MathF.Atan2(x, z) * (180f / MathF.PI);
        float pan = Math.Clamp(azimuth / ListenerFullPanDegrees, -1f, 1f);
        // The near ear stays at unity and the far one falls away (a sine law): a sound off to one side is
        // never louder than in front, so panning adds no peaks to the mix.
        float angle = (pan + 1f) * MathF.PI / 4f;
        float gl = Math.Min(1f, MathF.Cos(angle) * MathF.Sqrt(2f)), gr = Math.Min(1f, MathF.Sin(angle) * MathF.Sqrt(2f));
        float side = MathF.Abs(pan);
        float delay = side * MaxInterauralDelaySeconds * SampleRate;
        // One-pole coefficient: 1 passes everything; the far ear closes toward the cutoff with the pan.
        float cutoff = 20000f + (FarEarCutoffHz - 20000f) * side;
        float shade = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        return pan >= 0f
            ? new VoicePlacement(gl, gr, delay, 0f, shade, 1f)
            : new VoicePlacement(gl, gr, 0f, delay, 1f, shade);
    }

    private sealed class LoadedBank
    {
        public LoadedBank(string name) { Name = name; }
        public string Name { get; }
        public List<EventDescription> Events { get; } = new();
        public List<string> Strings { get; } = new();
        public List<Bus> Trims { get; } = new();
    }
}

/// <summary>How a voice is heard in each ear: gain, delay in frames and a one-pole shading (1 = none).</summary>
internal readonly struct VoicePlacement(float gainL, float gainR, float delayL, float delayR, float shadeL, float shadeR)
{
    public static readonly VoicePlacement Centre = new(1f, 1f, 0f, 0f, 1f, 1f);
    public readonly float GainL = gainL, GainR = gainR, DelayL = delayL, DelayR = delayR, ShadeL = shadeL, ShadeR = shadeR;
    public bool IsPlain => DelayL == 0f && DelayR == 0f && ShadeL >= 1f && ShadeR >= 1f;
    public VoicePlacement WithGain(float g) => new(GainL * g, GainR * g, DelayL, DelayR, ShadeL, ShadeR);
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
    public bool Fresh;
    public float Select;
    public float PitchScale = 1f;
    private float _gainL, _gainR, _delayL, _delayR, _shadeL = 1f, _shadeR = 1f, _lowL, _lowR;
    private bool _looping;
    private bool _wrapped;
    // What the voice last mixed into, kept so a cut voice can fade by itself (a tail).
    private float[]? _buffer;
    private float _rate = 1f, _tailL, _tailR;
    private bool _loop;
    private int _tailLeft;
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
        _wrapped = false;
        _jumpLeft = 0;
        _lowL = _lowR = 0f;
        _buffer = null;
        _gainL = _gainR = 0f;
    }

    /// <summary>Starts fading out by itself; false when there is nothing to fade (not begun, over, or silent).</summary>
    public bool BeginTail()
    {
        if (_buffer == null || Fresh || Finished || Delay > 0 || (_gainL == 0f && _gainR == 0f)) return false;
        _tailL = _gainL;
        _tailR = _gainR;
        _tailLeft = AudioMixer.DeclickFrames;
        return true;
    }

    /// <summary>Mixes the next frames of a tail; false once it has faded out.</summary>
    public bool MixTail(int n)
    {
        int left = Math.Max(0, _tailLeft - n);
        float f = left / (float)AudioMixer.DeclickFrames;
        Mix(_buffer!, n, new VoicePlacement(_tailL * f, _tailR * f, _delayL, _delayR, _shadeL, _shadeR), _rate, _loop);
        _tailLeft = left;
        return left > 0 && !Finished;
    }

    public void Mix(float[] buf, int n, in VoicePlacement to, float rate, bool loop)
    {
        _buffer = buf;
        _rate = rate;
        _loop = loop;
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
        if (Fresh)
        {
            _gainL = to.GainL; _gainR = to.GainR;
            _delayL = to.DelayL; _delayR = to.DelayR;
            _shadeL = to.ShadeL; _shadeR = to.ShadeR;
            Fresh = false;
        }
        int count = n - start;
        // Everything ramps across the block, so a moving source neither clicks nor zips.
        float gl = _gainL, gr = _gainR, dgl = (to.GainL - gl) / count, dgr = (to.GainR - gr) / count;
        if (to.IsPlain && _delayL == 0f && _delayR == 0f && _shadeL >= 1f && _shadeR >= 1f)
            MixPlain(buf, start, n, gl, gr, dgl, dgr, rate, loop);
        else
            MixPlaced(buf, start, n, to, gl, gr, dgl, dgr, rate, loop);
        _gainL = to.GainL; _gainR = to.GainR;
        _delayL = to.DelayL; _delayR = to.DelayR;
        _shadeL = to.ShadeL; _shadeR = to.ShadeR;
    }

    private void MixPlain(float[] buf, int start, int n, float gl, float gr, float dgl, float dgr, float rate, bool loop)
    {
        var snd = Sound;
        var s = snd.Samples;
        var sr = snd.Right;
        int len = s.Length;
        bool region = loop && snd.HasLoopRegion;
        double loopStart = region ? snd.LoopStart : 0, loopEnd = region ? snd.LoopEnd : len;
        double pos = Pos;
        for (int i = start; i < n; i++)
        {
            if (loop && pos >= loopEnd) { pos -= loopEnd - loopStart; _wrapped = true; }
            if (pos >= len) { Finished = true; break; }
            float vl = Read(s, pos, loop, loopStart, loopEnd);
            float vr = sr == null ? vl : Read(sr, pos, loop, loopStart, loopEnd);
            if (_jumpLeft > 0)
            {
                float w = _jumpLeft / (float)JumpFrames;
                vl = vl * (1f - w) + Read(s, _oldPos, false, 0, len) * w;
                vr = sr == null ? vl : vr * (1f - w) + Read(sr, _oldPos, false, 0, len) * w;
                _oldPos += rate;
                _jumpLeft--;
            }
            gl += dgl; gr += dgr;
            buf[2 * i] += vl * gl;
            buf[2 * i + 1] += vr * gr;
            pos += rate;
            _lowL = vl; _lowR = vr;
        }
        Pos = pos;
    }

    private void MixPlaced(float[] buf, int start, int n, in VoicePlacement to, float gl, float gr, float dgl, float dgr, float rate, bool loop)
    {
        var snd = Sound;
        var s = snd.Samples;
        var sr = snd.Right ?? s;
        int len = s.Length;
        bool region = loop && snd.HasLoopRegion;
        double loopStart = region ? snd.LoopStart : 0, loopEnd = region ? snd.LoopEnd : len;
        int count = n - start;
        float dl = _delayL, dr = _delayR, ddl = (to.DelayL - dl) / count, ddr = (to.DelayR - dr) / count;
        float al = _shadeL, ar = _shadeR, dal = (to.ShadeL - al) / count, dar = (to.ShadeR - ar) / count;
        double pos = Pos;
        for (int i = start; i < n; i++)
        {
            if (loop && pos >= loopEnd) { pos -= loopEnd - loopStart; _wrapped = true; }
            if (pos >= len) { Finished = true; break; }
            dl += ddl; dr += ddr; al += dal; ar += dar;
            float vl = ReadDelayed(s, pos, dl * rate, loop, loopStart, loopEnd);
            float vr = ReadDelayed(sr, pos, dr * rate, loop, loopStart, loopEnd);
            if (_jumpLeft > 0)
            {
                float w = _jumpLeft / (float)JumpFrames;
                vl = vl * (1f - w) + ReadDelayed(s, _oldPos, dl * rate, false, 0, len) * w;
                vr = vr * (1f - w) + ReadDelayed(sr, _oldPos, dr * rate, false, 0, len) * w;
                _oldPos += rate;
                _jumpLeft--;
            }
            _lowL += al * (vl - _lowL);
            _lowR += ar * (vr - _lowR);
            gl += dgl; gr += dgr;
            buf[2 * i] += _lowL * gl;
            buf[2 * i + 1] += _lowR * gr;
            pos += rate;
        }
        Pos = pos;
    }

    /// <summary>The sample an ear hears <paramref name="back"/> frames of the sound behind the voice.</summary>
    private float ReadDelayed(float[] s, double pos, double back, bool loop, double loopStart, double loopEnd)
    {
        double p = pos - back;
        if (p < loopStart && loop && _wrapped) p += loopEnd - loopStart;
        if (p < 0) return 0f;
        return Read(s, p, loop, loopStart, loopEnd);
    }

    /// <summary>
    /// The sound at a fractional position. While looping, the last sample of the loop interpolates toward
    /// the loop's first, not toward the tail after it: at any pitch but 1 the wrap would otherwise click.
    /// </summary>
    private static float Read(float[] s, double pos, bool wrap, double loopStart, double loopEnd)
    {
        int len = s.Length;
        int i0 = (int)pos;
        if (i0 >= len) return 0f;
        float fr = (float)(pos - i0);
        float a = s[i0];
        int next = i0 + 1;
        float b = wrap && next >= (int)loopEnd ? s[(int)loopStart] : next < len ? s[next] : 0f;
        return a + (b - a) * fr;
    }
}
