using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Tests.Core;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>
/// A bank's sounds are made side by side (synthesised, read back from the disk cache, decoded): the bank
/// must come out as if made one by one, and what its making reports must reach the log of the thread
/// that loads the bank, in order.
/// </summary>
[Collection("Sound cache")]
public class BankLoadingTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-bank-" + Guid.NewGuid().ToString("N"));
    private readonly string _bank = "B" + Guid.NewGuid().ToString("N");

    protected override void TearDown()
    {
        AudioMixer.DiskCache = null;
        AudioMixer.ForgetSynthesised();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // Six recipes (two of them stereo), each played by its own event.
    private static string Bank()
    {
        var sounds = new List<string>();
        var events = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            string pan = i % 3 == 0 ? ", \"pan\": 0.5" : "";
            sounds.Add($$"""  "s{{i}}": { "duration": 0.3, "parts": [ { "wave": "{{(i % 2 == 0 ? "saw" : "square")}}", "freq": {{200 + 150 * i}}, "amp": 0.4{{pan}} } ] }""");
            events.Add($$"""  { "path": "event:/T/{{i}}", "layers": [ { "sound": "s{{i}}" } ] }""");
        }
        return "{ \"sounds\": {\n" + string.Join(",\n", sounds) + "\n}, \"events\": [\n" + string.Join(",\n", events) + "\n] }";
    }

    private float[] LoadAndPlay()
    {
        var m = new AudioMixer();
        Assert.Equal(AudioResult.Ok, m.LoadBank(_bank, Bank()));
        for (int i = 0; i < 6; i++) m.CreateInstance("event:/T/" + i).Start();
        return Render(m, 0.25f);
    }

    [Fact]
    public void SoundsMadeSideBySide_SoundAsMadeOneByOne_AndFromTheDiskCache_WithItsWarningsOnTheLoadingThread()
    {
        var synthesised = LoadAndPlay();
        AudioMixer.ForgetSynthesised();

        var cache = new SoundCache(_folder);
        AudioMixer.DiskCache = cache;
        var made = LoadAndPlay();
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(synthesised, made);
        var entries = Directory.GetFiles(_folder, "*" + SoundCache.Extension);
        Assert.Equal(6, entries.Length);

        // Damage two entries: the next start reads four back, makes two again, and says so on this thread.
        foreach (var entry in entries.Take(2)) File.WriteAllBytes(entry, new byte[] { 1, 2, 3 });
        AudioMixer.ForgetSynthesised();
        var read = LoadAndPlay();
        Assert.Equal(synthesised, read);
        var warnings = LogSink.Messages(LogLevel.Warning);
        foreach (var entry in entries.Take(2)) Assert.Contains(warnings, w => w.Contains(Path.GetFileName(entry)));
    }

    [Fact]
    public void RefusedSounds_AreLoggedInTheBanksOrder_AndTheRestStillLoad()
    {
        var m = new AudioMixer();
        const string bank = """
            { "sounds": {
                "ok1": { "duration": 0.2, "parts": [ { "freq": 300 } ] },
                "bad1": { "duration": -1, "parts": [ { "freq": 300 } ] },
                "ok2": { "duration": 0.2, "parts": [ { "freq": 600 } ] },
                "bad2": { "duration": 0.2, "parts": [ { "freq": 300, "amp": 1e9 } ] },
                "wav": { "wav": "missing.wav" } },
              "events": [ { "path": "event:/T/ok1", "layers": [ { "sound": "ok1" } ] }, { "path": "event:/T/ok2", "layers": [ { "sound": "ok2" } ] } ] }
            """;
        LogSink.AllowErrors("is refused");
        Assert.Equal(AudioResult.Ok, m.LoadBank("Refusals", bank, _folder));
        var lines = LogSink.All.Where(l => l.Contains("bad1") || l.Contains("bad2") || l.Contains("missing.wav")).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("bad1", lines[0]);
        Assert.Contains("bad2", lines[1]);
        Assert.Contains("missing.wav", lines[2]);
        Assert.True(m.CreateInstance("event:/T/ok2").IsValid);
    }
}

/// <summary>Tests that set the process's sound disk cache run alone, so no other test's bank lands in their folder.</summary>
[CollectionDefinition("Sound cache", DisableParallelization = true)]
public sealed class SoundCacheCollection;
