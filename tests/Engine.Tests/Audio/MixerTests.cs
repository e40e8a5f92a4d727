/*
 * Drives the mixer offline and measures what it renders: bus volumes and mutes, the life of event
 * instances, and how parameters, position and ducking shape a sound. A test builds its own mixer
 * from the fixture's test bank, starts events, calls Render for a span of seconds and checks the
 * returned interleaved stereo samples by RMS, peak or FFT bin. Playback advances with the rendered
 * time, so the sequence of renders is part of each test: often a short one lets a change settle
 * and the next is measured. The log is shared beyond one mixer, so the test that listens to it
 * removes its sink again.
 */
using HorizonMiner.Engine.Audio;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

public class BusTests
{
    // A 0.5-amplitude sine has an RMS of 0.5 / sqrt 2.
    private const float ToneRms = 0.35355f;

    /// <summary>
    /// The factors run down the bus path: 0.5 x 0.5 x 0.5 gives 0.125, so an RMS of about 0.044. A
    /// mute counts as a factor of 0 whatever the volume beside it, which is why the last row keeps
    /// SFX at 0.8 and still expects silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 1f, 1f, false, false, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, false, false, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, false, false, 0.125f)]
    [InlineData(1f, 1f, 1f, true, false, 0f)]
    [InlineData(1f, 0.8f, 1f, false, true, 0f)]
    public void GameSound_Level_IsTheProductOfVolumesAndMutesAboveIt(float master, float sfx, float game, bool muteMaster, bool muteSfx, float expected)
    {
        var m = Mixer();
        m.Master.Volume = master;
        m.Master.Mute = muteMaster;
        m.GetBus("bus:/Master/SFX")!.Volume = sfx;
        m.GetBus("bus:/Master/SFX")!.Mute = muteSfx;
        m.GetBus("bus:/Master/SFX/SFXGame")!.Volume = game;
        m.CreateInstance("event:/Test/Game").Start();
        Render(m, 0.1f); // let the ramps settle
        Assert.Equal(expected * ToneRms, Rms(Render(m, 0.2f)), 3);
        // The effective volume takes in the mutes above the bus too, so the two muted rows expect
        // 0 here although the bus itself is at 1.
        Assert.Equal(expected, m.GetBus("bus:/Master/SFX/SFXGame")!.EffectiveVolume, 4);
    }

    [Fact]
    public void MutingGameEffects_LeavesInterfaceSounds()
    {
        var m = Mixer();
        // The tap sits on the master, where both sounds meet, so one spectrum shows which of them
        // got through.
        var tap = m.Master.AddFftTap();
        m.GetBus("bus:/Master/SFX/SFXGame")!.Mute = true;
        m.CreateInstance("event:/Test/Game").Start();
        m.CreateInstance("event:/Test/Sine").Start();
        Render(m, 0.2f);
        var spectrum = tap.GetSpectrum();
        Assert.True(spectrum[Bin(UiFreq)] > 0.9f, $"ui bin {spectrum[Bin(UiFreq)]}");
        Assert.True(spectrum[Bin(GameFreq)] < 0.001f, $"game bin {spectrum[Bin(GameFreq)]}");
    }

    [Fact]
    public void VolumeChange_Ramps_InsteadOfJumping()
    {
        var m = Mixer();
        m.CreateInstance("event:/Test/Sine").Start();
        Render(m, 0.6f);
        m.Master.Volume = 0f;
        // Only 5 ms, to catch the ramp on its way down. A gain that jumped to 0 would leave this
        // block almost silent, while 50 ms later the output must be exactly 0.
        var block = Render(m, 0.005f);
        Assert.True(Peak(block) > 0.3f, "the first milliseconds after a cut still carry sound");
        Render(m, 0.05f);
        Assert.Equal(0f, Peak(Render(m, 0.05f)));
    }

    [Fact]
    public void UnknownBusPath_IsNull_AndStopAllOnItReportsIt()
    {
        var m = Mixer();
        Assert.Null(m.GetBus("bus:/Master/Nope"));
        Assert.Equal(AudioResult.BusNotFound, m.StopAll("bus:/Master/Nope", StopMode.Immediate));
    }
}

