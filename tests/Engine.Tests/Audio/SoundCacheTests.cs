using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>
/// Synthesised sounds kept on disk between starts: a second start reads what the first made, a changed
/// recipe makes a new entry, a damaged, planted or oversized entry is never used but made again, and
/// games sharing the folder neither warn nor spoil an entry when they write one at the same moment.
/// </summary>
public class SoundCacheTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-sounds-" + Guid.NewGuid().ToString("N"));
    private const int Rate = 48000;

    protected override void TearDown()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static float[] Tone(int n, float amp = 0.5f)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amp * MathF.Sin(i * 0.1f);
        return s;
    }

    /// <summary>Asks a fresh cache (as a new start would) and counts whether it had to synthesise.</summary>
    private (float[] Samples, bool Made) Ask(string key, float[] recipeOutput, long cap = 64L * 1024 * 1024)
    {
        var cache = new SoundCache(_folder) { MaxFolderBytes = cap };
        bool made = false;
        var samples = cache.GetOrMake(key, Rate, () => { made = true; return recipeOutput; });
        Assert.True(cache.WaitForWrites(TimeSpan.FromSeconds(10)));
        return (samples, made);
    }

    private string OnlyEntry() => Directory.GetFiles(_folder, "*" + SoundCache.Extension).Single();

    [Fact]
    public void SecondStart_ReadsTheSoundTheFirstMade_AndAChangedRecipeMakesItAgain()
    {
        var tone = Tone(4800);
        Assert.True(Ask("Global/click/{\"freq\":1500}", tone).Made);
        var (again, made) = Ask("Global/click/{\"freq\":1500}", Tone(10));
        Assert.False(made);
        Assert.Equal(tone, again);

        var (changed, remade) = Ask("Global/click/{\"freq\":1600}", Tone(20));
        Assert.True(remade);
        Assert.Equal(20, changed.Length);
        Assert.Equal(2, Directory.GetFiles(_folder, "*" + SoundCache.Extension).Length);
    }

    public static TheoryData<string> Damage => new()
    {
        "truncated", "flipped sample", "foreign magic", "another sound's entry", "out-of-range samples", "oversized", "folder", "empty",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedEntry_IsNeverUsed_ButMadeAgainAndReplaced(string damage)
    {
        const string key = "Meta/swap/{}";
        var tone = Tone(2000);
        Ask(key, tone);
        var entry = OnlyEntry();
        var bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(entry, bytes[..(bytes.Length / 2)]); break;
            case "flipped sample": bytes[60] ^= 0x40; File.WriteAllBytes(entry, bytes); break;
            case "foreign magic": bytes[0] = (byte)'X'; File.WriteAllBytes(entry, bytes); break;
            case "another sound's entry":
                var otherHash = new byte[32];
                File.WriteAllBytes(entry, SoundCache.Encode(otherHash, Rate, tone));
                break;
            case "out-of-range samples":
                // Well formed, its checksum right, but samples no recipe makes.
                var wild = Tone(2000);
                wild[7] = float.NaN;
                wild[8] = 1e9f;
                File.WriteAllBytes(entry, SoundCache.Encode(bytes[8..40], Rate, wild));
                break;
            case "oversized":
                using (var f = File.OpenWrite(entry)) f.SetLength(SoundCache.MaxEntryBytes + 1);
                break;
            case "folder": File.Delete(entry); Directory.CreateDirectory(entry); break;
            case "empty": File.WriteAllBytes(entry, Array.Empty<byte>()); break;
        }

        var fresh = Tone(2000, 0.25f);
        var (samples, made) = Ask(key, fresh);
        Assert.True(made);
        Assert.Equal(fresh, samples);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.Contains(Path.GetFileName(entry)));
        if (damage != "folder")
        {
            // Replaced with a good entry, which the next start reads.
            var (next, madeAgain) = Ask(key, Tone(5));
            Assert.False(madeAgain);
            Assert.Equal(fresh, next);
        }
    }

    [Fact]
    public void PlantedLink_IsReplaced_NotReadOrWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        const string key = "Game/thrust/{}";
        Ask(key, Tone(100));
        var entry = OnlyEntry();
        var outside = Path.Combine(_folder, "..", "hm-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "the player's own file");
        try
        {
            File.Delete(entry);
            File.CreateSymbolicLink(entry, outside);
            var fresh = Tone(100, 0.1f);
            var (samples, made) = Ask(key, fresh);
            Assert.True(made);
            Assert.Equal(fresh, samples);
            Assert.Equal("the player's own file", File.ReadAllText(outside));
            Assert.Null(new FileInfo(entry).LinkTarget);
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void Folder_StaysUnderItsCap_DroppingTheOldestEntries()
    {
        // Each entry is about 40 KB; the cap holds two.
        long cap = 90_000;
        for (int i = 0; i < 5; i++)
        {
            Ask("Global/sound" + i + "/{}", Tone(10_000), cap);
            Thread.Sleep(20);
        }
        var files = Directory.GetFiles(_folder, "*" + SoundCache.Extension);
        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, cap);
        Assert.False(Ask("Global/sound4/{}", Tone(1), cap).Made);
        Assert.True(Ask("Global/sound0/{}", Tone(1), cap).Made);
    }

    /// <summary>
    /// Several games sharing one cache folder (CI plays scripts side by side): two caches, each with only its
    /// own lock, make the same sound at the same moment, over older entries that the cap makes both drop as
    /// they write. Both get their sound, nothing is logged, no temporary file is left behind, and the entry
    /// left is a whole one the next start reads.
    /// </summary>
    [Fact]
    public void TwoGamesRacingOnOneKey_BothGetTheSound_WithoutAWarning_AndLeaveOneGoodEntry()
    {
        const string key = "Global/click/{\"freq\":1500}";
        // Each entry is about 40 KB: the cap holds the raced entry and one other.
        const long cap = 90_000;
        var tone = Tone(10_000);
        for (int round = 0; round < 60; round++)
        {
            foreach (var f in Directory.Exists(_folder) ? Directory.GetFiles(_folder) : Array.Empty<string>()) File.Delete(f);
            for (int i = 0; i < 3; i++) Ask("Global/older" + i + "/{}", Tone(10_000, 0.1f));
            var games = new[] { new SoundCache(_folder) { MaxFolderBytes = cap }, new SoundCache(_folder) { MaxFolderBytes = cap } };
            using var start = new Barrier(games.Length);
            var heard = new float[games.Length][];
            var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var threads = games.Select((game, g) => new Thread(() =>
            {
                start.SignalAndWait();
                heard[g] = game.GetOrMake(key, Rate, () => tone, warnings.Enqueue);
                Assert.True(game.WaitForWrites(TimeSpan.FromSeconds(10)));
            })).ToList();
            var written = new FolderLines(_folder);
            Log.AddSink(written);
            try
            {
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());
            }
            finally { Log.RemoveSink(written); }

            Assert.All(heard, h => Assert.Equal(tone, h));
            Assert.Empty(warnings);
            // The writes run on the thread pool: their lines are heard from every thread.
            Assert.True(written.Lines.IsEmpty, "round " + round + ":\n" + string.Join("\n", written.Lines));
            Assert.Empty(Directory.GetFiles(_folder, "*" + SoundCache.TempSuffix));
            var (next, made) = Ask(key, Tone(5));
            Assert.False(made, "round " + round + ": the entry left is not a whole one");
            Assert.Equal(tone, next);
        }
    }

    [Fact]
    public void AWriterThatFindsAWholeEntryAlreadyThere_LeavesIt()
    {
        const string key = "Meta/swap/{}";
        var first = Tone(3000);
        var late = new SoundCache(_folder);
        // While this game makes the sound, another game sharing the folder makes it and writes its entry.
        var mine = late.GetOrMake(key, Rate, () =>
        {
            Ask(key, first);
            return Tone(3000, 0.25f);
        });
        var entry = OnlyEntry();
        var written = File.GetLastWriteTimeUtc(entry);
        Assert.True(late.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(Tone(3000, 0.25f), mine);
        Assert.Equal(written, File.GetLastWriteTimeUtc(entry));
        var (next, made) = Ask(key, Tone(5));
        Assert.False(made);
        Assert.Equal(first, next);
    }

    [Fact]
    public void TemporaryFilesAKilledGameLeft_AreDroppedByTheNextWrite_ButNotOneBeingWritten()
    {
        Directory.CreateDirectory(_folder);
        var left = Path.Combine(_folder, "0a.pcm." + Guid.NewGuid().ToString("N") + SoundCache.TempSuffix);
        var writing = Path.Combine(_folder, "0b.pcm." + Guid.NewGuid().ToString("N") + SoundCache.TempSuffix);
        File.WriteAllBytes(left, new byte[100]);
        File.WriteAllBytes(writing, new byte[100]);
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddHours(-1));

        Ask("Global/click/{}", Tone(100));
        Assert.False(File.Exists(left));
        Assert.True(File.Exists(writing));
    }

    /// <summary>Every log line, from any thread, that names the folder.</summary>
    private sealed class FolderLines(string folder) : ILogSink
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Lines = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Message.Contains(folder, StringComparison.Ordinal)) Lines.Enqueue(entry.Message);
        }
    }
}
