using HorizonMiner.AudioReport;
using HorizonMiner.Engine.Audio;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>A mixer with the shipped banks, rendered into captures the analysis measures.</summary>
internal static class ShippedMix
{
    public static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "content", "audio");

    public static AudioMixer Mixer()
    {
        var m = new AudioMixer();
        foreach (var bank in new[] { "Global", "Global.strings", "Game" })
            Assert.Equal(AudioResult.Ok, m.LoadBankFile(Path.Combine(Dir, bank + ".json")));
        return m;
    }

    public static Capture Record(AudioMixer m, float seconds)
    {
        var buf = new float[(int)(seconds * Sr) * 2];
        m.Render(buf);
        return Capture.FromInterleaved(buf, Sr);
    }

    public static double TruePeakDb(Capture c) => Measures.Db(Measures.TruePeak(c, 0, c.Frames));
}

public class LimiterTests
{
    [Fact]
    public void APileUpOfFourExplosions_IsCappedUnderMinusOneDecibel_WithoutClicks()
    {
        var m = ShippedMix.Mixer();
        // Four obstacles blow up in one frame right at the listener (the issue's +7 dBFS pile-up).
        for (int i = 0; i < 4; i++) Assert.Equal(AudioResult.Ok, m.PlayOneShot(ShippedEvents.ObstacleExplode, Vector3.Zero));
        var c = ShippedMix.Record(m, 1.5f);
        Assert.True(m.Limiter.LimitedFrames > 0, "the pile-up needs limiting at all");
        Assert.Equal(0, m.ClampedSamples);
        Assert.True(ShippedMix.TruePeakDb(c) <= -1.0, $"true peak {ShippedMix.TruePeakDb(c):0.00} dBTP");
        Assert.Empty(Measures.Clicks(c, 0, c.Frames));
    }

    // A tone through the master at a given level: what comes out, once the look-ahead has passed.
    public static TheoryData<string, float, float> Tones => new()
    {
        // case, amplitude of the tone, expected output peak (linear)
        { "well under the ceiling: untouched", 0.5f, 0.5f },
        { "just under the ceiling: untouched", 0.82f, 0.82f },
        { "6 dB over full scale: held at the ceiling", 2f, 0.841f },
    };

    [Theory]
    [MemberData(nameof(Tones))]
    public void ASteadyTone_ComesOutAtItsLevelOrAtTheCeiling(string name, float amplitude, float expectedPeak)
    {
        var m = Mixer();
        m.GetBus("bus:/Master/SFX")!.Volume = amplitude;   // the test bank's sine is at full scale
        m.CreateInstance("event:/Test/Sine").Start();
        Render(m, 0.7f);
        var steady = Capture.FromInterleaved(Render(m, 0.3f), Sr);
        var (peak, over) = Measures.SamplePeak(steady, 0, steady.Frames);
        Assert.True(Math.Abs(peak - expectedPeak) < 0.005f, $"{name}: peak {peak}");
        Assert.Equal(0, over);
        Assert.Empty(Measures.Clicks(steady, 0, steady.Frames));
    }

    [Fact]
    public void AfterABurst_TheGainRecovers_SoTheNextQuietSoundIsNotHeldDown()
    {
        var m = Mixer();
        var loud = m.CreateInstance("event:/Test/Sine");
        m.GetBus("bus:/Master/SFX")!.Volume = 3f;
        loud.Start();
        Render(m, 0.6f);
        loud.Stop(StopMode.Immediate);
        m.GetBus("bus:/Master/SFX")!.Volume = 1f;
        Render(m, 1.5f);   // six release times
        m.CreateInstance("event:/Test/Game").Start();
        Render(m, 0.1f);
        Assert.Equal(0.3536f, Rms(Render(m, 0.2f)), 2);
        Assert.True(m.Limiter.GainReductionDb < 0.1f, $"still {m.Limiter.GainReductionDb} dB down");
    }
}

/// <summary>
/// Mute lowers a bus to silence but never stops its voices: they run on in time. So what ends while the
/// bus is muted is over when it comes back (the outro's thruster at the return to the hangar), and what
/// loops through a pause is heard again on resume.
/// </summary>
public class MuteTests
{
    private const string Game = "bus:/Master/SFX/SFXGame";

