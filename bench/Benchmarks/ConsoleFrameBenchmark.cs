using BenchmarkDotNet.Attributes;
using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// Frames of the console's test scene: without the console (as a release build runs it, the
/// reference), with the console closed (its tab over every screen of a developer build), and open on
/// a category with a command's parameter fold unfolded. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class ConsoleFrameBenchmark
{
    private HeadlessHost _host = null!;

    public enum EConsole { Off, Closed, OpenWithFold }

    [Params(EConsole.Off, EConsole.Closed, EConsole.OpenWithFold)]
    public EConsole Console;

    [GlobalSetup]
    public void Setup()
    {
        Fonts.Folder = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        SC_SO_VCSettings.ResetForTests();
        SC_VCController.ResetForTests();
        SC_U_VCHelpers.IsDebugBuild = Console != EConsole.Off;
        _host = new HeadlessHost();
        GameContent.RegisterScenes(_host.World);
        GameContent.BootScene = T_CONSOLE.Name;
        GameContent.Boot(_host.World);
        _host.StepFrames(10);
        if (Console == EConsole.OpenWithFold && SC_VCController.Instance?.VCWindow is SC_UI_VCWindow window)
        {
            window.OpenButtonClicked();
            var specimen = window.RootNode!.SubNodes.First(n => n.Category == "Specimen");
            window.CategoryClicked(specimen);
            // Tint: three byte rows with sliders and fields.
            window.SelectItemFromIndex(3);
        }
        _host.StepFrames(120);
    }

    [Benchmark]
    public void StepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        SC_U_VCHelpers.ResetForTests();
        GameContent.ResetForTests();
    }
}
