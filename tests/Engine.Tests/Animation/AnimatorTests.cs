/*
 * Steps a hosted Animator by hand and checks which state it is in, how far it has played and what
 * its clips did to the scene objects. Make builds an object with a CanvasGroup, an event receiver
 * and an Animator running the small graph from Screen; tests that need other clips or a hierarchy
 * build their own objects. A test then sets a trigger, calls Play or toggles the object, and steps
 * the host before it reads the outcome. Expected figures come from step length over clip length,
 * so one 0.1 s step is a tenth of "In" but a fifth of "Out".
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// Clip lengths and expected values in these tests are worked out from this step, so changing
    /// it means recalculating them.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>Counts the animation events it receives.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Goes up through OnOutroAnimComplete, which the "Out" clip of Make names as a string;
        /// renaming the method alone would cut that link.
        /// </summary>
        public int Completed;
        /// <summary>
        /// Filled by Note and also directly by a delegate event in the looping test, so one list
        /// shows the order across both kinds of event.
        /// </summary>
        public readonly List<string> Args = new();
        public void OnOutroAnimComplete() => Completed++;
        public void Note(string arg) => Args.Add(arg);
    }

    // In (1 s) -> Idle (loops) ; AnimateOut from any state -> Out (0.5 s) ; AnimateIn from Out -> In.
    private static AnimatorController Screen(AnimationClip inClip, AnimationClip outClip)
    {
        // Has no tracks, so the alpha that "In" ended on stays in place while this state plays.
        var idle = new AnimationClip("Idle", 1f, loop: true);
        // "In" is added first and is the state that plays when nothing else is asked for. The
        // transitions find states by clip name, so clips passed in must be called "In" and "Out".
        // "Out" has no transition at its end and stays current until "AnimateIn" is set.
        return new AnimatorController("Screen")
            .State(inClip).State(idle).State(outClip)
            .AtEnd("In", "Idle")
            .AnyOnTrigger("AnimateOut", "Out")
            .OnTrigger("Out", "AnimateIn", "In");
    }

    private (Animator animator, Receiver receiver, CanvasGroup group) Make(AnimationClip? inClip = null, AnimationClip? outClip = null)
    {
        var go = GameObject.Create<RectTransform>("Screen");
        var group = go.AddComponent<CanvasGroup>();
        var receiver = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        // The empty path in the tracks means the animator's own object, so the alpha lands on the
        // CanvasGroup added above.
        a.Controller = Screen(inClip ?? new AnimationClip("In", 1f).Alpha("", 0, 1, 0, 1f),
            outClip ?? new AnimationClip("Out", 0.5f).Alpha("", 1, 0, 0, 0.5f).Event(0.5f, "OnOutroAnimComplete"));
        return (a, receiver, group);
    }

    [Fact]
    public void DefaultState_PlaysAndMovesOnAtTheClipEnd()
    {
        var (a, _, group) = Make();
        Host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("In"));
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.1f, group.Alpha, 4);

        // One frame has already played, so four more make 0.5 s of the 1 s clip; the five after
        // that reach its end and the move to "Idle".
        Host.StepFrames(4, Dt);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        Host.StepFrames(5, Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, group.Alpha, 4);
    }

    [Fact]
    public void Trigger_TakesTheTransitionOnceAndIsUsedUp()
    {
        var (a, _, group) = Make();
        Host.StepFrames(3, Dt);
        a.SetTrigger("AnimateOut");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("In")); // takes effect at the next update
        Host.Step(Dt);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Out"));
        // The frame that takes the transition also advances the new clip: 0.1 s of 0.5 s is 0.2,
        // which brings the alpha down from 1 to 0.8.
        Assert.Equal(0.2f, info.NormalizedTime, 4);
        Assert.False(a.IsTriggerSet("AnimateOut"));
        Assert.Equal(0.8f, group.Alpha, 4);
    }

    /// <summary>
    /// Both calls fall between two updates, so the animator must find no trigger left when it next
    /// looks.
    /// </summary>
    [Fact]
    public void ResetTrigger_CancelsAPendingTransition()
    {
        var (a, _, _) = Make();
        Host.Step(Dt);
        a.SetTrigger("AnimateOut");
        a.ResetTrigger("AnimateOut");
        Host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("In"));
    }

    [Fact]
    public void Play_SwitchesToTheNamedStateAtTheGivenTime()
    {
        var (a, _, _) = Make();
        Host.Step(Dt);
        a.Play("Out", 0, 0.5f);
        Host.Step(Dt);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Out"));
        // Play takes a normalised time: entering at 0.5 and adding 0.1 s / 0.5 s gives 0.7.
        Assert.Equal(0.7f, info.NormalizedTime, 4);

        // An unknown name must leave the current state alone and log a warning instead of
        // throwing.
        a.Play("Nowhere");
        Host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
        Assert.True(LogSink.Contains("no state named 'Nowhere'", LogLevel.Warning));
    }

    public static TheoryData<bool, float, float> CutShort => new()
    {
        // mirrored, the alpha a frame after "In" (1 s, 0 -> 1) is cut short at 0.3 s by "AnimateOut" (0.5 s, 1 -> 0)
        { true, 0.1f, 0f },      // enters at 0.35 s, the point of alpha 0.3 that mirrors 0.3 s in, and goes on down from there
        { false, 0.8f, 0.6f },   // starts the reverse from its first pose
    };

    /// <summary>
    /// Each 0.1 s of "Out" takes 0.2 off the alpha. Mirrored, 0.3 falls to 0.1 and then stops at 0,
    /// since the clip ends before the second step is over; from the first pose it goes 1, 0.8, 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutShort))]
    public void TriggerCuttingAClipShort_EntersTheReverseAtTheMirroredPoint_WhenAskedTo(bool mirrored, float alphaAfterOne, float alphaAfterTwo)
    {
        var go = GameObject.Create<RectTransform>("Box");
        var group = go.AddComponent<CanvasGroup>();
        var a = go.AddComponent<Animator>();
        a.Controller = new AnimatorController("Box")
            .State(new AnimationClip("In", 1f).Alpha("", 0, 1, 0, 1f))
            .State(new AnimationClip("Out", 0.5f).Alpha("", 1, 0, 0, 0.5f))
            .OnTrigger("In", "AnimateOut", "Out", mirrored);
        Host.StepFrames(3, Dt);
        Assert.Equal(0.3f, group.Alpha, 4);

        a.SetTrigger("AnimateOut");
        Host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Out"));
        Assert.Equal(alphaAfterOne, group.Alpha, 4);
        Host.Step(Dt);
        Assert.Equal(alphaAfterTwo, group.Alpha, 4);
    }

    [Fact]
    public void ClipEvent_FiresOnceAtTheEnd_AndNormalisedTimeKeepsGrowing()
    {
        var (a, receiver, _) = Make();
        a.Play("Out");
        // 2 s is four times the length of "Out". The clip doesn't loop, so its end event must not
        // repeat while the normalised time runs on past 1.
        Host.StepFrames(20, Dt);
        Assert.Equal(1, receiver.Completed);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
    }

    [Fact]
    public void LoopingClipEvents_FireOncePerPass_WithTheirArgument()
    {
        var go = new GameObject("Spinner");
        var receiver = go.AddComponent<Receiver>();
        var a = go.AddComponent<Animator>();
        // One event calls a receiver method by name with an argument, the other runs a delegate.
        var clip = new AnimationClip("Spin", 0.5f, loop: true).Event(0f, "Note", "start").Event(0.25f, a2 => receiver.Args.Add("mid"));
        a.Controller = new AnimatorController().State(clip);
        Host.StepFrames(10, Dt); // 1 s: two passes
        // The last "start" belongs to the third pass, which begins exactly at 1 s: the events fall
        // at 0, 0.25, 0.5, 0.75 and 1 s.
        Assert.Equal(new[] { "start", "mid", "start", "mid", "start" }, receiver.Args);
    }

    /// <summary>
    /// Three frames of 0.1 s on a 1 s clip give 0.3 when unscaled; in Normal mode the zero scale
    /// leaves no time to add.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void AtTimeScaleZero_OnlyUnscaledAnimatorsMove(AnimatorUpdateMode mode, float expected)
    {
        var (a, _, _) = Make();
        a.UpdateMode = mode;
        Host.World.Time.TimeScale = 0;
        Host.StepFrames(3, Dt);
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Tracks_DrivePositionScaleColourAndActiveWithEasing()
    {
        var root = GameObject.Create<RectTransform>("Root");
        var panel = GameObject.Create<RectTransform>("Panel", root.Transform);
        var image = panel.AddComponent<Image>();
        var badge = GameObject.Create("Badge", panel.Transform);
        // Paths start below the animator's object, so the badge is reached as "Panel/Badge".
        var clip = new AnimationClip("Show", 1f)
            .Position("Panel", new Vector2(0, -100), new Vector2(0, 100), 0, 1, Ease.InQuad)
            .Scale("Panel", Vector3.Zero, Vector3.One, 0, 1)
            .Colour("Panel", Color.Black, Color.White, 0, 1)
            .Active("Panel/Badge", 0, false).Active("Panel/Badge", 0.75f, true);
        var a = root.AddComponent<Animator>();
        a.Controller = new AnimatorController().State(clip);

        Host.StepFrames(5, Dt);
        var rt = (RectTransform)panel.Transform;
        // Halfway through, InQuad gives 0.5 * 0.5 = 0.25 of the 200 unit travel, hence -50. Scale
        // and colour have no easing and stand at 0.5, and the badge waits for its key at 0.75 s.
        Assert.Equal(-100 + 200 * 0.25f, rt.AnchoredPosition.Y, 3);
        Assert.Equal(0.5f, rt.LocalScale.X, 4);
        Assert.Equal(0.5f, image.Color.R, 4);
        Assert.False(badge.ActiveSelf);

        Host.StepFrames(5, Dt);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(100, rt.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The controller is assigned while "Panel" doesn't exist yet. The path must still resolve once
    /// playing starts, without a warning about a missing child.
    /// </summary>
    [Fact]
    public void ChildrenCreatedAfterTheAnimator_AreStillAnimated()
    {
        var root = GameObject.Create<RectTransform>("Root");
        var a = root.AddComponent<Animator>();
        a.Controller = new AnimatorController().State(new AnimationClip("Fade", 1f).Alpha("Panel", 0, 1, 0, 1));
        var panel = GameObject.Create<RectTransform>("Panel", root.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        Host.StepFrames(5, Dt);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.False(LogSink.Contains("has no child", LogLevel.Warning));
    }

    [Fact]
    public void ReEnabling_StartsAgainFromTheDefaultState()
    {
        var (a, _, _) = Make();
        a.Play("Out");
        Host.Step(Dt);
        // Off and on again with no frame between; that alone must drop the "Out" state chosen by
        // Play.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Host.Step(Dt);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("In"));
    }
}
