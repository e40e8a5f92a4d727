using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Services;

/// <summary>
/// Scripts at 100 dpi (0.2 inch = 20 px, 1.5 inch = 150 px), one command per frame of 0.05 s:
/// "d X Y" finger down, "m X Y" move, "u" lift, "w N" N idle frames. Coordinates are screen pixels, y up.
/// </summary>
[Collection("Game")]
public class GesturesTests : GameFixture
{
    private const float Dt = 0.05f;
    private readonly List<string> _events = new();
    private readonly List<SwipeData> _swipes = new();
    private readonly SC_M_GestureManager _gestures;

    public GesturesTests()
    {
        World.App.Dpi = 100f;
        _gestures = new GameObject("gestures").AddComponent<SC_M_GestureManager>();
        _gestures.AddSwipeListener(s => { _swipes.Add(s); _events.Add("swipe " + s.SwipeDirection); });
        _gestures.AddTapListener(t => _events.Add("tap" + (t.IsSingleTap ? " single" : "") + (t.IsDoubleTap ? " double" : "") + (t.IsTripleTap ? " triple" : "")));
        Host.StepSeconds(1.5f, Dt);   // past the first second, so the first tap has no predecessor
    }

    private void Run(string script)
    {
        float lastX = 0, lastY = 0;
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var p = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (p[0])
            {
                case "w":
                    Host.StepFrames(int.Parse(p[1]), Dt);
                    continue;
                case "d":
                case "m":
                    lastX = float.Parse(p[1]);
                    lastY = float.Parse(p[2]);
                    Host.Input.SetPointer(0, lastX, Host.Input.ScreenHeight - lastY, true);
                    break;
                case "u":
                    Host.Input.SetPointer(0, lastX, Host.Input.ScreenHeight - lastY, false);
                    break;
            }
            Host.Step(Dt);
        }
    }

    public static TheoryData<string, string> Scripts => new()
    {
        // A quick touch that barely moves is a tap; held 0.5 s or longer it is nothing.
        { "d 100 100; m 105 110; u", "tap single" },
        { "d 100 100; w 8; u", "tap single" },
        { "d 100 100; w 11; u", "" },
        // Taps 0.8 s apart build a series; a gap over 1 s starts a new one.
        { "d 100 100; u; w 15; d 100 100; u", "tap single|tap double" },
        { "d 100 100; u; w 15; d 100 100; u; w 15; d 100 100; u", "tap single|tap double|tap triple" },
        { "d 1 1; u; w 15; d 1 1; u; w 15; d 1 1; u; w 15; d 1 1; u", "tap single|tap double|tap triple|tap double" },
        { "d 100 100; u; w 21; d 100 100; u", "tap single|tap single" },
        // Exactly at the threshold is not a swipe; one pixel further is (while moving, and again at release).
        { "d 100 100; m 100 120; u", "tap single" },
        { "d 100 100; m 100 121; w 1; u", "swipe UP|swipe UP" },
        // A quick swipe does not also count as a tap.
        { "d 100 100; m 100 160; u", "swipe UP|swipe UP" },
        // Directions: the finger's own direction.
        { "d 100 300; m 100 200; w 1; u", "swipe DOWN|swipe DOWN" },
        { "d 100 100; m 200 100; w 1; u", "swipe RIGHT|swipe RIGHT" },
        { "d 300 100; m 200 100; w 1; u", "swipe LEFT|swipe LEFT" },
        { "d 100 100; m 130 300; w 1; u", "swipe UP|swipe UP" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_GivesTheseGestures(string script, string expected)
    {
        Run(script);
        Assert.Equal(expected, string.Join("|", _events));
    }

    [Fact]
    public void UpwardDrag_SwipesOnEveryMovingFrameBeyondTheThreshold_AndOnceAtRelease()
    {
        // 1 inch upward in 10 px steps: frames at 10 and 20 px are within the threshold.
        Run("d 100 100; m 100 110; m 100 120; m 100 130; m 100 140; w 2; m 100 150; m 100 200; u");
        Assert.Equal(5, _swipes.Count);   // 130, 140, 150, 200 while moving, then the release
        Assert.All(_swipes, s => Assert.Equal(ESwipeDirection.UP, s.SwipeDirection));
        Assert.All(_swipes, s => Assert.Equal(new Vector2(100, 100), s.StartPosition));
        Assert.Equal(new Vector2(100, 200), _swipes[^1].EndPosition);
    }

    [Fact]
    public void SwipeOnlyAfterRelease_SendsOneSwipeAtTheEnd()
    {
        _gestures.DetectSwipeOnlyAfterRelease = true;
        Run("d 100 100; m 100 130; m 100 160; m 100 200; u");
        Assert.Equal("swipe UP", string.Join("|", _events));
    }

    [Fact]
    public void SwipeVector_IsScaledBetweenTheThresholdAndTheFullLength()
    {
        Assert.Equal(150f, _gestures.MaxDistanceForSwipeY);
        Assert.Equal(20f, _gestures.GeMinDistanceForSwipe());
        Run("d 100 300; m 100 215; w 1; u");   // 85 px down: (85 - 20) / (150 - 20) = 0.5
        Assert.Equal(0.5f, _swipes[0].SwipeVector.Y, 3);
        Assert.Equal(-20f / 130f, _swipes[0].SwipeVector.X, 3);
    }

    [Fact]
    public void TapsCountUnscaledTime_WhileGameTimeIsStopped()
    {
        Time.TimeScale = 0f;
        Run("d 100 100; u; w 15; d 100 100; u");
        Time.TimeScale = 1f;
        Assert.Equal("tap single|tap double", string.Join("|", _events));
    }

    [Fact]
    public void DebugDraw_DrawsTheLastSwipeInFrontOfTheMainCamera()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<HorizonMiner.Engine.Rendering.Camera>();
        var drawer = new GameObject("swipe line");
        var line = drawer.AddComponent<HorizonMiner.Engine.Rendering.LineRenderer>();
        var draw = drawer.AddComponent<SC_GestureDebugDraw>();
        Run("d 270 400; m 270 600; w 1; u");
        Assert.Same(line, draw.LineRendererComponent);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(1f, line.GetPosition(0).Z, 3);
        Assert.True(line.GetPosition(1).Y > line.GetPosition(0).Y);
        GameObject.DestroyImmediate(drawer);
        Assert.Single(_gestures.SwipeDelegate!.GetInvocationList());
    }

    [Fact]
    public void Destroyed_DropsItsListeners()
    {
        GameObject.DestroyImmediate(_gestures.GameObject);
        Assert.Null(_gestures.SwipeDelegate);
        Assert.Null(_gestures.TapDelegate);
    }
}
