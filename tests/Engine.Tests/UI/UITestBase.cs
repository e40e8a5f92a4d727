/*
 * Gives UI tests a ready canvas and short helpers to add rectangles, step the host and reach the
 * draw list. The canvas is built in the constructor, so a derived test can parent its own objects
 * to it at once.
 */
using HorizonMiner.Engine.Tests.Core;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

/// <summary>A headless world at 540x960 with one canvas scaled from the 1080x1920 reference (0.5 pixels per unit).</summary>
public abstract class UITestBase : EngineTest
{
    protected readonly Canvas Canvas;

    protected UITestBase()
    {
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

    /// <summary>
    /// The cast holds because the object is created with a RectTransform as its transform.
    /// </summary>
    protected static RectTransform Rt(string name, Transform parent) => (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;

    protected UIDrawList DrawList => UISystem.For(Host.World).DrawList;

    protected void Frame() => Host.Step();

}