    public static TheoryData<string, float> EndingsWhileMuted => new()
    {
        // how the sound ends while its bus is muted, seconds until the bus comes back
        { "stopped with its fade", 0f },        // the return to the hangar stops every event, then unpauses
        { "stopped with its fade", 2f },
        { "left its loop for its tail", 2f },   // the engine switched off with a fade (ThrusterEnd)
        { "a one-shot that played out", 2f },   // an explosion in the frame the pause began
    };

    [Theory]
    [MemberData(nameof(EndingsWhileMuted))]
    public void AVoiceThatEndsWhileItsBusIsMuted_IsNotHeardOnUnmute(string ending, float mutedFor)
    {
        var m = ShippedMix.Mixer();
        var bus = m.GetBus(Game)!;
        var sound = ending == "a one-shot that played out" ? m.CreateInstance(ShippedEvents.ObstacleExplode) : m.CreateInstance(ShippedEvents.Thruster);
        sound.SetParameter("ThrusterVelocity", 1f);
        sound.Start();
        Render(m, 0.5f);
        bus.Mute = true;
        Render(m, 0.05f);
        if (ending == "stopped with its fade") sound.Stop();
        if (ending == "left its loop for its tail") sound.SetParameter("ThrusterEnd", 1f);
        Render(m, mutedFor);
        bus.Mute = false;
        Settle(m);
        Assert.Equal(0f, Peak(Render(m, 0.5f)));
        Assert.Equal(PlaybackState.Stopped, sound.PlaybackState);
    }

    [Fact]
    public void APausedRunsThruster_IsHeardAgainOnResume_AtItsLevel()
    {
        var m = ShippedMix.Mixer();
        var bus = m.GetBus(Game)!;
        var thruster = m.CreateInstance(ShippedEvents.Thruster);
        thruster.SetParameter("ThrusterVelocity", 1f);
        thruster.Start();
        Render(m, 1f);
        float before = Rms(Render(m, 1f));
        bus.Mute = true;
        Render(m, 0.1f);
        Assert.True(Rms(Render(m, 3f)) < 1e-6f, "muted");
        bus.Mute = false;
        Render(m, 0.1f);
        Assert.Equal(PlaybackState.Playing, thruster.PlaybackState);
        double after = Measures.Db(Rms(Render(m, 1f)));
        Assert.True(Math.Abs(after - Measures.Db(before)) < 1.0, $"before {Measures.Db(before):0.0} dB, after {after:0.0} dB");
    }
}

/// <summary>A sound cut off (stopped at once, restarted while it plays) dies away in 5 ms instead of clicking.</summary>
public class CutTests
{
    [Theory]
    [InlineData("stopped at once")]
    [InlineData("restarted while playing")]
    [InlineData("stopped by stop-all")]
    public void ACutOff_DoesNotClick(string cut)
    {
        var m = Mixer();
        var tone = m.CreateInstance("event:/Test/Music");   // a 750 Hz loop at half scale
        tone.Start();
        Render(m, 0.3f);
        var before = Render(m, 0.0107f);   // stop near a crest, where a cut jumps furthest
        if (cut == "stopped at once") tone.Stop(StopMode.Immediate);
        if (cut == "restarted while playing") tone.Start();
        if (cut == "stopped by stop-all") m.StopAll(m.Master, StopMode.Immediate);
        var after = Render(m, 0.2f);
        var c = Capture.FromInterleaved(before.Concat(after).ToArray(), Sr);
        Assert.Empty(Measures.Clicks(c, 0, c.Frames));
        if (cut != "restarted while playing") Assert.Equal(0f, Peak(after[(Sr / 50 * 2)..]));
    }
}

/// <summary>Loops wrap without a click, also at the pitches parameters and random pitch give them.</summary>
public class LoopTests
{
    public static TheoryData<string, float> ShippedLoops()
    {
        var d = new TheoryData<string, float>();
        foreach (var bank in new[] { "Global", "Game" })
            foreach (var e in BankFile.Parse(File.ReadAllText(Path.Combine(ShippedMix.Dir, bank + ".json"))).Events!)
                if (e.Layers is { Count: > 0 } && e.Layers.Any(l => l.Loop) && !e.Path.StartsWith("event:/Music/"))
                    foreach (var pitch in new[] { 1f, 0.93f, 1.07f }) d.Add(e.Path, pitch);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShippedLoops))]
    public void AShippedLoop_WrapsWithoutAClick(string path, float pitch)
    {
        var m = ShippedMix.Mixer();
        var loop = m.CreateInstance(path);
        loop.Pitch = pitch;
        loop.Start();
        Render(m, 0.5f);
        // Longer than the whole sound, so at least one wrap of its loop region.
        var c = ShippedMix.Record(m, loop.Description!.LengthMs / 1000f / pitch);
        Assert.Empty(Measures.Clicks(c, 0, c.Frames));
    }
}

