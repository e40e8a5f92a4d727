using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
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
    private HeadlessHost _host = null!;
    private HeadlessHost _empty = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, "offline");
        _empty = new HeadlessHost();
        _empty.StepFrames(10);

        _host = new HeadlessHost();
        _data = Path.Combine(Path.GetTempPath(), "hm-bench-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host.World.App.PersistentDataPath = _data;
        WriteSave();

        GameContent.RegisterScenes(_host.World);
        GameContent.Boot(_host.World);
        if (!_host.StepUntil(() => Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }
                                   && Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger }
                                   && Objects.FindObjectOfType<SC_M_SceneManager>() is { OpeningScenes: false, ClosingScenes: false }, 3000))
            throw new InvalidOperationException("the game did not reach the front end's menu");
        // Past the first move, the panels' animations and a few whole arrow cycles.
        _host.StepFrames(300);
        var menu = Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
        if (menu.CarouselButtonController!.CurrentButtonState != ECarouselButton.Both || !menu.MetaRepair!.IsClickable)
            throw new InvalidOperationException("the menu is not showing both arrows and the repair panel");
    }

    /// <summary>Three owned ships, the middle one in front with half its hull; the tutorial done.</summary>
    private static void WriteSave()
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        settings.Save();
        SC_SettingsSaveFile.ResetForTests();
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 100f, 150f));
        save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_hauler", 80f, 200f));
        save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_striker", 120f, 160f));
        save.PlayerProfile.CurrentlySelectedShipInHanger = "ship_hauler";
        TutorialFrameBenchmark.Complete(save.TutorialData);
        save.Save(false);
        SC_GameSaveFile.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void MenuFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
