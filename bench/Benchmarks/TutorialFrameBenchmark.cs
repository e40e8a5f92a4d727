using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A front-end frame with a tutorial step up, logic and UI without drawing: the second visit's first
/// message over the locked menu, its text typed out and its prompt flashing, the screen dimmed, the step
/// loop waiting for the player's tap, RX-58's voice bars settling. Steady state must not allocate. The
/// references are the same host stepping an empty world and the menu without the tutorial
/// (<see cref="MenuFrameBenchmark"/>). <see cref="NetworkCheckSecond"/> is a second of those frames with
/// the network manager's periodic check in it (its period cut from a minute to a second), which made a
/// nested routine, a probe operation and its answer, about 180 bytes, before the check sent one request
/// again every period.
/// </summary>
[MemoryDiagnoser]
public class TutorialFrameBenchmark
{
    private FrontEndBoot _game = null!;
    private HeadlessHost _empty = null!;

    /// <summary>A record as a player who finished the tutorial leaves it.</summary>
    public static void Complete(SC_TutorialSaveData t)
    {
        t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second,
            ETutorialSection.Meta_NonLinear, ETutorialSection.Game_NonLinear });
        t.IsLinearComplete = t.IsNonLinearComplete = t.IsComplete = true;
        t.CurrentTutorialStage = ETutorialStage.None;
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyWorldFrame), nameof(TutorialStepFrame) })]
    public void Setup()
    {
        _empty = FrontEndBoot.EmptyWorld();
        // Back from the first run: the front end's first section and the run's are done.
        _game = new FrontEndBoot("tutorial", save =>
        {
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 99f, 150f));
            save.TutorialData.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game });
        });
        _game.StepUntil(() => Objects.FindObjectOfType<SC_TutorialLinearController>() is { IsTutorialMessageActive: true, IsAnimating: false }, 3000,
            "the second visit's first tutorial step");
        // Past the typing and the voice line: the message waits for the tap.
        _game.Host.StepFrames(600);
        if (Objects.FindObjectOfType<SC_TutorialLinearController>()?.ActiveTutorialStepData?.ID != "tutorial_metasecond_return")
            throw new InvalidOperationException("the step waiting is not the second visit's first");
    }

    [GlobalSetup(Target = nameof(NetworkCheckSecond))]
    public void SetupNetworkCheck()
    {
        Setup();
        var network = SC_M_NetworkManager.Existing ?? throw new InvalidOperationException("no network manager");
        network.SecondsBetweenInternetChecks = 1f;
        network.ForceInternetCheck();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void TutorialStepFrame() => _game.Host.Step(1f / 60f);

    /// <summary>Sixty frames: one periodic network check, its answer and its wait. Must not allocate.</summary>
    [Benchmark]
    public void NetworkCheckSecond() => _game.Host.StepFrames(60, 1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _empty.Dispose();
    }
}
