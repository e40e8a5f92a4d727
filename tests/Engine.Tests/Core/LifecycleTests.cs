/*
 * Pins down when the engine calls each lifecycle hook, by comparing the lines that recorders write
 * to the journal with the expected order. A test makes recorders, changes their state or steps the
 * host, and reads the journal; where only a later frame matters, it clears the journal first.
 * Waking and enabling happen at once when an object becomes active, while Start and the updates
 * wait for a step. The collection keeps this class from running in parallel with others in it.
 */
namespace HorizonMiner.Engine.Tests.Core;

[Collection("Journal")]
public class LifecycleTests : WorldTest
{
    [Fact]
    public void Hooks_RunInFrameOrder_AwakeEnableThenStartBeforeFirstUpdate()
    {
        Make("a");
        Host.Step(0.02f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Journal);
    }

    [Fact]
    public void CreatedInactive_DefersAwakeToFirstActivation()
    {
        // Stepping an inactive object writes nothing. Activation then wakes it inside the
        // SetActive call, so the journal is complete without another step, and Start is still to
        // come.
        var r = Make("a", active: false);
        Host.Step();
        Assert.Empty(Journal);
        r.GameObject.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Journal);
    }

    [Fact]
    public void ChildOfInactiveParent_WakesWhenParentActivates()
    {
        var parent = GameObject.Create("p", null);
        parent.SetActive(false);
        Make("c", parent: parent.Transform);
        Assert.Empty(Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Journal);
    }

    [Fact]
    public void DisableDuringUpdate_SkipsLaterBehavioursUpdateSameFrame()
    {
        var a = Make("a");
        var b = Make("b");
        Host.Step();
        Journal.Clear();
        // Updates run in creation order, so a switches b off before b's turn in the same frame.
        a.OnUpdate = _ => b.Enabled = false;
        Host.Step();
        Assert.Contains("b:OnDisable", Journal);
        Assert.DoesNotContain("b:Update", Journal);
    }

    /// <summary>
    /// Only two calls after creation change the effective state: the first disable, and the final
    /// activation, which finds the component enabled again. Enabling it while its object was
    /// inactive only sets the flag. Awake does not repeat.
    /// </summary>
    [Fact]
    public void OnEnableOnDisable_FireOnlyOnRealChanges()
    {
        var r = Make("a");
        r.Enabled = true;
        r.GameObject.SetActive(true);
        r.Enabled = false;
        r.Enabled = false;
        r.GameObject.SetActive(false);
        r.Enabled = true; // object inactive: no enable
        r.GameObject.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable" }, Journal);
    }

    [Fact]
    public void DestroyOfParent_IsDeferredToFrameEnd_AndTakesChildren()
    {
        var p = Make("p");
        var c = Make("c", parent: p.Transform);
        Host.Step();
        Journal.Clear();
        GameObject.Destroy(p.GameObject);
        // Destroy only marks the object: it stays alive and no hook runs until the step completes.
        Assert.True(p.IsAlive());
        Assert.Empty(Journal);
        Host.Step();
        Assert.False(p.IsAlive());
        Assert.False(c.IsAlive());
        Assert.Contains("p:OnDestroy", Journal);
        Assert.Contains("c:OnDestroy", Journal);
        Assert.True(Journal.IndexOf("p:OnDisable") < Journal.IndexOf("p:OnDestroy"));
        Assert.Null(Objects.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void NeverAwokenBehaviour_GetsNoOnDestroy()
    {
        var r = Make("a", active: false);
        // The immediate form takes effect without a step, and a behaviour that never woke gets no
        // closing hooks.
        GameObject.DestroyImmediate(r.GameObject);
        Assert.Empty(Journal);
        Assert.False(r.IsAlive());
    }

    [Fact]
    public void UpdateOrder_IsCreationOrder()
    {
        Make("x"); Make("y"); Make("z");
        Host.Step();
        // The colon in the filter keeps FixedUpdate and LateUpdate lines out.
        var updates = Journal.Where(j => j.EndsWith(":Update")).ToArray();
        Assert.Equal(new[] { "x:Update", "y:Update", "z:Update" }, updates);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame()
    {
        var a = Make("a");
        Host.Step();
        Recorder? late = null;
        // The null check makes only one newcomer, however often a updates. It wakes inside a's
        // Update, hence its lines sit between a's Update and LateUpdate, but its own Start and
        // updates wait for the next frame.
        a.OnUpdate = _ => { if (late == null) late = Make("late"); };
        Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "a:Update", "late:Awake", "late:OnEnable", "a:LateUpdate" }, Journal.Where(j => !j.EndsWith("FixedUpdate")));
        Journal.Clear();
        Host.Step();
        Assert.Contains("late:Start", Journal);
        Assert.True(Journal.IndexOf("late:Start") < Journal.IndexOf("late:Update"));
    }

    [Fact]
    public void ConstructionScope_WakesAfterFieldsAreSet()
    {
        // Stays -1 if Awake never ran, becomes 0 if it ran before OnUpdate was assigned, and 1 if
        // it waited for the scope to close.
        int seen = -1;
        using (World.Require().Construct())
        {
            var r = Make("a");
            r.OnAwake = x => seen = x.OnUpdate == null ? 0 : 1;
            r.OnUpdate = _ => { };
            Assert.Empty(Journal);
        }
        Assert.Equal(1, seen);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Journal);
    }

    [Fact]
    public void UpdateRunsAtTimeScaleZero_WithZeroDelta_AndNoFixedSteps()
    {
        Make("a");
        Host.Step();
        Journal.Clear();
        Time.TimeScale = 0;
        // The impossible start value shows that the update really ran and read a delta of zero.
        float dt = -1;
        var probe = Make("b");
        probe.OnUpdate = _ => dt = Time.DeltaTime;
        Host.Step(0.1f);
        Assert.Equal(0f, dt);
        Assert.DoesNotContain("a:FixedUpdate", Journal);
        Assert.Contains("a:Update", Journal);
    }

    /// <summary>
    /// A physics step is 0.02 s: a frame of 0.05 s holds two with 0.01 s left over, and one of 0.01
    /// s holds none.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    public void FixedSteps_ComeFromAnAccumulator(float dt, int expectedSteps)
    {
        Make("a");
        Host.Step(dt);
        Assert.Equal(expectedSteps, Journal.Count(j => j == "a:FixedUpdate"));
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_OthersStillRun()
    {
        // The error is provoked on purpose, so it is allowed first; otherwise the log check at the
        // end would fail the test.
        LogSink.AllowErrors("a (Recorder) Update failed: System.InvalidOperationException: boom");
        var a = Make("a");
        Make("b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        Host.Step();
        Assert.Contains("b:Update", Journal);
        Assert.True(LogSink.Contains("boom", LogLevel.Error));
    }
}
