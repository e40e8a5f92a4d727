using BenchmarkDotNet.Attributes;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// Frames of the front end booted headless from a save past the tutorial: the hangar alone (the
/// reference), with the store open over it, and with the store open while its advert offer counts its
/// cooldown down (the timer's text changes once a second). Steady state must not allocate beyond that
/// text.
/// </summary>
[MemoryDiagnoser]
public class StoreFrameBenchmark
{
    private FrontEndBoot _game = null!;

    public enum EStore { Closed, Open, OpenCoolingDown }

    [Params(EStore.Closed, EStore.Open, EStore.OpenCoolingDown)]
    public EStore Store;

    [GlobalSetup]
    public void Setup()
    {
        _game = new FrontEndBoot("store", save =>
        {
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 100f, 150f));
            save.TutorialData.SetTutorialLinearSkipped();
            save.TutorialData.SetTutorialNonLinearSkipped();
            // A reward "from the future" (a clock set back): the cooldown outlasts any run of the benchmark.
            if (Store == EStore.OpenCoolingDown) save.LastStoreAdWatchTime = new DateTimeOffset(Time.UtcNow).ToUnixTimeSeconds() + 10_000_000;
        });
        _game.StepUntil(() => Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger }
                              && SC_M_SceneManager.Existing is { OpeningScenes: false, ClosingScenes: false }, 6000, "the hangar");
        _game.Host.StepFrames(120);
        if (Store != EStore.Closed) SC_UIHelpers.ShowStore(true);
        _game.Host.StepFrames(120);
        if (Store != EStore.Closed && Objects.FindObjectOfType<SC_UI_S_StoreScene>() is not { Items.Count: 5 })
            throw new InvalidOperationException("the store did not open with its offers");
    }

    [Benchmark]
    public void StepFrame() => _game.Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
