/*
 * Tests how raw pointer events become the touches and mouse buttons that game code reads. Raw
 * events are handed to the host's InputState between frames, and the next step turns them into a
 * picture that holds for one frame. The tests check phases, positions with y pointing up, the
 * one-time consumption of a press, and the pixel density worked out from a monitor's size.
 */
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Input;

public class TouchInputTests : EngineTest
{

    /// <summary>
    /// The raw events have to come before the step, which is what makes them visible. Exactly one
    /// touch must exist afterwards, so this cannot be used for the frame after a release.
    /// </summary>
    private Touch Frame(Action<InputState> raw)
    {
        raw(Host.Input);
        Host.Step();
        Assert.Equal(1, Host.Input.TouchCount);
        return Host.Input.GetTouch(0);
    }

    [Fact]
    public void MouseDrag_IsFingerZero_WithPhasesYUpPositionsAndDeltas()
    {
        var began = Frame(i => i.SetPointer(0, 100, 900, true));
        // Raw y points down on a surface 960 high, so 900 becomes 960 - 900 = 60.
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 60), Vector2.Zero), (began.FingerId, began.Phase, began.Position, began.DeltaPosition));
        Assert.True(Host.Input.GetMouseButtonDown(0));

        var held = Frame(_ => { });
        Assert.Equal(TouchPhase.Stationary, held.Phase);

        var moved = Frame(i => i.SetPointer(0, 130, 800, true));
        // The delta is taken between the flipped positions: 130 - 100 = 30 and 160 - 60 = 100.
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 160), new Vector2(30, 100)), (moved.Phase, moved.Position, moved.DeltaPosition));

        var ended = Frame(i => i.SetPointer(0, 130, 800, false));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.True(Host.Input.GetMouseButtonUp(0));

        // An ended touch is shown for one frame and is gone in the next.
        Host.Step();
        Assert.Equal(0, Host.Input.TouchCount);
    }

    [Fact]
    public void TapWithinOneFrame_ShowsBeganThenEnded()
    {
        // Press and release arrive before the same step, so the release is held back a frame;
        // otherwise a quick tap would never show as Began.
        var t = Frame(i => { i.SetPointer(0, 10, 10, true); i.SetPointer(0, 10, 10, false); });
        Assert.Equal(TouchPhase.Began, t.Phase);
        var e = Frame(_ => { });
        Assert.Equal(TouchPhase.Ended, e.Phase);
    }

    [Fact]
    public void ConsumedTouch_HasOneConsumerPerFrame()
    {
        Frame(i => i.SetPointer(0, 50, 50, true));
        Assert.True(Host.Input.ConsumeTouch(0));
        Assert.False(Host.Input.ConsumeTouch(0));
        // Finger 0 and mouse button 0 share one press, so consuming either uses up both.
        Assert.False(Host.Input.ConsumeMouseButtonDown(0));
        Assert.True(Host.Input.IsTouchConsumed(0));
        Assert.False(Host.Input.ConsumeTouch(3));   // no such finger this frame
        Host.Step();
        Assert.False(Host.Input.IsTouchConsumed(0));   // a new frame, a new picture
    }

    [Fact]
    public void ConsumeMouseButtonDown_TakesTheFirstPressOnly()
    {
        Frame(i => i.SetPointer(0, 50, 50, true));
        Assert.True(Engine.Input.Input.ConsumeMouseButtonDown(0));
        Assert.False(Engine.Input.Input.ConsumeMouseButtonDown(0));
        Assert.False(Host.Input.ConsumeTouch(0));
    }

    /// <summary>
    /// Density is pixels per inch: 1920 / (527 / 25.4) is about 92.5. A width of 5 mm would give
    /// over 9000, so it is refused and 160 is used, as for 0.
    /// </summary>
    [Theory]
    [InlineData(1920f, 527f, 92.5f)]     // a 24" desktop monitor
    [InlineData(1080f, 68f, 403.4f)]     // a phone-sized panel
    [InlineData(1920f, 0f, 160f)]        // the monitor reports no size
    [InlineData(1920f, 5f, 160f)]        // implausible
    public void MonitorSize_GivesThePixelDensity_OrTheFallback(float px, float mm, float expected)
    {
        float dpi = Host.Input.SetMonitorSize(px, mm);
        Assert.Equal(expected, dpi, 0.1f);
        // A scale of 2 doubles a measured density; the fallback rows are left out of this check.
        if (expected != 160f) Assert.Equal(expected * 2f, Host.Input.SetMonitorSize(px, mm, 2f), 0.2f);
        // Set again without the scale, because the static readers below show the latest value.
        dpi = Host.Input.SetMonitorSize(px, mm);
        Assert.Equal(expected, dpi, 0.1f);
        Assert.Equal(expected, Screen.Dpi, 0.1f);
        Assert.Equal(expected, Engine.Input.Input.Dpi, 0.1f);
    }
}
