/*
 * Feeds the bank loader sounds with extreme values and checks the log, the layer counts and the
 * event lengths that result. A refused sound does not fail its bank: loading still answers Ok, the
 * reason goes to the log as one error, and the event that used the sound exists without layers.
 * The recipe test loads bank text on a thread of its own, because a load that never ends can only
 * be noticed from outside. The WAV test writes a bank and a file built by Wav into a temporary
 * folder. Both add a log sink before loading and remove it in a finally block.
 */
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Engine.Tests.Audio;

/// <summary>
/// Hostile sound recipes and WAV headers: each is refused with an error naming its bank and sound, the
/// rest of the bank loads, and loading ends at once (the wall-clock guard only catches a hang).
/// </summary>
public class RecipeBoundsTests
{
    // One cause: recipe values were rendered unchecked. Each row is one sound of a bank.
    public static TheoryData<string, string, string> HostileRecipes => new()
    {
        // a repeat this small loops for ever
        { "tiny repeat", """{ "duration": 1, "parts": [ { "freq": 440, "repeat": 1e-30 } ] }""", "part 1: \"repeat\" is 1E-30, outside 0.01 to 60" },
        // 20,000 s of samples cost 3.8 GB
        { "long", """{ "duration": 20000, "parts": [ { "freq": 440 } ] }""", "\"duration\" is 20000, outside 0.001 to 60" },
        { "notes past the end", """{ "bpm": 1, "duration": 1, "parts": [ { "type": "notes", "chords": [[60], [62]], "beatsPerChord": 4 } ] }""", "it would last 480 s, more than 60 s" },
        { "zero step", """{ "duration": 1, "parts": [ { "type": "notes", "chords": [[60]], "step": 0 } ] }""", "part 1: \"step\" is 0, outside 0.015625 to 64" },
        { "overlapping repeats", """{ "duration": 60, "parts": [ { "freq": 440, "repeat": 0.01 } ] }""", "of tones, more than 600 s" },
        { "infinite frequency", """{ "duration": 1, "parts": [ { "freq": 1e39 } ] }""", "part 1: \"freq\" is Infinity, outside 0 to 24000" },
        { "loop outside", """{ "duration": 1, "loop": [0.5, 9], "parts": [ { "freq": 440 } ] }""", "\"loop\" [0.5, 9] is not a span inside the sound's 1 s" },
    };

    /// <summary>
    /// Some reasons are worked out from several values. Two chords of 4 beats at 1 beat per minute
    /// last 8 minutes, the 480 s of the message. A repeat of 0.01 s is itself allowed, but over 60
    /// s it starts 6000 tones, and their summed length is what breaks the limit. 1e39 is beyond the
    /// range of a float and so is reported as Infinity.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileRecipes))]
    public void HostileRecipe_IsRefusedNamingBankAndSound_AndTheRestLoads(string id, string recipe, string reason)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stand as they are. The row's name becomes the sound's name, which the error must
        // repeat.
        var bank = $$"""
                { "sounds": { "{{id}}": {{recipe}}, "fine": { "duration": 0.5, "parts": [ { "freq": 440 } ] } },
                  "events": [ { "path": "event:/Hostile/Bad", "layers": [ { "sound": "{{id}}" } ] },
                              { "path": "event:/Hostile/Fine", "layers": [ { "sound": "fine" } ] } ] }
                """;
        var m = new AudioMixer();
        AudioResult result = default;
        List<string> errors = new();
        // A background thread does not keep the test process alive if it hangs. It writes result
        // and errors, which are read only after Join has returned true, so the test sees their
        // final values without a lock.
        var loader = new Thread(() =>
        {
            var sink = new CapturingLogSink(); // the loading thread's own lines
            Log.AddSink(sink);
            try { result = m.LoadBank("Hostile", bank); }
            finally { Log.RemoveSink(sink); }
            errors = sink.Messages(LogLevel.Error);
        }) { IsBackground = true };
        loader.Start();
        Assert.True(loader.Join(TimeSpan.FromSeconds(30)), "loading the bank hung");

        Assert.Equal(AudioResult.Ok, result);
        // Exactly one error: the good sound beside the refused one must not add another.
        var error = Assert.Single(errors);
        Assert.StartsWith($"Audio: sound \"{id}\" of bank \"Hostile\" is refused: ", error);
        Assert.Contains(reason, error);
        // The event is still registered, but its only layer went with the refused sound.
        Assert.Equal(0, m.GetEvent("event:/Hostile/Bad")!.LayerCount);
        Assert.Equal(500, m.GetEventLengthMs("event:/Hostile/Fine"));
    }

    /// <summary>
    /// Each row has to fail for the reason it names. 16-bit mono at 8000 Hz takes 16,000 bytes a
    /// second, so 1.6 MB last 100 s, while the rate itself is just inside its range. At 1 Hz the
    /// same data would also be far too long, so the rate must be checked before the length.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "it declares 1 Hz, outside 8000 to 192000")]          // resampled to 48 kHz: gigabytes
    [InlineData(8000, 1, "it lasts 100 s, more than 60 s")]
    [InlineData(48000, 99, "it has 99 channels, not 1 to 8")]
    public void HostileWav_IsRefusedNamingBankAndSound(int rate, int channels, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("hm-audio-").FullName;
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            // The header claims what it likes; the data is 1.6 MB of silence.
            File.WriteAllBytes(Path.Combine(dir, "claims.wav"), Wav(rate, channels, 1_600_000 / (2 * channels) * (2 * channels)));
            // The bank names the WAV file without a folder, so both are written side by side. The
            // bank's name in the error comes from this file's name.
            File.WriteAllText(Path.Combine(dir, "HostileWav.json"), """
                { "sounds": { "claims": { "wav": "claims.wav" } }, "events": [ { "path": "event:/Wav/Claims", "layers": [ { "sound": "claims" } ] } ] }
                """);
            var m = new AudioMixer();
            Assert.Equal(AudioResult.Ok, m.LoadBankFile(Path.Combine(dir, "HostileWav.json")));

            var error = Assert.Single(sink.Messages(LogLevel.Error));
            Assert.Equal($"Audio: sound \"claims\" of bank \"HostileWav\" is refused: its WAV file \"claims.wav\": {reason}", error);
            Assert.Equal(0, m.GetEvent("event:/Wav/Claims")!.LayerCount);
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Builds a 16-bit PCM file: a 44-byte header, then silence. dataBytes should be a whole number
    /// of frames of 2 x channels bytes; the caller rounds down for that, so 99 channels get
    /// 1,599,840 bytes.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int dataBytes)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows its own field: 4 bytes of WAVE, 24 of the format chunk
        // and 8 of the data chunk's header make 36, plus the data.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        return ms.ToArray();
    }
}
