/*
 * Checks the shipped bank files from two sides: BankFile.Parse reads their event lists, which
 * supply the theory rows, and a mixer loads the same files and plays them. The tests that play
 * share one mixer, All, built on first use, so the banks are loaded once for them. Each of these
 * locks that mixer, stops whatever still plays and releases its instance at the end, so that no
 * sound carries over into the next measurement. The load test builds its own mixer, because it has
 * to watch the log while the banks load.
 */
using HorizonMiner.Engine.Audio;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>The banks in content/audio: they load cleanly and every path the game plays sounds.</summary>
public class ShippedBankTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "content", "audio");

    // Every event of every bank that makes a sound (a ducking snapshot has no layers), by bank. The game
    // names them through its own catalogue, which a game test holds to these banks.
    public static TheoryData<string, string> NamedPaths()
    {
        var d = new TheoryData<string, string>();
        foreach (var bank in new[] { "Global", "Meta", "Game" })
            foreach (var e in BankFile.Parse(File.ReadAllText(Path.Combine(Dir, bank + ".json"))).Events!)
                if (e.Layers is { Count: > 0 }) d.Add(bank, e.Path);
        return d;
    }

    /// <summary>
    /// Lazy also keeps an exception from this function: if a bank fails to load, every test that
    /// asks for the mixer fails with that same error.
    /// </summary>
    private static readonly Lazy<AudioMixer> All = new(() =>
    {
        var m = new AudioMixer();
        foreach (var bank in new[] { "Global", "Global.strings", "Meta", "Game" })
            Assert.Equal(AudioResult.Ok, m.LoadBankFile(Path.Combine(Dir, bank + ".json")));
        return m;
    });

    [Fact]
    public void Banks_LoadWithoutWarnings_AndTheStringsBankListsEveryEvent()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        var m = new AudioMixer();
        var listed = new List<string>();
        try
        {
            foreach (var bank in new[] { "Global", "Global.strings", "Meta", "Game" })
                Assert.Equal(AudioResult.Ok, m.LoadBankFile(Path.Combine(Dir, bank + ".json")));
            // The Ok above is not enough, since a bank with a refused sound still loads as Ok;
            // only the log tells. Other parts may write to the same log, hence the filter on the
            // Audio prefix.
            Assert.Empty(sink.Entries.Where(e => e.Level != LogLevel.Info && e.Message.StartsWith("Audio:")).Select(e => e.Message));
        }
        finally { Log.RemoveSink(sink); }
        var strings = BankFile.Parse(File.ReadAllText(Path.Combine(Dir, "Global.strings.json"))).Strings!;
        foreach (var bank in new[] { "Global", "Meta", "Game" })
            foreach (var e in BankFile.Parse(File.ReadAllText(Path.Combine(Dir, bank + ".json"))).Events!)
                Assert.Contains(e.Path, strings);
    }

    [Theory]
    [MemberData(nameof(NamedPaths))]
    public void NamedEvent_LivesInItsBank_AndSoundsClean(string bank, string path)
    {
        var m = All.Value;
        var desc = m.GetEvent(path);
        Assert.NotNull(desc);
        Assert.Equal(bank, desc.BankName);
        Assert.True(desc.LayerCount > 0);
        Assert.True(desc.LengthMs > 0);
        lock (m)
        {
            m.StopAll(m.Master, StopMode.Immediate);
            var inst = m.CreateInstance(path);
            inst.Start();
            // At most 1.5 s, and never longer than the sound, so that silence after a short one
            // does not pull its RMS down: a 400 ms event is measured over 0.4 s.
            var buf = Render(m, Math.Min(1.5f, desc.LengthMs / 1000f));
            Assert.All(buf, s => Assert.True(float.IsFinite(s)));
            float rms = Rms(buf), peak = Peak(buf);
            Assert.True(rms > 0.005f, $"{path} is too quiet: rms {rms}");
            Assert.True(peak < 1f, $"{path} clips: peak {peak}");
            // Stop has to come before Release. Releasing a playing instance lets it run to its
            // end, which a loop never reaches, so it would stay in the shared mixer.
            inst.Stop(StopMode.Immediate);
            inst.Release();
        }
    }

    [Fact]
    public void MiningLoop_HasThreeIntensities_AndPlaysOutOnMiningEnd()
    {
        var m = All.Value;
        lock (m)
        {
            m.StopAll(m.Master, StopMode.Immediate);
            var mining = m.CreateInstance("event:/SFX/Mining");
            mining.Start();
            var levels = new float[3];
            for (int s = 0; s < 3; s++)
            {
                mining.SetParameter("MiningState", s);
                // This render is thrown away: it covers the change from one layer to the next, so
                // that the 0.5 s measured after it holds a single intensity.
                Render(m, 0.2f);
                levels[s] = Rms(Render(m, 0.5f));
            }
            // The three levels need only differ from each other and be audible; no order from
            // quiet to loud is asked for.
            Assert.True(levels.Distinct().Count() == 3 && levels.All(l => l > 0.01f), string.Join(", ", levels));
            mining.SetParameter("MiningEnd", 1f);
            // Allows 3 s for the loop to be left and the tail to play out by itself, without a
            // call to Stop.
            Render(m, 3f);
            Assert.Equal(PlaybackState.Stopped, mining.PlaybackState);
            mining.Release();
        }
    }
}
