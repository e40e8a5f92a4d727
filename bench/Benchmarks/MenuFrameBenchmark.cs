using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A front-end frame with the menu open, logic and UI without drawing: the booted game in the hangar
/// with the middle of three ships in front (both carousel arrows bobbing and pulsing), damaged (the
/// repair panel shown), its statistics, the footer, the header and the ship bobbing on its platform.
/// Steady state must not allocate and should cost well under 0.3 ms. The reference is the same host
/// stepping an empty world.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private FrontEndBoot _game = null!;
    private HeadlessHost _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = FrontEndBoot.EmptyWorld();
        // Three owned ships, the middle one in front with half its hull; the tutorial done.
        _game = new FrontEndBoot("menu", save =>
        {
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 100f, 150f));
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_hauler", 80f, 200f));
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_striker", 120f, 160f));
            save.PlayerProfile.CurrentlySelectedShipInHanger = "ship_hauler";
            TutorialFrameBenchmark.Complete(save.TutorialData);
        });
        _game.StepUntil(() => Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }
                              && Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger }
                              && Objects.FindObjectOfType<SC_M_SceneManager>() is { OpeningScenes: false, ClosingScenes: false }, 3000,
            "the front end's menu");
        // Past the first move, the panels' animations and a few whole arrow cycles.
        _game.Host.StepFrames(300);
        var menu = Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
        if (menu.CarouselButtonController!.CurrentButtonState != ECarouselButton.Both || !menu.MetaRepair!.IsClickable)
            throw new InvalidOperationException("the menu is not showing both arrows and the repair panel");
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void MenuFrame() => _game.Host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _empty.Dispose();
    }
}
