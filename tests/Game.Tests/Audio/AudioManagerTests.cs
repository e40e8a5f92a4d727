/*
 * Drives a real SC_M_AudioManager on a headless host and judges it by the mixer: which banks are
 * loaded, how the buses are set and what the rendered samples contain. The constructor builds the
 * manager without loading anything, so a test that needs banks or buses first passes Load, and
 * then LoadLocArea for an area, through Run. Two clocks are involved: Run steps the host's frames
 * until a routine ends, while Render moves the mix forward by an exact length of sound. Rms
 * reduces a rendered stretch to one loudness figure.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Audio;

[Collection("Game")]
public sealed class AudioManagerTests : GameFixture
{
    private readonly SC_M_AudioManager _audio;
    private readonly AudioMixer _mixer;

    public AudioManagerTests()
    {
        // Drops settings held from before, so that one test's volumes do not reach the next.
        SC_SettingsSaveFile.ResetForTests();
        var sys = AudioSystem.Require();
        sys.PumpWhenSilent = false; // the tests render the mix themselves
        _mixer = sys.Mixer;
        var managers = new GameObject("Managers");
        // The bank handles are kept in this manager's AudioBankLibrary, which the area test looks
        // into.
        managers.AddComponent<SC_AssetManager>();
        _audio = managers.AddComponent<SC_M_AudioManager>();
    }


    /// <summary>
    /// The wrapper sets the flag only after the inner routine has finished, so code after Run can
    /// rely on the load being complete. A routine still going after 100 frames fails the test
    /// instead of hanging it.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        bool done = false;
        IEnumerator Wrap() { yield return routine; done = true; }
        _audio.StartRoutine(Wrap());
        Assert.True(Host.StepUntil(() => done, 100));
    }

    /// <summary>
    /// Two floats are needed per sample frame, hence the doubling. Each call advances the sounds,
    /// so a call whose result is ignored is a wait in mix time.
    /// </summary>
    private float[] Render(float seconds)
    {
        var buf = new float[(int)(seconds * AudioMixer.SampleRate) * 2];
        _mixer.Render(buf);
        return buf;
    }

    /// <summary>
    /// Exact silence gives 0. The Max keeps an empty buffer from dividing by zero.
    /// </summary>
    private static float Rms(float[] b) => MathF.Sqrt(b.Sum(s => s * s) / Math.Max(1, b.Length));

    [Fact]
    public void Load_LoadsTheGlobalBanks_AndFetchesTheFiveBuses()
    {
        Run(_audio.Load());
        Assert.True(_mixer.IsBankLoaded("Global"));
        Assert.True(_mixer.IsBankLoaded("Global.strings"));
        // The front-end and run banks are left to LoadLocArea.
        Assert.False(_mixer.IsBankLoaded("Meta") || _mixer.IsBankLoaded("Game"));
        Assert.Equal(
            new[] { "bus:/Master", "bus:/Master/Music", "bus:/Master/SFX", "bus:/Master/SFX/SFXGame", "bus:/Master/Ambience" },
            new[] { _audio.MasterBus, _audio.MusicBus, _audio.SFXBus, _audio.SFXGameBus, _audio.AmbienceBus }.Select(b => b!.Path));
        Assert.True(_audio.GlobalBankHandle.IsValid() && _audio.GlobalStringBankHandle.IsValid());
    }

    [Fact]
    public void AreaSwaps_KeepAtMostOneOfTheFrontEndAndRunBanks()
    {
        Run(_audio.Load());
        Run(_audio.LoadLocArea(EAudioArea.Meta));
        Assert.True(_mixer.IsBankLoaded("Meta"));
        var music = _mixer.CreateInstance("event:/Music/Meta");
        music.Start();
        // One instance from each bank: unloading Meta must end the music and leave the click,
        // which belongs to the global bank.
        var click = _mixer.CreateInstance("event:/UI/Click");

        Run(_audio.LoadLocArea(EAudioArea.Game));
        Assert.False(_mixer.IsBankLoaded("Meta"));
        Assert.False(music.IsValid, "unloading the front-end bank invalidates its instances");
        Assert.True(click.IsValid, "the global bank stays");
        Assert.False(_audio.MetaBankHandle.IsValid());
        Assert.True(_mixer.IsBankLoaded("Game"));
        var firstGame = _audio.GameBankHandle;

        // A hard restart of the run loads the run bank asset again; the earlier handle stays held.
        Run(_audio.LoadLocArea(EAudioArea.Game));
        Assert.NotEqual(firstGame, _audio.GameBankHandle);
        Assert.True(firstGame.IsValid());
        Assert.Contains(firstGame, SC_AssetManager.Instance!.AudioBankLibrary.AssetHandles);
        Assert.True(_mixer.IsBankLoaded("Game"));

        // Asking for the global area does not count as a swap, so the run bank stays.
        Run(_audio.LoadLocArea(EAudioArea.Global));
        Assert.True(_mixer.IsBankLoaded("Game"));

        Run(_audio.LoadLocArea(EAudioArea.Meta));
        Assert.True(_mixer.IsBankLoaded("Meta"));
        Assert.False(_mixer.IsBankLoaded("Game"));
        // Creating an instance from an unloaded bank does not throw; it returns an invalid
        // instance and logs a warning.
        Assert.False(_mixer.CreateInstance("event:/SFX/Mining").IsValid);
        Assert.Contains("\"event:/SFX/Mining\" is not loaded", string.Join("\n", LogSink.Messages(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Init_AppliesTheSavedVolumes_AndMutesOnlyTheMaster(bool mute)
    {
        // Load comes first because it fetches the buses that Init then sets.
        Run(_audio.Load());
        var s = SC_SettingsSaveFile.Instance;
        s.MasterVolume = 0.9f; s.MusicVolume = 0.5f; s.SFXVolume = 0.25f; s.AmbienceVolume = 0.75f; s.Mute = mute;
        _audio.Init();
        Assert.True(LogSink.Contains("SC_M_AudioManager: Loading audio settings", LogLevel.Info));
        // The last value is the game-effect bus: the settings hold no volume for it, so it stays
        // at 1 while its parent, the SFX bus, gets 0.25.
        Assert.Equal(new[] { 0.9f, 0.5f, 0.25f, 0.75f, 1f },
            new[] { _audio.MasterBus, _audio.MusicBus, _audio.SFXBus, _audio.AmbienceBus, _audio.SFXGameBus }.Select(b => b!.Volume));
        Assert.Equal(mute, _audio.MasterBus!.Mute);
        Assert.False(_audio.MusicBus!.Mute || _audio.SFXBus!.Mute || _audio.SFXGameBus!.Mute || _audio.AmbienceBus!.Mute);
    }

    [Theory]
    [InlineData("event:/Test/OneAndAHalf", 1.5f)]
    [InlineData("", 0f)]
    [InlineData("event:/Test/NoSuchEvent", 0f)]
    public void EventSecondLength_IsTheLengthInMillisecondsOverAThousand(string path, float seconds)
    {
        // The small bank gives a known length: 1.5 s is 1500 ms, and divided by 1000 that is 1.5
        // again. An empty path or an unknown event gives 0, not an exception.
        _mixer.LoadBank("LengthTest", """
            { "sounds": { "s": { "duration": 1.5, "parts": [ { "freq": 440 } ] } },
              "events": [ { "path": "event:/Test/OneAndAHalf", "layers": [ { "sound": "s" } ] } ] }
            """);
        Assert.Equal(seconds, _audio.GetAudioEventSecondLength(path));
    }

    [Fact]
    public void PauseMuteOfGameEffects_SilencesTheRun_ButNotTheInterface()
    {
        Run(_audio.Load());
        _audio.Init();
        var lazer = _mixer.CreateInstance("event:/SFX/Lazer");
        lazer.Start();
        Render(0.3f);
        Assert.True(Rms(Render(0.2f)) > 0.01f);
        _audio.SetSFXGameMute(true);
        // Leaves 50 ms for the mute to take effect, so that the stretch measured next can be
        // required to be exactly silent.
        Render(0.05f);
        Assert.Equal(0f, Rms(Render(0.2f)));
        // The laser is still muted, so whatever is heard now comes from the click.
        _audio.Play("event:/UI/Click");
        Assert.True(Rms(Render(0.05f)) > 0.01f);
    }

    [Fact]
    public void ForceStopAllEvents_FadesEverythingToSilence()
    {
        Run(_audio.Load());
        Run(_audio.LoadLocArea(EAudioArea.Meta));
        var music = _mixer.CreateInstance("event:/Music/Meta");
        music.Start();
        var lazer = _mixer.CreateInstance("event:/SFX/Lazer");
        lazer.Start();
        Render(0.5f);
        _audio.ForceStopAllEvents();
        Assert.True(Rms(Render(0.05f)) > 0.001f, "they fade rather than cut");
        // Runs past the end of the fade; only then must the output be exactly 0 and both instances
        // have stopped.
        Render(1.5f);
        Assert.Equal(0f, Rms(Render(0.1f)));
        Assert.False(music.IsPlaying || lazer.IsPlaying);
        Assert.DoesNotContain(LogSink.All, m => m.StartsWith("SC_M_AudioMamager: "));
    }

    [Fact]
    public void ForceStopAllEvents_WithoutTheMasterBus_LogsTheResult()
    {
        // Load has not been run, so there is no master bus to stop. The manager logs the mixer's
        // result as information and does not throw.
        _audio.ForceStopAllEvents();
        Assert.True(LogSink.Contains("SC_M_AudioMamager: Trying to force stop all events on master bus, but got result: BusNotFound", LogLevel.Info));
    }

    [Fact]
    public void Play_OfAnUnknownPath_IsSilentAndWarnsOnce()
    {
        Run(_audio.Load());
        _audio.Play("event:/UI/NotARealSound");
        // The second call shows that the warning is given once per path, not once per play.
        _audio.Play("event:/UI/NotARealSound");
        Assert.Equal(0f, Rms(Render(0.1f)));
        Assert.Equal(1, LogSink.Count("Audio: unknown event \"event:/UI/NotARealSound\""));
    }

    [Fact]
    public void Destroying_UnloadsEveryBank_AndReleasesTheHandles()
    {
        Run(_audio.Load());
        Run(_audio.LoadLocArea(EAudioArea.Game));
        // Taken before the destroy, so that the handles can still be asked for their validity
        // afterwards. Meta is absent because it was not loaded.
        var handles = new[] { _audio.GlobalBankHandle, _audio.GlobalStringBankHandle, _audio.GameBankHandle };
        GameObject.Destroy(_audio);
        Host.Step();
        Assert.Empty(_mixer.LoadedBanks);
        Assert.All(handles, h => Assert.False(h.IsValid()));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
