using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A two-argument broadcast to four listeners (what the reactor sends every frame) must not allocate,
/// and neither may a frame of the booted game idling in the front end.
/// </summary>
[MemoryDiagnoser]
public class MessengerBenchmark
{
    private float _sum;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        SC_U_MessengerInternal.ResetForTests();
        for (int i = 0; i < 4; i++) SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.ENERGY_CHANGED, OnEnergy);

        Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, "offline");
        _host = new HeadlessHost();
        _host.World.App.PersistentDataPath = Path.Combine(Path.GetTempPath(), "hm-bench-" + Guid.NewGuid().ToString("N"));
        GameContent.RegisterScenes(_host.World);
        GameContent.Boot(_host.World);
        // Looked up, not through Instance: that would make a state machine before the client scene has one.
        if (!_host.StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.FE_MENU
                                   && Objects.FindObjectOfType<SC_M_SceneManager>() is { OpeningScenes: false, ClosingScenes: false }, 2000))
            throw new InvalidOperationException("the game did not reach the front end");
        _host.StepFrames(120);
    }

    private void OnEnergy(float current, float max) => _sum += current / max;

    [Benchmark]
    public void BroadcastToFourListeners() =>
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.ENERGY_CHANGED, 1f, 2f, EMessengerMode.DONT_REQUIRE_LISTENER);

    [Benchmark]
    public void FrontEndIdleFrame() => _host.Step(1f / 60f);
}