public class StopAndInstanceTests
{
    /// <summary>
    /// Both modes must end in exact silence with the instances stopped; they differ in the first 10
    /// ms after the stop, where a fade is still loud and an immediate stop is not.
    /// </summary>
    [Theory]
    [InlineData(StopMode.AllowFadeOut)]
    [InlineData(StopMode.Immediate)]
    public void StopAll_OnMaster_EndsInSilence(StopMode mode)
    {
        var m = Mixer();
        var a = m.CreateInstance("event:/Test/Game");
        var b = m.CreateInstance("event:/Test/Music");
        a.Start(); b.Start();
        Render(m, 0.1f);
        Assert.Equal(AudioResult.Ok, m.Master.StopAllEvents(mode));
        // An immediate stop also dies away over a few milliseconds instead of cutting, so exact
        // zero can be asked for only after this wait.
        Settle(m);
        var first = Render(m, 0.01f);
        if (mode == StopMode.Immediate) Assert.Equal(0f, Peak(first));
        else Assert.True(Peak(first) > 0.2f, "a fading stop starts from the current level");
        Render(m, 0.3f);
        Assert.Equal(0f, Peak(Render(m, 0.1f)));
        Assert.Equal(PlaybackState.Stopped, a.PlaybackState);
        Assert.Equal(PlaybackState.Stopped, b.PlaybackState);
        // A stop ends the sound but keeps the handle, so the instance could be started again; it
        // takes Release to give it up.
        Assert.True(a.IsValid && b.IsValid, "stopping does not free");
    }

    [Fact]
    public void StopAll_OnABus_LeavesOtherBusesPlaying()
    {
        var m = Mixer();
        var game = m.CreateInstance("event:/Test/Game");
        var music = m.CreateInstance("event:/Test/Music");
        game.Start(); music.Start();
        // Nothing is rendered between the starts, this stop and the checks, so the playback states
        // must change with the calls themselves and not with the next block.
        m.StopAll("bus:/Master/SFX", StopMode.Immediate);
        Assert.Equal(PlaybackState.Stopped, game.PlaybackState);
        Assert.Equal(PlaybackState.Playing, music.PlaybackState);
    }

