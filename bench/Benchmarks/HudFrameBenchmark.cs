using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// The run's HUD while mining and climbing: the held mining bar, the altitude tracker following a
/// moving ship, the vignette pulsing in a coloured band, meters fed every frame. Steady state must not
/// allocate.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private HeadlessHost _host = null!;
    private GameObject _ship = null!;
    private float _height;

    /// <summary>Climb per frame: 0 holds the distance text, 3 changes it every frame.</summary>
    [Params(0f, 3f)]
    public float Climb;

    [GlobalSetup]
    public void Setup()
    {
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        _host = new HeadlessHost();
        var level = new SC_SO_LevelData
        {
            ID = "bench", MothershipHeight = 1000f, BestMiningEfficiencyArea = 0.2f, GoodMiningEfficiencyArea = 0.4f,
            MiningEfficiencyBestSpawnRangeMin = 0.4f, MiningEfficiencyBestSpawnRangeMax = 0.6f,
            MiningEfficiencyPercentToLoosePerSecond = 0.3f, MiningEfficiencyToAddEachSecond = 0.4f,
        };
        level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 0f, BandColor = Color.White });
        level.LevelBands.Add(new SC_S_LevelBand
        {
            StartHeight = 400f, BandColor = new Color(1, 0, 0, 1), UseBandColorForVignette = true, VignetteAlphaMin = 0.2f,
            VignetteAlphaMax = 0.7f, VignetteAnimatetime = 0.5f, ShouldShowWarningMessageOnIntensityPulse = true,
        });
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 600f, ShowHazardIcon = true });
        var app = new GameObject("App").AddComponent<SC_AppInstance>();
        app.CurrentLevel = level;
        _ship = new GameObject("Ship");

        GameContent.RegisterScenes(_host.World);
        var scene = _host.World.Scenes.Load(nameof(EScene.S_UI_HUD));
        var hud = scene.RootObjects[0].GetComponent<SC_UI_S_HudScene>()!;
        _host.Step();
        hud.Init(_ship);
        hud.SetHUDLayerState(EHUDLayer.Mining);
        hud.MiningEfficiency!.OnMiningButtonClicked();
        _ship.Transform.Position = new Vector3(0, 500f, 0);
        _height = 500f;
        _host.StepFrames(120);
    }

    /// <summary>Gauges only: the bar, the tracker and the vignette.</summary>
    [Benchmark]
    public void StepFrame()
    {
        // Up through both bands and back, so band changes and text updates are part of the frame.
        _height = (_height + Climb) % 800f;
        _ship.Transform.Position = new Vector3(0, _height, 0);
        _host.Step(1f / 60f);
    }

    /// <summary>As above with a meter changing every frame (fuel while thrusting), through the bindings.</summary>
    [Benchmark]
    public void StepFrameWithMeter()
    {
        _height = (_height + Climb) % 800f;
        _ship.Transform.Position = new Vector3(0, _height, 0);
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.HEALTH_CHANGED, 800f - _height, 800f, EMessengerMode.DONT_REQUIRE_LISTENER);
        _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
