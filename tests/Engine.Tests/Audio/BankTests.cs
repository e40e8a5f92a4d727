/*
 * Covers the life of a sound bank and the components that play its events. BankTests loads banks
 * from text or from a file, then checks result codes, handles, logged messages and the rendered
 * spectrum, with Bank and Wav16 making the input. ComponentTests runs an emitter and a listener
 * inside a HeadlessHost, whose steps carry object positions and destruction over to the mixer. Log
 * sinks are shared by the process, so tests that add one take it off in a finally block.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Hosting;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

public class BankTests
{
    /// <summary>
    /// One looping sound and one event that plays it. A whole number of hertz over the 1 s loop
    /// gives whole periods, so the loop point adds no step of its own that MaxBend would pick up.
    /// </summary>
    private static string Bank(string path, float freq) => $$"""
        { "sounds": { "s": { "duration": 1, "loop": [0, 1], "parts": [ { "freq": {{freq}}, "amp": 0.5 } ] } },
          "events": [ { "path": "{{path}}", "layers": [ { "sound": "s", "loop": true } ] } ] }
        """;

    [Fact]
    public void Loading_StopsNothing_Unloading_InvalidatesThatBanksInstances_AndFadesThemOut()
    {
        var m = new AudioMixer();
        m.LoadBank("Meta", Bank("event:/Meta/Loop", 750));
        var meta = m.CreateInstance("event:/Meta/Loop");
        meta.Start();
        Render(m, 0.1f);

        Assert.Equal(AudioResult.Ok, m.LoadBank("Game", Bank("event:/Game/Loop", 3000)));
        Assert.Equal(PlaybackState.Playing, meta.PlaybackState);
        var game = m.CreateInstance("event:/Game/Loop");
        game.Start();

        Assert.Equal(AudioResult.Ok, m.UnloadBank("Meta"));
        // The handle dies at the unload although its sound goes on fading, so a caller can no
        // longer restart or steer it.
        Assert.False(meta.IsValid);
        Assert.True(game.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, meta.Start());
        var tap = m.Master.AddFftTap();
        // The unloaded loop fades over its event's fade (0.25 s) rather than stopping dead: a cut is a click.
        Settle(m);
        var fading = Render(m, 0.05f);
        Assert.True(tap.GetSpectrum()[Bin(750)] > 0.1f, $"still fading: {tap.GetSpectrum()[Bin(750)]}");
        // The 3 kHz loop bends by 0.5 * (2π * 3000 / 48000)² = 0.077 and the 750 Hz one by about
        // 0.005, so 0.15 leaves room for both, while a cut near the crest would bend by up to 0.5.
        Assert.True(MaxBend(fading) < 0.15f, $"the fade has no step: {MaxBend(fading)}");
        // Together with the 0.05 s above and the settling, this passes the end of the 0.25 s fade,
        // so the 750 Hz bin must be empty while the other bank's 3 kHz goes on.
        Render(m, 0.25f);
        Assert.True(tap.GetSpectrum()[Bin(750)] < 0.001f);
        Assert.True(tap.GetSpectrum()[Bin(3000)] > 0.4f);
        Assert.Equal(1, m.ActiveInstanceCount);
        Assert.False(m.CreateInstance("event:/Meta/Loop").IsValid);
        Assert.Equal(AudioResult.BankNotFound, m.UnloadBank("Meta"));

        // Unloading frees the name, so the same bank loads again; a second load under a name still
        // in use is refused.
        Assert.Equal(AudioResult.Ok, m.LoadBank("Meta", Bank("event:/Meta/Loop", 750)));
        Assert.True(m.CreateInstance("event:/Meta/Loop").IsValid);
        Assert.Equal(AudioResult.BankAlreadyLoaded, m.LoadBank("Meta", Bank("event:/Meta/Loop", 750)));
    }

    /// <summary>
    /// The largest second difference of either channel: a step shows as a bend as large as the step, while
    /// the 3 kHz loop of these banks bends by at most 0.08.
    /// </summary>
    private static float MaxBend(float[] stereo)
    {
        // Samples of the two channels alternate, so i, i - 2 and i - 4 are three successive
        // samples of one channel, and 4 is the first index with two before it.
        float bend = 0;
        for (int i = 4; i < stereo.Length; i++) bend = Math.Max(bend, Math.Abs(stereo[i] - 2 * stereo[i - 2] + stereo[i - 4]));
        return bend;
    }

    [Fact]
    public void PathOfAnUnloadedBank_IsLoggedAsNotLoaded()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var m = new AudioMixer();
            // This bank lists the path as a string but defines no event for it, which lets the
            // mixer name the path in its warning.
            m.LoadBank("Strings", """{ "strings": [ "event:/Banks/Later" ] }""");
            Assert.False(m.CreateInstance("event:/Banks/Later").IsValid);
            Assert.True(sink.Contains("\"event:/Banks/Later\" is not loaded", LogLevel.Warning));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void MalformedBank_IsRefusedWithAnError()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var m = new AudioMixer();
            // Bad JSON comes back as a result code rather than an exception, and the name is not
            // left marked as loaded.
            Assert.Equal(AudioResult.FormatError, m.LoadBank("Broken", "{ not json"));
            Assert.False(m.IsBankLoaded("Broken"));
            Assert.True(sink.Contains("bank \"Broken\" could not be read", LogLevel.Error));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void WavSound_IsDecodedAndResampled_AndMayNotLeaveTheBankFolder()
    {
        var dir = Directory.CreateTempSubdirectory("hm-audio-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "tone.wav"), Wav16(24000, 1500f, 0.5f, 0.5f));
            // This file really exists one level above the bank's folder, so the empty event below
            // comes from refusing the path and not from a missing file.
            File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(dir)!, "outside-hm.wav"), Wav16(24000, 1500f, 0.5f, 0.5f));
            File.WriteAllText(Path.Combine(dir, "Wav.json"), """
                { "sounds": { "t": { "wav": "tone.wav" }, "x": { "wav": "../outside-hm.wav" } },
                  "events": [ { "path": "event:/Wav/Tone", "layers": [ { "sound": "t" } ] },
                              { "path": "event:/Wav/Outside", "layers": [ { "sound": "x" } ] } ] }
                """);
            var m = new AudioMixer();
            Assert.Equal(AudioResult.Ok, m.LoadBankFile(Path.Combine(dir, "Wav.json")));
            Assert.True(m.IsBankLoaded("Wav"));
            // 12000 samples at 24 kHz last 500 ms. Taken as 48 kHz without resampling they would
            // last 250 ms and sound at 3000 Hz, which the spectrum check below would also catch.
            Assert.Equal(500, m.GetEventLengthMs("event:/Wav/Tone"));
            // The refused sound costs the event its layer, yet the event itself and the rest of
            // the bank still load.
            Assert.Equal(0, m.GetEvent("event:/Wav/Outside")!.LayerCount);
            var tap = m.Master.AddFftTap();
            m.PlayOneShot("event:/Wav/Tone");
            Render(m, 0.2f);
            Assert.Equal(0.5f, tap.GetSpectrum()[Bin(1500)], 1);
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(Path.Combine(Path.GetDirectoryName(dir)!, "outside-hm.wav"));
        }
    }

    private static byte[] Wav16(int rate, float freq, float amp, float seconds)
    {
        int n = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own eight leading bytes: 36 bytes of remaining header plus
        // two for each sample.
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        // Full scale is 32767, so an amplitude of 0.5 peaks near 16383 and decodes to about 0.5.
        for (int i = 0; i < n; i++) w.Write((short)(Math.Sin(2 * Math.PI * freq * i / rate) * amp * 32767));
        w.Flush();
        return ms.ToArray();
    }
}

public class ComponentTests
{
    [Fact]
    public void Emitter_FollowsItsObject_AndStopsWhenDestroyed()
    {
        using var host = new HeadlessHost();
        var sys = AudioSystem.Require();
        // Keeps host.Step from moving sound time, so the fade below advances when the test
        // renders.
        sys.PumpWhenSilent = false;
        sys.Mixer.LoadBank("Test", TestBank);
        var go = GameObject.Create("engine", null);
        go.Transform.Position = new Vector3(4, 0, 0);
        var emitter = go.AddComponent<AudioEmitter>();
        emitter.EventPath = "event:/Test/Spatial";
        emitter.Play();
        Assert.True(emitter.IsPlaying);
        go.Transform.Position = new Vector3(-6, 1, 0);
        // The emitter hands its position on during a step, so the move made after Play reaches the
        // instance here.
        host.Step();
        Assert.Equal(new Vector3(-6, 1, 0), emitter.Instance!.Position);
        // Held separately, as the fading instance has to be watched after its emitter is gone.
        var inst = emitter.Instance;
        GameObject.Destroy(go);
        host.Step();
        Assert.Equal(PlaybackState.Stopping, inst.PlaybackState);
        // Longer than the 0.25 s fade of an event that sets no fadeOut, so the instance has ended
        // and its handle is dead.
        Render(sys.Mixer, 0.5f);
        Assert.False(inst.IsValid);
    }

    [Fact]
    public void Emitter_NewEventPath_TakesEffectAtTheNextPlay_AndDisableStopsIt()
    {
        using var host = new HeadlessHost();
        var sys = AudioSystem.Require();
        sys.PumpWhenSilent = false;
        sys.Mixer.LoadBank("Test", TestBank);
        var emitter = GameObject.Create("shield", null).AddComponent<AudioEmitter>();
        emitter.EventPath = "event:/Test/Ui";
        emitter.Play();
        var first = emitter.Instance!;
        emitter.EventPath = "event:/Test/Music";
        Assert.Same(first, emitter.Instance);
        emitter.Play();
        Assert.Equal("event:/Test/Music", emitter.Instance!.Path);
        // The tone ends by itself, so a new Play leaves it alone. The Music loop further down
        // would go on for ever, so replacing it makes it fade out.
        Assert.True(first.IsPlaying, "an earlier one-shot plays out");
        var loop = emitter.Instance;
        emitter.EventPath = "event:/Test/Ui";
        emitter.Play();
        Assert.Equal(PlaybackState.Stopping, loop.PlaybackState);
        emitter.EventPath = "event:/Test/Music";
        emitter.Play();
        // Without a fade, disabling the object must end the sound at once, with no step or render
        // in between.
        emitter.AllowFadeOut = false;
        emitter.GameObject.SetActive(false);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Listener_PlacesTheEars_AndHeadlessFramesKeepSoundTimeMoving()
    {
        using var host = new HeadlessHost();
        var sys = AudioSystem.Require();
        sys.Mixer.LoadBank("Test", TestBank);
        var ears = GameObject.Create("camera", null);
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(1, 2, 3);
        sys.Mixer.PlayOneShot("event:/Test/Ui");
        // Pumping is left on here, so three steps of 0.1 s render 0.3 s, or 14400 frames, with two
        // frames allowed for rounding.
        host.StepFrames(3, 0.1f);
        Assert.Equal(new Vector3(1, 2, 3), sys.Mixer.ListenerPosition);
        Assert.Equal(0.3 * AudioMixer.SampleRate, sys.Mixer.FramesRendered, 2.0);
        host.StepFrames(3, 0.1f);
        // After 0.6 s in total the 0.5 s tone has run out, and its instance must have been
        // released without a call to stop it.
        Assert.Equal(0, sys.Mixer.ActiveInstanceCount);
    }
}
