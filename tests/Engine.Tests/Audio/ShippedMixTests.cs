using HorizonMiner.AudioReport;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>
/// The shipped banks' levels against each other, each sound alone through a mixer with the banks' bus
/// trims and the limiter, as the events report renders them: what a player must hear over what, and the
/// timbres the mix relies on. A bank edit that buries the music or the hits, lets the warning dominate,
/// blurs the mining intensities or makes a bed mono fails here.
/// </summary>
public class ShippedMixTests
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "content", "audio");
    private static readonly Lazy<AudioMixer> Mix = new(() => EventReport.Mixer(Dir));
    private static readonly Dictionary<string, Capture> Rendered = new();

    // What a player hears, by name: the event, the parameter it plays at, and whether it counts by its
    // loudness (a bed, a loop) or by its loudest 400 ms (a hit, an alarm).
    private static readonly Dictionary<string, (string Path, string? Param, float Value, bool Loudest)> Sounds = new()
    {
        ["the run music"] = ("event:/Music/Game", null, 0f, false),
        ["the run music's loudest moment"] = ("event:/Music/Game", null, 0f, true),
        ["the run ambience"] = ("event:/Ambience/Game", null, 0f, false),
        ["the thruster at flight speed"] = ("event:/SFX/Thruster", "ThrusterVelocity", 1f, false),
        ["the hangar music"] = ("event:/Music/Meta", null, 0f, false),
        ["the hangar ambience"] = ("event:/Ambience/Meta", null, 0f, false),
        ["mining at normal efficiency"] = ("event:/SFX/Mining", "MiningState", 0f, false),
        ["mining at good efficiency"] = ("event:/SFX/Mining", "MiningState", 1f, false),
        ["mining at best efficiency"] = ("event:/SFX/Mining", "MiningState", 2f, false),
        ["a rock hitting the ship"] = ("event:/SFX/Obstacle_Hit", null, 0f, true),
        ["metal hitting the ship"] = ("event:/SFX/Obstacle_MetalHit", null, 0f, true),
        ["the band warning"] = ("event:/UI/Warning", null, 0f, true),
        ["an obstacle exploding"] = ("event:/SFX/Obstacle_Explode", null, 0f, true),
        ["the ship's lazer burning a rock"] = ("event:/SFX/LazerHit", null, 0f, true),
    };

    private static Capture Render(string name)
    {
        var (path, param, value, _) = Sounds[name];
        string key = path + "|" + param + "=" + value;
        var m = Mix.Value;
        lock (m)
        {
            if (!Rendered.TryGetValue(key, out var c))
                Rendered[key] = c = EventReport.Render(m, path, EventReport.LoopSeconds, param == null ? null : i => i.SetParameter(param, value));
            return c;
        }
    }

    private static double Heard(string name) =>
        Sounds[name].Loudest ? Loudness.MaxMomentary(Render(name)) : Loudness.Integrated(Render(name));

    public static TheoryData<string, string, double> LouderThan => new()
    {
        // heard                               over                              by at least (LU)
        { "the run music",                     "the run ambience",               2 },
        { "the run music",                     "the thruster at flight speed",   2 },
        { "the hangar music",                  "the hangar ambience",            3 },
        { "mining at good efficiency",         "mining at normal efficiency",    3 },
        { "mining at best efficiency",         "mining at good efficiency",      3 },
        { "a rock hitting the ship",           "the run ambience",               3 },
        { "a rock hitting the ship",           "the thruster at flight speed",   3 },
        { "metal hitting the ship",            "the run ambience",               3 },
        { "metal hitting the ship",            "the thruster at flight speed",   3 },
        // The warning sounds through whole runs: it stays under the music's loudest moments.
        { "the run music's loudest moment",    "the band warning",               3 },
        // The lazer's burn is a crackle, not a blast.
        { "an obstacle exploding",             "the ship's lazer burning a rock", 3 },
    };

    [Theory]
    [MemberData(nameof(LouderThan))]
    public void IsHeardOver(string heard, string over, double margin)
    {
        double a = Heard(heard), b = Heard(over);
        Assert.True(a - b >= margin, $"{heard} {a:0.0} LUFS, {over} {b:0.0} LUFS: {a - b:0.0} LU apart, want {margin}");
    }

    public static TheoryData<string, int, double> MusicsBandOverTheBeds => new()
    {
        // bed                              band (0 <150 Hz, 1 150 Hz-2 kHz, 2 2-8 kHz)   music over it by at least (dB)
        { "the run ambience",               0, -5 },   // the rumble may lie a little over the bass, not far
        { "the run ambience",               1, 2 },
        { "the run ambience",               2, 2 },
        { "the thruster at flight speed",   1, 2 },
        { "the thruster at flight speed",   2, 2 },
    };

    [Theory]
    [MemberData(nameof(MusicsBandOverTheBeds))]
    public void TheRunMusic_IsNotMaskedByABed_InItsBands(string bed, int band, double margin)
    {
        var music = Render("the run music");
        var other = Render(bed);
        double a = Measures.BandLevels(music, 0, music.Frames)[band], b = Measures.BandLevels(other, 0, other.Frames)[band];
        Assert.True(a - b >= margin, $"band {band}: the run music {a:0.0} dB, {bed} {b:0.0} dB");
    }

    [Fact]
    public void TheMiningIntensities_GrowBrighterAsTheyRise()
    {
        // The 2-8 kHz band: the grind's bite, which the best efficiency has and the normal one lacks.
        var bite = new[] { "mining at normal efficiency", "mining at good efficiency", "mining at best efficiency" }
            .Select(n => { var c = Render(n); return Measures.BandLevels(c, 0, c.Frames)[2]; }).ToArray();
        Assert.True(bite[1] - bite[0] >= 6 && bite[2] - bite[1] >= 6, string.Join(" / ", bite.Select(b => b.ToString("0.0"))));
    }

    [Fact]
    public void TheShipsLazerHit_HasABody_NotOnlyHiss()
    {
        // White noise puts most of its energy over 8 kHz; a burn with a body sits in 150 Hz-2 kHz.
        var c = Render("the ship's lazer burning a rock");
        var bands = Measures.BandLevels(c, 0, c.Frames);
        Assert.True(bands[1] - bands[3] >= 6, string.Join(" / ", bands.Select(b => b.ToString("0.0"))));
        Assert.True(bands[0] - bands[3] >= 6, string.Join(" / ", bands.Select(b => b.ToString("0.0"))));
    }

    [Theory]
    [InlineData("the run music")]
    [InlineData("the run ambience")]
    [InlineData("the hangar music")]
    [InlineData("the hangar ambience")]
    [InlineData("the thruster at flight speed")]
    public void ABed_HasStereoWidth(string bed)
    {
        var c = Render(bed);
        double r = Measures.Correlation(c, 0, c.Frames);
        Assert.True(r < 0.9, $"{bed}: left/right correlation {r:0.000}");
    }
}
