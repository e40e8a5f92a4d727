using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Engine.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1000, 960, 540, 960)]   // wide window: bars left and right
    [InlineData(540, 1500, 540, 960)]   // tall window: bars above and below
    [InlineData(10, 10, 90, 160)]       // never below a usable size
    public void Surface_IsTheLargestNineBySixteenThatFits(int ww, int wh, int sw, int sh)
    {
        Assert.Equal((sw, sh), Letterbox.SurfaceFor(ww, wh));
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)]   // a desktop monitor: the reference size
    [InlineData(1280, 1024, 540, 960)]   // exactly room for it under a title bar and a task bar
    [InlineData(1280, 720, 369, 656)]    // a 720-pixel screen: the buttons at the bottom stay on it
    [InlineData(1366, 768, 396, 704)]
    [InlineData(600, 1200, 535, 952)]    // a narrow portrait monitor: its width limits the window
    [InlineData(200, 300, 180, 320)]     // never below the window's minimum
    [InlineData(0, 0, 540, 960)]         // no monitor reported: the reference size
    public void FirstWindow_IsTheReference_OrTheLargestNineBySixteenTheMonitorHolds(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.WindowFor(mw, mh));
    }

    [Fact]
    public void WindowPoints_MapThroughTheBarsOntoTheSurface()
    {
        // A 540x960 surface shown in a 1280x960 window sits 370 px from the left edge.
        var box = new Letterbox(1280, 960, 540, 960);
        Assert.Equal(370, box.X, 3);
        Assert.Equal(0, box.Y, 3);
        Assert.Equal(new Vector2(0, 0), box.ToSurface(new Vector2(370, 0)));
        Assert.Equal(new Vector2(540, 960), box.ToSurface(new Vector2(910, 960)));

        // Scaled up twice in a 1080x1920 window: window pixels halve.
        var big = new Letterbox(1080, 1920, 540, 960);
        Assert.Equal(new Vector2(270, 480), big.ToSurface(new Vector2(540, 960)));
    }
}
