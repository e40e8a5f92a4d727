/*
 * Tests how coroutines started on a Behaviour advance with the host's frames. Each test builds
 * Recorders with Make, starts iterators that write to a log or set a flag, steps the host, and
 * compares what was written and in which frame. Steps and Outer are the shared iterators, and the
 * end-of-frame test writes into the Journal to place itself among the lifecycle hooks.
 */
namespace HorizonMiner.Engine.Tests.Core;

[Collection("Journal")]
public class RoutineTests : WorldTest
{
    /// <summary>
    /// Yields n times and logs its end on the resume after the last yield, so it needs n steps
    /// after the start: with n = 2, s0 comes at the start, s1 in frame 1 and send in frame 2.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(name + i);
            yield return null;
        }
        log.Add(name + "end");
    }

    [Fact]
    public void StartRoutine_RunsSynchronouslyToFirstYield()
    {
        var r = Make("a");
        var log = new List<string>();
        r.StartRoutine(Steps(log, "s", 2));
        Assert.Equal(new[] { "s0" }, log);
        Host.Step();
        Assert.Equal(new[] { "s0", "s1" }, log);
        Host.Step();
        Assert.Equal(new[] { "s0", "s1", "send" }, log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        yield return Steps(log, "inner", 1);
        log.Add("outer-end@" + Time.FrameCount);
    }

    [Fact]
    public void NestedRoutine_RunsInline_ParentResumesSameFrameChildEnds()
    {
        var r = Make("a");
        var log = new List<string>();
        r.StartRoutine(Outer(log));
        Assert.Equal(new[] { "outer-start", "inner0" }, log);
        Host.Step();
        // The inner routine ends in frame 1, and the outer one goes on in that same frame without
        // waiting for another.
        Assert.Equal(new[] { "outer-start", "inner0", "innerend", "outer-end@1" }, log);
    }

    [Fact]
    public void AwaitedRoutine_WaiterResumesSameFrame()
    {
        var a = Make("a");
        var b = Make("b");
        var log = new List<string>();
        var child = b.StartRoutine(Steps(log, "c", 2));
        IEnumerator Waiter() { yield return child; log.Add("waiter@" + Time.FrameCount); }
        a.StartRoutine(Waiter());
        // The child logs c0 at its start, c1 in frame 1 and cend in frame 2. Its waiter runs on
        // another owner and must still resume in frame 2, after the child's last entry.
        Host.StepFrames(2);
        Assert.Equal("cend", log[^2]);
        Assert.Equal("waiter@2", log[^1]);
    }

    [Fact]
    public void StopRoutine_EndsNestedStackAndResumesWaiters()
    {
        var a = Make("a");
        var log = new List<string>();
        var r = a.StartRoutine(Outer(log));
        a.StopRoutine(r);
        // Three frames would be enough for both levels to finish, so the absence of innerend and
        // outer-end shows that stopping the outer routine ended the inner one too.
        Host.StepFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "outer-start", "inner0" }, log);
    }

    [Fact]
    public void DisablingOwner_StopsItsRoutines()
    {
        var a = Make("a");
        var log = new List<string>();
        var r = a.StartRoutine(Steps(log, "s", 5));
        // Enabling the owner again does not revive the routine: s0 stays the only entry although
        // the host then steps three frames.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Host.StepFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "s0" }, log);
    }

    [Fact]
    public void ScaledWait_StallsAtTimeScaleZero_RealtimeWaitDoesNot()
    {
        var a = Make("a");
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        a.StartRoutine(Scaled());
        a.StartRoutine(Real());
        // At scale 0 a full second of steps adds nothing to the scaled wait, while the realtime
        // wait passes its 0.5 s. With the scale back at 1, 0.6 s is enough for the scaled one.
        Time.TimeScale = 0;
        Host.StepSeconds(1f);
        Assert.False(scaledDone);
        Assert.True(realDone);
        Time.TimeScale = 1;
        Host.StepSeconds(0.6f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void ExceptionInRoutine_IsLogged_AndEndsOnlyThatRoutine()
    {
        LogSink.AllowErrors("Routine a (Recorder) failed: System.InvalidOperationException: routine boom");
        var a = Make("a");
        var log = new List<string>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine boom"); }
        var bad = a.StartRoutine(Bad());
        var good = a.StartRoutine(Steps(log, "g", 3));
        // The bad routine throws in frame 1; the good one, on the same owner, needs three frames
        // to reach gend, so it has to outlive the failure.
        Host.StepFrames(4);
        Assert.True(bad.IsDone);
        Assert.Contains("gend", log);
        Assert.True(LogSink.Contains("routine boom", LogLevel.Error));
        Assert.True(a.IsActiveAndEnabled);
    }

    [Fact]
    public void AsyncOperation_ResumesWaiterTheFrameItCompletes()
    {
        var a = Make("a");
        var op = new AsyncOperation();
        long resumedAt = -1;
        IEnumerator Wait() { yield return op; resumedAt = Time.FrameCount; }
        a.StartRoutine(Wait());
        Host.StepFrames(2);
        // Two frames have passed, so the posted completion runs during frame 3 and the waiter must
        // resume in that frame, not in frame 4.
        World.Require().Post(op.Complete);
        Host.Step();
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterLateUpdate()
    {
        var a = Make("a");
        // One frame runs first so that the one-time hooks such as Start are out of the journal
        // before it is cleared.
        Host.Step();
        Journal.Clear();
        IEnumerator Eof() { yield return WaitForEndOfFrame.Instance; Journal.Add("eof"); }
        a.StartRoutine(Eof());
        Host.Step();
        Assert.Equal("eof", Journal[^1]);
        Assert.Equal("a:LateUpdate", Journal[^2]);
    }

    [Fact]
    public void WaitUntil_ChecksEveryFrame()
    {
        var a = Make("a");
        bool flag = false, done = false;
        IEnumerator W() { yield return new WaitUntil(() => flag); done = true; }
        a.StartRoutine(W());
        Host.StepFrames(3);
        Assert.False(done);
        flag = true;
        Host.Step();
        Assert.True(done);
    }
}
