/*
 * Gives the audio tests a mixer loaded with a bank of pure sines, and the means to render and
 * measure it. A test takes a mixer from Mixer, starts events, calls Settle so that the output has
 * caught up with the call, then passes what Render returns to Rms or Peak, or looks up a spectrum
 * at Bin. Time moves with rendering, so successive Render and Settle calls on one mixer hear
 * successive stretches of sound.
 */
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>A mixer with small banks of plain tones whose levels and frequencies are easy to measure.</summary>
internal static class AudioFixture
{
    public const int Sr = AudioMixer.SampleRate;
    // Bin centres of a 2048-sample window: bin k sits at k * 23.4375 Hz.
    public const float UiFreq = 1500f;      // bin 64
    public const float GameFreq = 3000f;    // bin 128
    public const float MusicFreq = 750f;    // bin 32

    /// <summary>
    /// Levels and lengths follow from these numbers, so changing one shifts what tests expect.
    /// Len1500 is a 1 s delay plus the 0.5 s tone, 1500 ms; Fast plays that tone at double pitch,
    /// so in 0.25 s. MiningState 0, 1 and 2 fall in the middle of the low, mid and high ranges,
    /// giving 750, 1500 and 3000 Hz. Curve runs from a quarter gain at 1500 Hz to full gain at 3000
    /// Hz. Duck has no layers: it is there for its effect on the Music bus.
    /// </summary>
    public const string TestBank = """
    {
      "sounds": {
        "ui_tone":   { "duration": 0.5, "parts": [ { "wave": "sine", "freq": 1500, "amp": 0.5, "attack": 0.001, "release": 0.001 } ] },
        "full_sine": { "duration": 2.0, "loop": [0.5, 1.5], "parts": [ { "wave": "sine", "freq": 1500, "amp": 1.0, "attack": 0.001, "release": 0.001 } ] },
        "game_loop": { "duration": 1.0, "loop": [0.0, 1.0], "parts": [ { "wave": "sine", "freq": 3000, "amp": 0.5, "attack": 0.0005, "release": 0.0005 } ] },
        "thrust":    { "duration": 1.5, "loop": [0.2, 1.0], "parts": [ { "wave": "sine", "freq": 1500, "amp": 0.5, "attack": 0.1, "release": 0.4 } ] },
        "low":  { "duration": 1.0, "loop": [0.0, 1.0], "parts": [ { "wave": "sine", "freq": 750,  "amp": 0.5, "attack": 0.0005, "release": 0.0005 } ] },
        "mid":  { "duration": 1.0, "loop": [0.0, 1.0], "parts": [ { "wave": "sine", "freq": 1500, "amp": 0.5, "attack": 0.0005, "release": 0.0005 } ] },
        "high": { "duration": 1.0, "loop": [0.0, 1.0], "parts": [ { "wave": "sine", "freq": 3000, "amp": 0.5, "attack": 0.0005, "release": 0.0005 } ] }
      },
      "events": [
        { "path": "event:/Test/Ui",      "bus": "bus:/Master/SFX",         "layers": [ { "sound": "ui_tone" } ] },
        { "path": "event:/Test/Sine",    "bus": "bus:/Master/SFX",         "layers": [ { "sound": "full_sine", "loop": true } ] },
        { "path": "event:/Test/Game",    "bus": "bus:/Master/SFX/SFXGame", "fadeOut": 0.2, "layers": [ { "sound": "game_loop", "loop": true } ] },
        { "path": "event:/Test/Music",   "bus": "bus:/Master/Music",       "layers": [ { "sound": "low", "loop": true } ] },
        { "path": "event:/Test/Thruster","bus": "bus:/Master/SFX/SFXGame", "endParameter": "ThrusterEnd",
          "layers": [ { "sound": "thrust", "loop": true } ] },
        { "path": "event:/Test/Mining",  "bus": "bus:/Master/SFX/SFXGame",
          "parameters": [ { "name": "MiningState", "min": 0, "max": 2 } ],
          "layers": [
            { "sound": "low",  "loop": true, "param": "MiningState", "paramMin": -0.5, "paramMax": 0.5 },
            { "sound": "mid",  "loop": true, "param": "MiningState", "paramMin": 0.5,  "paramMax": 1.5 },
            { "sound": "high", "loop": true, "param": "MiningState", "paramMin": 1.5,  "paramMax": 2.5 } ] },
        { "path": "event:/Test/Curve",   "bus": "bus:/Master/SFX",
          "parameters": [ { "name": "Level", "min": 0, "max": 1 } ],
          "layers": [ { "sound": "mid", "loop": true,
                        "volumeCurve": { "param": "Level", "points": [[0, 0.25], [1, 1]] },
                        "pitchCurve":  { "param": "Level", "points": [[0, 1], [1, 2]] } } ] },
        { "path": "event:/Test/Spatial", "bus": "bus:/Master/SFX", "is3D": true, "minDistance": 1, "maxDistance": 20,
          "layers": [ { "sound": "mid", "loop": true } ] },
        { "path": "event:/Test/Len1500", "layers": [ { "sound": "ui_tone", "delay": 1.0 } ] },
        { "path": "event:/Test/Fast",    "layers": [ { "sound": "ui_tone", "pitch": 2.0 } ] },
        { "path": "event:/Test/Duck",    "bus": "bus:/Master/VO", "duck": { "bus": "bus:/Master/Music", "gain": 0.25, "attack": 0.05, "release": 0.05 } }
      ]
    }
    """;

    public static AudioMixer Mixer()
    {
        var m = new AudioMixer();
        // A slip in the bank's JSON fails here, before it can show up as a puzzling silence in a
        // test.
        Assert.Equal(AudioResult.Ok, m.LoadBank("Test", TestBank));
        return m;
    }

    public static float[] Render(AudioMixer m, float seconds)
    {
        // Two floats a frame, left then right. The cast comes before the doubling, so a fractional
        // length still gives whole frames: 0.1 s is 4800 frames, 9600 floats.
        var buf = new float[(int)(seconds * Sr) * 2];
        m.Render(buf);
        return buf;
    }

    /// <summary>
    /// Renders the limiter's look-ahead and a cut voice's 5 ms declick, after which the output shows what
    /// the mix did at the call.
    /// </summary>
    public static void Settle(AudioMixer m) =>
        m.Render(new float[(m.Limiter.LatencyFrames + AudioMixer.DeclickFrames + AudioMixer.BlockFrames) * 2]);

    public static float Rms(float[] stereo, int channel = 0)
    {
        // A sine of amplitude 0.5 gives 0.5 / √2 = 0.354 over whole periods. An empty buffer gives
        // 0, since the divisor is at least 1.
        double sum = 0;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++) sum += stereo[2 * i + channel] * stereo[2 * i + channel];
        return (float)Math.Sqrt(sum / Math.Max(1, n));
    }

    public static float Peak(float[] stereo)
    {
        float p = 0;
        foreach (var s in stereo) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>
    /// Matches the 2048-sample window: 750 * 2048 / 48000 = 32. A frequency between bin centres
    /// goes to the nearest bin.
    /// </summary>
    public static int Bin(float freq) => (int)Math.Round(freq * 2048 / Sr);
}
