/*
 * Tests input scripts: text lines that name a frame and a command, which a host replays as input.
 * The parser tests look at the command list or the error message. The replay tests use Run, which
 * attaches a parsed script, a Probe that answers scene and state waits, and a TapRecorder that
 * notes the frames of presses. They then step the host and compare frames, pointer positions, or
 * the failure text the script leaves.
 */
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
        // A relative frame counts from the previous line's frame, not from the last command made.
        // The press at 10 also makes a release at 11, yet +5 gives 15; that tap ends at 16, and
        // the next +5 gives 20.
        Assert.Equal(
            new[] { (10L, InputScript.Kind.KeyDown), (11L, InputScript.Kind.KeyUp), (15L, InputScript.Kind.TouchDown), (16L, InputScript.Kind.TouchUp),
                    (20L, InputScript.Kind.TouchDown), (30L, InputScript.Kind.TouchUp), (31L, InputScript.Kind.Wheel), (32L, InputScript.Kind.Text),
                    (33L, InputScript.Kind.Screenshot), (34L, InputScript.Kind.Quit) },
            c.Select(x => (x.Frame, x.What)).ToArray());
        Assert.Equal(Key.Escape, c[0].Key);
        Assert.Equal(3, c[4].Finger);
        Assert.Equal("a # b", c[7].Text);
        // The wheel amount is carried in X.
        Assert.Equal(-2, c[6].X);
    }

    /// <summary>
    /// Each row pairs one bad line with part of its message. Wait lines are checked closely: the
    /// kind must be scene or state, a lone ! names no scene, and within needs a count above 0.
    /// </summary>
    [Theory]
    [InlineData("ten key press A", "script:1")]
    [InlineData("5 key hold A", "down, up or press")]
    [InlineData("5 key press NotAKey", "unknown key")]
    [InlineData("5 jump", "unknown command")]
    [InlineData("5 tap 10", "script:1")]
    [InlineData("0 quit", "frames start at 1")]
    [InlineData("5", "needs a frame and a verb")]
    [InlineData("5 wait", "wait needs 'scene NAME' or 'state NAME'")]
    [InlineData("5 wait menu S_UI_MENU", "wait needs 'scene NAME' or 'state NAME'")]
    [InlineData("5 wait scene !", "wait needs")]
    [InlineData("5 wait state FE_MENU within", "within N")]
    [InlineData("5 wait state FE_MENU within 0", "within N")]
    [InlineData("5 wait state FE_MENU for 10", "within N")]
    [InlineData("5 touch down 10", "needs X and Y")]
    public void Parse_RejectsBadLinesNamingTheLine(string line, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>Answers the waits from what the test sets; names it does not know are unknown.</summary>
    private sealed class Probe : IScriptProbe
    {
        public readonly HashSet<string> Open = new();
        public string State = "BOOT";
        /// <summary>
        /// Null means that no such scene exists, which fails a wait at once; false means not open
        /// yet, which keeps it waiting.
        /// </summary>
        public bool? IsSceneOpen(string name) => name == "NOWHERE" ? null : Open.Contains(name);
        public bool? IsInState(string name) => name == "NOT_A_STATE" ? null : State == name;
    }

    /// <summary>
    /// Gives the host back undisposed, so the caller has to dispose it. The probe and tap list are
    /// the same objects the host uses, so a test can change or read them between steps.
    /// </summary>
    private static (HeadlessHost host, Probe probe, List<long> taps) Run(string script, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(width: width, height: height);
        var probe = new Probe();
        host.Script = InputScript.Parse(script, "test.script");
        host.Script.Probe = probe;
        var taps = new List<long>();
        host.World.AddSystem(new TapRecorder(host, taps));
        return (host, probe, taps);
    }

    /// <summary>Notes the frame of every pointer press, as the game would see it.</summary>
    private sealed class TapRecorder(HeadlessHost host, List<long> taps) : IWorldSystem
    {
        /// <summary>
        /// Runs inside the host's frame, so a press is noted with the frame in which game code
        /// would see it.
        /// </summary>
        public void OnPreUpdate()
        {
            if (host.Input.GetMouseButtonDown(0)) taps.Add(host.World.Time.FrameCount);
        }
    }

    [Fact]
    public void Wait_HoldsBackTheLinesAfterIt_AndTheirFramesCountFromItsEnd()
    {
        // The first wait ends in frame 21 and becomes the new zero: +0 gives 21, the absolute 4
        // gives 21 + 4 = 25, and +2 starts the second wait at 27. That wait ends in frame 51, so
        // +1 gives 52.
        var (host, probe, taps) = Run("""
            3 tap 10 10
            5 wait state MENU within 100
            +0 tap 20 20
            4 tap 30 30
            +2 wait scene LEVEL
            +1 tap 40 40
            """);
        using (host)
        {
            host.StepFrames(20);
            Assert.Equal(new long[] { 3 }, taps);
            probe.State = "MENU";              // seen at the start of frame 21
            host.StepFrames(30);
            Assert.Equal(new long[] { 3, 21, 25 }, taps);
            // Frame 50 is over and the taps are done, but the scene wait is still open, so the
            // script is not finished.
            Assert.False(host.Script!.Finished);
            probe.Open.Add("LEVEL");          // the second wait has checked since frame 27; seen at frame 51
            host.StepFrames(5);
            Assert.Equal(new long[] { 3, 21, 25, 52 }, taps);
            Assert.True(host.Script.Finished);
            Assert.Null(host.Script.Failure);
        }
    }

    public static TheoryData<string, long, string> FailedWaits => new()
    {
        // script, frame the run is stopped at, the line it fails with
        { "2 wait state MENU within 10\n+1 tap 5 5", 12,
          "InputScript: test.script:1: 2 wait state MENU within 10: state MENU was not reached within 10 frames (frames 2 to 12)" },
        { "1 wait scene !HUD within 3", 4,
          "InputScript: test.script:1: 1 wait scene !HUD within 3: scene !HUD was not reached within 3 frames (frames 1 to 4)" },
        { "4 wait state NOT_A_STATE", 4, "InputScript: test.script:1: 4 wait state NOT_A_STATE: there is no application state named NOT_A_STATE" },
        { "4 wait scene NOWHERE", 4, "InputScript: test.script:1: 4 wait scene NOWHERE: there is no scene named NOWHERE" },
    };

    /// <summary>
    /// A wait that runs out stops the run at its start frame plus its limit: 2 + 10 = 12 and 1 + 3
    /// = 4. An unknown name stops it in the frame of the first check.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedWaits))]
    public void Wait_NotMetInTime_FailsTheRunWithALineNamingIt(string script, long stoppedAt, string line)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        var (host, probe, taps) = Run(script);
        // With HUD open, the wait for !HUD, which asks for the scene to be closed, can never be
        // met.
        probe.Open.Add("HUD");
        using (host)
        {
            try { Assert.True(host.StepUntil(() => host.World.App.QuitRequested, 100)); }
            finally { Log.RemoveSink(sink); }
            Assert.Equal(stoppedAt, host.World.Time.FrameCount);
            Assert.Equal(line, host.Script!.Failure);
            // The failure is logged exactly once, with the same text the script keeps.
            Assert.Equal(new[] { line }, sink.Messages(LogLevel.Error));
            // The first script has a tap after its wait; a failed wait must drop the lines that
            // follow.
            Assert.Empty(taps);
            Assert.True(host.Script.Finished);
        }
    }

    [Theory]
    [InlineData(540, 960, 270f, 480f)]
    [InlineData(405, 720, 202.5f, 360f)]     // the surface of a 1280×720 window
    [InlineData(1080, 1920, 540f, 960f)]
    public void Coordinates_AreReferencePixels_ScaledToTheSurface(int width, int height, float x, float y)
    {
        // Script positions refer to a 540 by 960 surface with y pointing down. On 405 by 720 the
        // scale is 0.75, so (270, 480) becomes (202.5, 360). MousePosition has y pointing up,
        // hence height - y, and script y 0 lands at the full height.
        var (host, _, _) = Run("1 touch down 270 480\n2 touch move 540 0\n3 touch up", width, height);
        using (host)
        {
            host.Step();
            Assert.Equal(new Vector2(x, height - y), host.Input.MousePosition);
            host.Step();
            Assert.Equal(new Vector2(width, height), host.Input.MousePosition);
            host.Step();
            Assert.True(host.Input.GetMouseButtonUp(0));
            // The release has no coordinates and keeps the last position.
            Assert.Equal(new Vector2(width, height), host.Input.MousePosition);
        }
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
        // Two script lines share frame 3, so the key release and the tap must both show in this
        // step.
        host.Step();
        Assert.True(host.Input.GetKeyUp(Key.Space));
        Assert.True(host.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(270, 960 - 480), host.Input.MousePosition);
        host.StepFrames(2);
        // The host only queues the requested path here; the test looks at the queue and not at an
        // image file.
        Assert.Equal(new[] { "a.png" }, host.PendingScreenshots);
        host.Step();
        Assert.True(host.World.App.QuitRequested);
    }
}
