using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// A frame of the controls test scene with a message box over it: layout groups, buttons, toggles,
/// a slider, the pop-in animator and the message box's bindings, laid out and drawn every frame.
/// </summary>
[MemoryDiagnoser]
public class UIControlsFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        _host = new HeadlessHost();
        GameContent.RegisterScenes(_host.World);
        _host.World.Scenes.Load("T_UI_CONTROLS");
        _host.World.Scenes.Load("T_UI_MESSAGE_WARNING");
        _host.StepFrames(120);
    }

    [Benchmark]
    public void StepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
