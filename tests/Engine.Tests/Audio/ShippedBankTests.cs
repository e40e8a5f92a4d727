using HorizonMiner.Engine.Audio;
using static HorizonMiner.Engine.Tests.Audio.AudioFixture;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>The banks in content/audio: they load cleanly and every path the game plays sounds.</summary>
public class ShippedBankTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "content", "audio");

    // Paths the game's code plays by name, by bank.
    public static TheoryData<string, string> NamedPaths()
    {
        var d = new TheoryData<string, string>();
        foreach (var p in new[]
        {
            "Click", "Toggle", "Carousel_Swap", "Message_Info", "Message_Error", "Pause_Open", "Pause_Close",
            "Settings_SlideIn", "Settings_SlideOut", "Store_SlideIn", "Store_SlideOut", "Skin_SlideIn", "Skin_SlideOut",
            "Ability_SlideIn", "Ability_SlideOut", "Level_SlideIn", "Level_SlideOut", "Stat_Move_In", "Stat_Move_Out",
            "EndOfGame_Victory", "EndOfGame_Defeat", "EOG_AsteroidSlideOut", "Tick", "TextWriterTick", "Warning",
        }) d.Add("Global", "event:/UI/" + p);
        foreach (var p in new[] { "Thruster", "Lazer", "LazerHit", "MissileEngine", "MissileExplode", "Shield_On", "Shield_Off", "GravShield" })
            d.Add("Global", "event:/SFX/" + p);
        foreach (var p in new[] { "Tutorial_Short", "Tutorial_Medium", "Tutorial_Long" }) d.Add("Global", "event:/VO/" + p);
        d.Add("Meta", "event:/SFX/Repair_Ship");
        d.Add("Meta", "event:/SFX/Repair_ShipNonZero");
        d.Add("Meta", "event:/Music/Meta");
        d.Add("Meta", "event:/Ambience/Meta");
        foreach (var p in new[] { "Mining", "Asteroid_Destroyed", "Obstacle_Hit", "Obstacle_MetalHit", "Obstacle_Explode", "Obstacle_ExplodeLarge",
                     "Satellite_Explode", "Pickup_Fuel", "Pickup_Energy", "Pickup_Gem", "ObstacleLazer", "ObstacleLazerHit" })
            d.Add("Game", "event:/SFX/" + p);
        d.Add("Game", "event:/Music/Game");
        d.Add("Game", "event:/Ambience/Game");
        return d;
    }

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
            var buf = Render(m, Math.Min(1.5f, desc.LengthMs / 1000f));
            Assert.All(buf, s => Assert.True(float.IsFinite(s)));
            float rms = Rms(buf), peak = Peak(buf);
            Assert.True(rms > 0.005f, $"{path} is too quiet: rms {rms}");
            Assert.True(peak < 1f, $"{path} clips: peak {peak}");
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
                Render(m, 0.2f);
                levels[s] = Rms(Render(m, 0.5f));
            }
            Assert.True(levels.Distinct().Count() == 3 && levels.All(l => l > 0.01f), string.Join(", ", levels));
            mining.SetParameter("MiningEnd", 1f);
            Render(m, 3f);
            Assert.Equal(PlaybackState.Stopped, mining.PlaybackState);
            mining.Release();
        }
    }
}
