using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Parse_ReadsEveryCommandWithAbsoluteAndRelativeFrames()
    {
        var script = InputScript.Parse("""
            # start
            10 key press Escape
            +5 tap 100 200
            +5 touch down 1 2 3
            30 mouse up
            31 wheel -2
            32 text "a # b"
            33 screenshot shots/one.png
            34 quit
            """);
        var c = script.Commands;
        Assert.Equal(
            new[] { (10L, InputScript.Kind.KeyDown), (11L, InputScript.Kind.KeyUp), (15L, InputScript.Kind.TouchDown), (16L, InputScript.Kind.TouchUp),
                    (20L, InputScript.Kind.TouchDown), (30L, InputScript.Kind.TouchUp), (31L, InputScript.Kind.Wheel), (32L, InputScript.Kind.Text),
                    (33L, InputScript.Kind.Screenshot), (34L, InputScript.Kind.Quit) },
            c.Select(x => (x.Frame, x.What)).ToArray());
        Assert.Equal(Key.Escape, c[0].Key);
        Assert.Equal(3, c[4].Finger);
        Assert.Equal("a # b", c[7].Text);
        Assert.Equal(-2, c[6].X);
    }

    [Theory]
    [InlineData("ten key press A", "script:1")]
    [InlineData("5 key hold A", "down, up or press")]
    [InlineData("5 key press NotAKey", "unknown key")]
    [InlineData("5 jump", "unknown command")]
    [InlineData("5 tap 10", "script:1")]
    [InlineData("0 quit", "frames start at 1")]
    [InlineData("5", "needs a frame and a verb")]
    public void Parse_RejectsBadLinesNamingTheLine(string line, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void Apply_DrivesInputFrameByFrame()
    {
        using var host = new HeadlessHost();
        host.Script = InputScript.Parse("2 key down Space\n3 key up Space\n3 tap 270 480\n5 screenshot a.png\n6 quit");
        host.Step();
        Assert.False(host.Input.GetKey(Key.Space));
        host.Step();
        Assert.True(host.Input.GetKeyDown(Key.Space));
        host.Step();
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.True(host.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(270, 960 - 480), host.Input.MousePosition);
        host.StepFrames(2);
        Assert.Equal(new[] { "a.png" }, host.PendingScreenshots);
        host.Step();
        Assert.True(host.World.App.QuitRequested);
    }
}
