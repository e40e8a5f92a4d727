using HorizonMiner.AudioReport;
using HorizonMiner.Content;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Audio;

/// <summary>
/// The shipped run as a player hears it, recorded from the mixer's output: from the first frame of the
/// intro through mining, the defeat and its end-of-run screen, back to the hangar. The intro has the ship's
/// engines, the end screen the ambience and its own sounds, the return to the hangar fades the run's bank
/// out before the front end's music comes in: nowhere 0.3 s of digital silence, nowhere a click, and the
/// limiter keeps every peak under -1 dBFS.
/// </summary>
[Collection("Game")]
public sealed class RunSoundTests : GameFixture
{
    private readonly string _wav = Path.Combine(Path.GetTempPath(), "hm-mix-" + Guid.NewGuid().ToString("N") + ".wav");
    private MixCapture? _capture;

    private SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    private SC_M_GameManager? Manager => Objects.FindObjectOfType<SC_M_GameManager>();
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;
    private double Now => _capture!.FramesWritten / (double)AudioMixer.SampleRate;

    protected override void TearDown()
    {
        if (AudioSystem.Current is { } audio && audio.Mixer.Capture == _capture) audio.Mixer.Capture = null;
        _capture?.Dispose();
        base.TearDown();
        try { File.Delete(_wav); } catch (IOException) { }
    }

    private void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntil(condition, 3000, 0.02f), what + "\n" + string.Join("\n", LogSink.Messages(LogLevel.Error)));

    [Fact]
    public void FromTheIntroToTheHangar_NoSilence_NoClick_NoPeakOverTheCeiling()
    {
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        var mixer = AudioSystem.Require().Mixer;
        _capture = new MixCapture(mixer, _wav, null);
        mixer.Capture = _capture;

        StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.GAME_START, "the run did not start");
        double intro = Now;
        StepUntil(() => Manager?.CurrentGameState == EGameState.MINING, "the intro did not end in mining");
        double mining = Now;
        Assert.True(mining - intro > 3, $"the intro played {mining - intro:0.00} s");
        Host.StepFrames(50, 0.02f);

        Manager!.SetGameState(EGameState.GAMEOVER);
        StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME), "the end-of-run screen did not open");
        Host.StepFrames(100, 0.02f);

        Machine.ReturnToMainMenu();
        double back = Now;
        StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_MENU) && !Scenes.IsSceneOpen(EScene.S_G_MAIN)
                        && World.Scenes.GetLoaded("S_UI_LOADING") == null, "the hangar did not open");
        Host.StepFrames(75, 0.02f);
        double end = Now;
        mixer.Capture = null;
        _capture.Dispose();

        var c = Capture.Read(_wav);
        var (from, to) = c.Span(intro, end);
        Assert.Empty(Measures.Silences(c, from, to, 0.3));
        Assert.Empty(Measures.Clicks(c, from, to));
        Assert.True(Measures.Db(Measures.TruePeak(c, from, to)) <= -1.0, $"true peak {Measures.Db(Measures.TruePeak(c, from, to)):0.00} dBTP");
        // The hangar is heard, not only the tail of the run.
        var (hangar, _) = c.Span(end - 1, end);
        Assert.True(Loudness.Integrated(c, hangar, to) > -30, $"the hangar at {Loudness.Integrated(c, hangar, to):0.0} LUFS");
        Assert.True(end - back > 1, "the return took a while");
    }
}