    [Fact]
    public void Start_WhilePlaying_RestartsFromTheBeginning()
    {
        var m = Mixer();
        var ui = m.CreateInstance("event:/Test/Ui"); // 0.5 s
        ui.Start();
        Render(m, 0.4f);
        ui.Start();
        // 0.7 s after the first start but 0.3 s after the second: without a restart the 0.5 s
        // sound would be over. The next 0.25 s brings the second pass to 0.55 s, past its end.
        Render(m, 0.3f);
        Assert.Equal(PlaybackState.Playing, ui.PlaybackState);
        Render(m, 0.25f);
        Assert.Equal(PlaybackState.Stopped, ui.PlaybackState);
        Assert.True(ui.IsValid);
        // The voice cut off by the restart must be gone as well, not only the one that played out.
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    [Fact]
    public void Release_WhilePlaying_PlaysToTheEndThenFrees()
    {
        var m = Mixer();
        var ui = m.CreateInstance("event:/Test/Ui");
        ui.Start();
        Render(m, 0.1f);
        // Release on a playing instance only marks it to be freed at its end. The handle stays
        // valid until the renders add up to 0.6 s, past the 0.5 s of the sound; after that, calls
        // on it answer InvalidHandle.
        Assert.Equal(AudioResult.Ok, ui.Release());
        Assert.True(ui.IsValid);
        Assert.True(Rms(Render(m, 0.2f)) > 0.3f);
        Render(m, 0.3f);
        Assert.False(ui.IsValid);
        Assert.Equal(AudioResult.InvalidHandle, ui.Start());
        Assert.Equal(0, m.ActiveInstanceCount);
    }

    [Fact]
    public void Release_OfAStoppedInstance_FreesAtOnce()
    {
        // With nothing playing there is no end to wait for, so the handle is invalid without any
        // Render.
        var m = Mixer();
        var ui = m.CreateInstance("event:/Test/Ui");
        ui.Release();
        Assert.False(ui.IsValid);
    }

    [Fact]
    public void EndParameter_LeavesTheLoop_AndPlaysTheTailOut()
    {
        var m = Mixer();
        var t = m.CreateInstance("event:/Test/Thruster");
        Assert.Equal(AudioResult.Ok, t.SetParameter("ThrusterEnd", 0f));
        t.Start();
        // Long enough to show that the sound loops while ThrusterEnd is 0.
        Render(m, 3f);
        Assert.Equal(PlaybackState.Playing, t.PlaybackState);
        t.SetParameter("ThrusterEnd", 1f);
        // the 0.5 s tail follows at once, without waiting for the loop pass to end
        var tail = Render(m, 0.2f);
        Assert.True(Rms(tail) > 0.1f, "still sounding while it plays out");
        float jump = 0;
        // Samples are interleaved, so a step of 2 compares neighbours of the same channel, here
        // the left one. A hard cut from loop to tail would show as one large step.
        for (int i = 2; i < tail.Length; i += 2) jump = Math.Max(jump, Math.Abs(tail[i] - tail[i - 2]));
        Assert.True(jump < 0.2f, $"leaving the loop is crossfaded, not a click: step {jump}");
        Assert.Equal(PlaybackState.Playing, t.PlaybackState);
        // 0.2 s and 0.35 s make 0.55 s since the parameter changed, just past the 0.5 s tail.
        Render(m, 0.35f);
        Assert.Equal(PlaybackState.Stopped, t.PlaybackState);
        Assert.Equal(0f, Peak(Render(m, 0.05f)));
    }

    [Fact]
    public void SetParameter_UnknownName_IsReported_AndValuesAreClamped()
    {
        var m = Mixer();
        var e = m.CreateInstance("event:/Test/Mining");
        Assert.Equal(AudioResult.ParameterNotFound, e.SetParameter("Nope", 1f));
        // An out-of-range value is clamped when set: 9 is stored as 2, the top of the range, and
        // GetParameter reads that back.
        e.SetParameter("MiningState", 9f);
        e.GetParameter("MiningState", out var v);
        Assert.Equal(2f, v);
    }

    [Fact]
    public void UnknownPath_IsInvalidSilentAndLoggedOnce()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var m = Mixer();
            // An unknown path gives an invalid instance, not null, so calls on it answer with an
            // error code and the caller needs no null check.
            var e = m.CreateInstance("event:/Test/DoesNotExist");
            Assert.False(e.IsValid);
            Assert.Equal(AudioResult.InvalidHandle, e.Start());
            Assert.Equal(AudioResult.EventNotFound, m.PlayOneShot("event:/Test/DoesNotExist"));
            Assert.Equal(0f, Peak(Render(m, 0.1f)));
            // The path was asked for twice, by CreateInstance and by PlayOneShot, yet only one
            // warning may name it.
            Assert.Equal(1, sink.Count("event:/Test/DoesNotExist", LogLevel.Warning));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void OneShot_PlaysAndFreesItself()
    {
        var m = Mixer();
        Assert.Equal(AudioResult.Ok, m.PlayOneShot("event:/Test/Ui"));
        Assert.True(Rms(Render(m, 0.2f)) > 0.3f);
        // Brings the total to 0.6 s, past the 0.5 s sound. The caller holds no handle to a
        // one-shot, so the mixer has to free both instance and voice.
        Render(m, 0.4f);
        Assert.Equal(0, m.ActiveInstanceCount);
        Assert.Equal(0, m.ActiveVoiceCount);
    }

    [Theory]
    [InlineData("event:/Test/Ui", 500)]
    [InlineData("event:/Test/Len1500", 1500)]
    [InlineData("event:/Test/Fast", 250)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("event:/Test/Unknown", 0)]
    public void EventLength_InMilliseconds_IsZeroForEmptyOrUnknownPaths(string? path, int expected)
    {
        Assert.Equal(expected, Mixer().GetEventLengthMs(path));
    }
}

public class ShapingTests
{
    [Theory]
    [InlineData(0f, 750f)]
    [InlineData(1f, 1500f)]
    [InlineData(2f, 3000f)]
    public void LayerChosenByParameter_IsTheOneHeard(float state, float freq)
    {
        var m = Mixer();
        var tap = m.Master.AddFftTap();
        var e = m.CreateInstance("event:/Test/Mining");
        e.Start();
        Render(m, 0.1f);
        // Set after the event has started, so this tests a switch between layers in mid-play; the
        // render that follows gives the old layer time to fade out of the spectrum.
        e.SetParameter("MiningState", state);
        Render(m, 0.2f);
        var s = tap.GetSpectrum();
        // Each layer has a tone of its own, so the spectrum tells them apart. The else belongs to
        // the inner if: the chosen frequency must stand out and the other two must be nearly
        // absent.
        foreach (var f in new[] { 750f, 1500f, 3000f })
            if (f == freq) Assert.True(s[Bin(f)] > 0.4f, $"{f} Hz should sound: {s[Bin(f)]}");
            else Assert.True(s[Bin(f)] < 0.01f, $"{f} Hz should be silent: {s[Bin(f)]}");
    }

