using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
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
    private HeadlessHost _host = null!;
    private string _folder = "";

    public enum EStore { Closed, Open, OpenCoolingDown }

    [Params(EStore.Closed, EStore.Open, EStore.OpenCoolingDown)]
    public EStore Store;

    [GlobalSetup]
    public void Setup()
    {
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        _folder = Path.Combine(Path.GetTempPath(), "hm-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new HeadlessHost();
        _host.World.App.PersistentDataPath = _folder;

        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.ShouldSkipCinematics = true;
        settings.Save();
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.ShipData.Add(new SC_ShipSaveData("ship_scout", 100f, 150f));
        save.TutorialData.SetTutorialLinearSkipped();
        save.TutorialData.SetTutorialNonLinearSkipped();
        // A reward "from the future" (a clock set back): the cooldown outlasts any run of the benchmark.
        if (Store == EStore.OpenCoolingDown) save.LastStoreAdWatchTime = new DateTimeOffset(Time.UtcNow).ToUnixTimeSeconds() + 10_000_000;
        save.Save(false);

        GameContent.RegisterScenes(_host.World);
        GameContent.Boot(_host.World);
        _host.StepUntil(() => Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger }
                              && SC_M_SceneManager.Existing is { OpeningScenes: false, ClosingScenes: false }, 6000);
        _host.StepFrames(120);
        if (Store != EStore.Closed) SC_UIHelpers.ShowStore(true);
        _host.StepFrames(120);
        if (Store != EStore.Closed && Objects.FindObjectOfType<SC_UI_S_StoreScene>() is not { Items.Count: 5 })
            throw new InvalidOperationException("the store did not open with its offers");
    }

    [Benchmark]
    public void StepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameContent.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
