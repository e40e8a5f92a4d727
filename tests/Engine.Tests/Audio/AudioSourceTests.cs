/*
 * Plays a synthesised clip through an AudioSource and measures what the mixer puts out. The
 * constructor builds a fresh host, mixer and speaker for a test and turns off the system's own
 * pumping, so sound time moves when a test renders. Tests then alter the source or its bus, call
 * Play, render past the start and compare the level with ToneRms. Dispose shuts the host down
 * afterwards.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Hosting;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>An object's audio source playing a clip through the world's mixer, rendered and measured.</summary>
public sealed class AudioSourceTests : IDisposable
{
    // A quarter second of a 0.5-amplitude 1500 Hz sine: a whole number of periods, so it loops cleanly.
    private const float ClipSeconds = 0.25f;
    /// <summary>
    /// The RMS of a sine is its amplitude over √2: 0.5 / 1.41421 = 0.35355.
    /// </summary>
    private const float ToneRms = 0.35355f;

    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer;
    private readonly AudioSource _source;
    private static readonly AudioClip Tone = MakeTone("tone", 0.5f);

    public AudioSourceTests()
    {
        var audio = AudioSystem.Require();
        audio.PumpWhenSilent = false; // the tests render the mix themselves
        _mixer = audio.Mixer;
        _source = new GameObject("Speaker").AddComponent<AudioSource>();
        _source.Clip = Tone;
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip MakeTone(string name, float amplitude)
    {
        // 0.25 s is 12000 samples, and 1500 Hz repeats after 32 of them, so the clip holds exactly
        // 375 periods and its end meets its start.
        var samples = new float[(int)(ClipSeconds * Sr)];
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2f * MathF.PI * UiFreq * i / Sr);
        return new AudioClip(name, samples);
    }

    [Fact]
    public void OnceThrough_PlaysTheClipToItsEnd_ThenIsSilent()
    {
        _source.Play();
        Assert.True(_source.IsPlaying);
        Settle(_mixer);
        Assert.Equal(ToneRms, Rms(Render(_mixer, 0.2f)), 3);
        // With the 0.2 s just measured this makes at least 0.3 s, past the end of the 0.25 s clip.
        Render(_mixer, 0.1f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, Peak(Render(_mixer, 0.2f)));
    }

    [Fact]
    public void Looping_KeepsSoundingPastTheClip_UntilStopped()
    {
        _source.Loop = true;
        _source.Play();
        // Four clip lengths, so the source must have wrapped round to be heard still.
        Render(_mixer, 1.0f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(ToneRms, Rms(Render(_mixer, 0.2f)), 2);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        // IsPlaying turns false at the call, but the limiter's look-ahead and the declick still
        // hold sound that has to drain before silence can be measured.
        Settle(_mixer);
        Assert.Equal(0f, Peak(Render(_mixer, 0.1f)));
    }

    public static TheoryData<string, float, bool, float> Routing => new()
    {
        // bus, its volume, muted, level heard (of the clip's own)
        { "bus:/Master/SFX", 0.5f, false, 0.5f },
        { "bus:/Master/SFX", 1f, true, 0f },
        { "bus:/Master/Music", 0.25f, false, 0.25f },
        { "bus:/Master/NoSuchBus", 1f, false, 1f },   // unknown: the master bus, with a warning
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void Bus_VolumesAndMutesReachTheSource(string busPath, float volume, bool mute, float level)
    {
        var bus = _mixer.GetBus(busPath);
        // GetBus finds nothing for the unknown path, so that case leaves the buses as they are and
        // expects full level.
        if (bus != null) { bus.Volume = volume; bus.Mute = mute; }
        _source.BusPath = busPath;
        _source.Loop = true;
        _source.Play();
        Render(_mixer, 0.1f);
        Assert.Equal(level * ToneRms, Rms(Render(_mixer, 0.2f)), 3);
        Assert.Equal(AudioResult.Ok, _mixer.StopAll(_mixer.Master, StopMode.Immediate));
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void ClipLoopAndVolume_TakeEffectAtTheNextPlay_AndDisablingStops()
    {
        _source.Loop = true;
        _source.Play();
        Render(_mixer, 0.1f);
        _source.Clip = MakeTone("quiet", 0.25f);
        _source.Loop = false;
        // The old clip still sounds at full level: the new clip and Loop wait for Play.
        Assert.Equal(ToneRms, Rms(Render(_mixer, 0.1f)), 3);
        _source.Volume = 0.5f;
        _source.Play();
        Settle(_mixer);
        // Half the volume on a clip of half the amplitude: 0.5 * 0.25 is a peak of 0.125, a
        // quarter of the tone's 0.5.
        Assert.Equal(0.25f * ToneRms, Rms(Render(_mixer, 0.2f)), 3);
        Render(_mixer, 0.1f);
        Assert.False(_source.IsPlaying);

        _source.Play();
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        // Nothing is rendered after the object is disabled, so its voice must go at once, without
        // a fade.
        Assert.Equal(0, _mixer.ActiveInstanceCount);
    }

    [Fact]
    public void WavBytes_MakeAClip_AndAnythingElseIsRefused()
    {
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        // Four mono samples at the mixer's own rate need no resampling, so the clip must hold four
        // as well.
        short[] pcm = { 0, 16384, 0, -16384 };
        w.Write("RIFF"u8.ToArray()); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Sr); w.Write(Sr * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(pcm.Length * 2);
        foreach (var s in pcm) w.Write(s);
        var clip = AudioClip.FromWav("blip", wav.ToArray());
        Assert.Equal(4, clip.SampleCount);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", new byte[] { 1, 2, 3 }));
    }
}
