using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A front-end frame with a tutorial step up, logic and UI without drawing: the second visit's first
/// message over the locked menu, its text typed out and its prompt flashing, the screen dimmed, the step
/// loop waiting for the player's tap, RX-58's voice bars settling. Steady state must not allocate. The
/// references are the same host stepping an empty world and the menu without the tutorial
/// (<see cref="MenuFrameBenchmark"/>).
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBenchmark
{
    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;
    private string _data = "";

    /// <summary>A record as a player who finished the tutorial leaves it.</summary>
    public static void Complete(SC_TutorialSaveData t)
    {
        t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second,
            ETutorialSection.Meta_NonLinear, ETutorialSection.Game_NonLinear });
        t.IsLinearComplete = t.IsNonLinearComplete = t.IsComplete = true;
        t.CurrentTutorialStage = ETutorialStage.None;
    }

    [GlobalSetup]
    public void Setup()
    {
        Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, "offline");
        _empty = new HeadlessHost();
        _empty.StepFrames(10);

        _host = new HeadlessHost();
        _data = Path.Combine(Path.GetTempPath(), "hm-bench-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host.World.App.PersistentDataPath = _data;
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        settings.Save();
        SC_SettingsSaveFile.ResetForTests();
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 99f, 150f));
        save.TutorialData.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game });
        save.Save(false);
        SC_GameSaveFile.ResetForTests();

        GameContent.RegisterScenes(_host.World);
        GameContent.Boot(_host.World);
        if (!_host.StepUntil(() => Objects.FindObjectOfType<SC_TutorialLinearController>() is { IsTutorialMessageActive: true, IsAnimating: false }, 3000))
            throw new InvalidOperationException("the second visit's first tutorial step did not come up");
        // Past the typing and the voice line: the message waits for the tap.
        _host.StepFrames(600);
        if (Objects.FindObjectOfType<SC_TutorialLinearController>()?.ActiveTutorialStepData?.ID != "tutorial_metasecond_return")
            throw new InvalidOperationException("the step waiting is not the second visit's first");
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void TutorialStepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