    [Fact]
    public void ParameterCurves_ShapeVolumeAndPitch()
    {
        var m = Mixer();
        var tap = m.Master.AddFftTap();
        var e = m.CreateInstance("event:/Test/Curve");
        e.Start();
        Render(m, 0.1f);
        Assert.Equal(0.125f, tap.GetSpectrum()[Bin(1500f)], 2);
        // Raising Level to 1 takes the amplitude from 0.125 to 0.5 and the tone up an octave, from
        // 1500 to 3000 Hz. The empty 1500 Hz bin afterwards shows that the tone moved and was not
        // merely joined by another.
        e.SetParameter("Level", 1f);
        Render(m, 0.1f);
        var s = tap.GetSpectrum();
        Assert.Equal(0.5f, s[Bin(3000f)], 2);
        Assert.True(s[Bin(1500f)] < 0.01f);
    }

    [Fact]
    public void Spatial_PansTowardTheSource_AndFallsSilentBeyondMaxDistance()
    {
        var m = Mixer();
        var e = m.CreateInstance("event:/Test/Spatial");
        e.Position = new Vector3(5f, 0f, 0f);
        e.Start();
        Render(m, 0.05f);
        var right = Render(m, 0.1f);
        // Channel 0 is left and 1 is right. Each new position gets a 0.05 s render before it is
        // measured, so the gains have left the old one.
        Assert.True(Rms(right, 1) > 2f * Rms(right, 0), "a source on the right is louder on the right");
        e.Position = new Vector3(0f, 0f, 3f);
        Render(m, 0.05f);
        var near = Render(m, 0.1f);
        Assert.Equal(Rms(near, 0), Rms(near, 1), 3);
        e.Position = new Vector3(0f, 0f, 30f);
        Render(m, 0.05f);
        Assert.Equal(0f, Peak(Render(m, 0.05f)));
        Assert.True(Rms(near) < Rms(Render(MixerWith("event:/Test/Spatial"), 0.1f)), "distance attenuates");
    }

    /// <summary>
    /// Gives the reference for the distance check: the same event with its position never set,
    /// settled for the same 0.05 s. The voice plays on in the mixer although the instance is not
    /// kept.
    /// </summary>
    private static AudioMixer MixerWith(string path)
    {
        var m = Mixer();
        m.CreateInstance(path).Start();
        Render(m, 0.05f);
        return m;
    }

    [Fact]
    public void DuckingEvent_LowersTheMusicWhileItPlays()
    {
        var m = Mixer();
        m.CreateInstance("event:/Test/Music").Start();
        Render(m, 0.05f);
        float open = Rms(Render(m, 0.1f));
        var duck = m.CreateInstance("event:/Test/Duck");
        duck.Start();
        Render(m, 0.1f);
        // The duck leaves a quarter of the music: an RMS of about 0.354 falls to 0.088. The
        // ducking event must add no sound of its own, or this would not match.
        Assert.Equal(open * 0.25f, Rms(Render(m, 0.1f)), 3);
        duck.Stop(StopMode.Immediate);
        Render(m, 0.1f);
        Assert.Equal(open, Rms(Render(m, 0.1f)), 3);
    }

    [Fact]
    public void Fft_OfAFullScaleSine_PeaksAtItsBin()
    {
        var m = Mixer();
        // A window of 2048 samples gives 1024 bins of 48000 / 2048 = 23.4375 Hz. The 1500 Hz tone
        // falls exactly on bin 64, so its full amplitude of 1 is read there instead of being
        // spread over two bins.
        var tap = m.GetBus("bus:/Master/SFX")!.AddFftTap(2048);
        m.CreateInstance("event:/Test/Sine").Start();
        Render(m, 0.6f);
        var s = tap.GetSpectrum();
        Assert.Equal(1024, s.Length);
        int best = 0;
        for (int i = 1; i < s.Length; i++) if (s[i] > s[best]) best = i;
        Assert.Equal(64, best);
        Assert.Equal(1f, s[64], 2);
        Assert.True(s[70] < 0.01f, "a Hann window keeps leakage near the peak");
        Assert.Equal(1500f, FftTap.BinFrequency(64, 2048));
    }
}
