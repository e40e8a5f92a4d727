using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

/// <summary>A headless world at 540x960 with one canvas scaled from the 1080x1920 reference (0.5 pixels per unit).</summary>
public abstract class UITestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly CapturingLogSink LogSink = new();
    protected readonly Canvas Canvas;

    protected UITestBase()
    {
        Log.AddSink(LogSink);
        Canvas = MakeCanvas("Canvas", 0);
    }

    protected static Canvas MakeCanvas(string name, int order)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    protected static RectTransform Rt(string name, Transform parent) => (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;

    protected UIDrawList DrawList => UISystem.For(Host.World).DrawList;

    protected void Frame() => Host.Step();

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        Host.Dispose();
    }
}