public class StereoTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A3DSourceOffToOneSide_IsLouderThereAndNoLongerMono(float side)
    {
        var m = ShippedMix.Mixer();
        m.SetListener(new Vector3(0f, 0f, -20f), Vector3.UnitZ, Vector3.UnitY, fullPanDegrees: 30f);
        var hit = m.CreateInstance(ShippedEvents.ObstacleHit);
        // Off to one side of the picture, as a rock hitting the ship's flank is heard from the camera.
        hit.Position = new Vector3(side * 10f, 0f, 0f);
        hit.Start();
        var c = ShippedMix.Record(m, 0.35f);
        double near = Measures.Db(Rms(side > 0 ? c.Right : c.Left)), far = Measures.Db(Rms(side > 0 ? c.Left : c.Right));
        Assert.True(near - far > 3, $"near ear {near:0.0} dB, far ear {far:0.0} dB");
        double r = Measures.Correlation(c, 0, c.Frames);
        Assert.True(r < 0.9, $"correlation {r:0.000}");
    }

    [Fact]
    public void A3DSourceStraightAhead_IsTheSameInBothEars()
    {
        var m = ShippedMix.Mixer();
        m.SetListener(new Vector3(0f, 0f, -20f), Vector3.UnitZ, Vector3.UnitY, fullPanDegrees: 30f);
        var hit = m.CreateInstance(ShippedEvents.ObstacleHit);
        hit.Position = Vector3.Zero;
        hit.Start();
        var c = ShippedMix.Record(m, 0.35f);
        Assert.True(Measures.Correlation(c, 0, c.Frames) > 0.999);
    }

    [Fact]
    public void ASourceSweepingAcross_MovesWithoutClicks()
    {
        var m = ShippedMix.Mixer();
        m.SetListener(new Vector3(0f, 0f, -20f), Vector3.UnitZ, Vector3.UnitY, fullPanDegrees: 30f);
        var thruster = m.CreateInstance(ShippedEvents.Thruster);
        thruster.Start();
        var all = new List<float>();
        for (int block = 0; block < 200; block++)
        {
            thruster.Position = new Vector3(-20f + 40f * block / 200f, 0f, 0f);
            all.AddRange(Render(m, AudioMixer.BlockFrames / (float)Sr));
        }
        var c = Capture.FromInterleaved(all.ToArray(), Sr);
        Assert.Empty(Measures.Clicks(c, 0, c.Frames));
    }

    // A noise recipe with stereo width: its two channels' correlation is cos(width x 90 degrees).
    [Theory]
    [InlineData(0f, 1.0)]
    [InlineData(0.5f, 0.707)]
    [InlineData(1f, 0.0)]
    public void ARecipesWidth_DecorrelatesItsChannels(float width, double expected)
    {
        var m = new AudioMixer();
        m.LoadBank("Wide", $$"""
            { "sounds": { "bed": { "duration": 2, "loop": [0, 2], "parts": [
                { "wave": "noise", "amp": 0.3, "filter": "lowpass", "cutoff": 3000, "width": {{width}} } ] } },
              "events": [ { "path": "event:/Wide", "bus": "bus:/Master/Ambience", "layers": [ { "sound": "bed", "loop": true } ] } ] }
            """);
        m.CreateInstance("event:/Wide").Start();
        var c = Capture.FromInterleaved(Render(m, 2f), Sr);
        Assert.Equal(expected, Measures.Correlation(c, Sr / 10, c.Frames), 1);
        Assert.Equal(Rms(c.Left), Rms(c.Right), 2);
    }

    private static float Rms(float[] mono) => MathF.Sqrt(mono.Sum(s => s * s) / mono.Length);
}

/// <summary>The shipped event paths these tests play (the game names them through its own catalogue).</summary>
internal static class ShippedEvents
{
    public const string Thruster = "event:/SFX/Thruster";
    public const string ObstacleExplode = "event:/SFX/Obstacle_Explode";
    public const string ObstacleHit = "event:/SFX/Obstacle_Hit";
}
