/*
 * Plays single tutorial steps built in code through the shipped overlay and checks the result in
 * its rectangles, its texts and the journal of step events. Most tests go through Show, which
 * returns once the journal says the step has started; the step then ends by its voice line, a tap
 * or the Done trigger, leaving "finish" and "complete" entries to wait for. The dimming tests add
 * a button on a separate canvas and broadcast it as the highlight, after the step is up and the
 * button has had frames for its layout.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Frontend.Tutorial;

namespace HorizonMiner.Game.Tests.UI.Tutorial;

/// <summary>
/// The shipped tutorial overlay as the player meets it: where the message sits for each anchor, the text
/// typed in time with the voice line while the spectrum bars move with it, the prompts, the dimming that
/// lifts a control above itself and puts it back, and the touches it passes through to that control.
/// </summary>
[Collection("Game")]
public class TutorialOverlayTests : TutorialFixture
{
    private const string Voice = "event:/VO/Tutorial_MetaFirst_Hangar";
    /// <summary>
    /// A starts the steps; Done is the interaction that ends those closing on UserInteraction.
    /// </summary>
    private static readonly SC_S_TutorialTrigger A = Linear_("step_test_a"), Done = Linear_("event_test_done");

    /// <summary>
    /// Runs the step as the only one of its section and returns when its "started" entry is in the
    /// journal. The step must have A as its trigger, otherwise that entry does not come and the
    /// test fails here. The section is loaded before A is raised, so that the step is already
    /// waiting for it.
    /// </summary>
    private void Show(SC_SO_TutorialStepData step)
    {
        StartTutorial(sections: (ETutorialSection.Meta_First, Section("test_overlay", step)));
        Load(ETutorialSection.Meta_First);
        Raise(A);
        Assert.True(Until("started " + step.ID), "the message did not come on");
    }

    private RectTransform Panel => (RectTransform)Overlay.TutorialMessageWidget!.Transform;

    public static TheoryData<ETutorialAnchor, float, float> Anchors => new()
    {
        // anchor, offset (canvas units, both axes), where the panel's nearest corner (or centre) must be
        { ETutorialAnchor.Center, 0, 0 },
        { ETutorialAnchor.TopLeft, 0, 0 },
        { ETutorialAnchor.TopRight, 40, 0 },
        { ETutorialAnchor.BottomRight, 0, 0 },
        { ETutorialAnchor.BottomLeft, 40, 0 },
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Message_SitsAtItsAnchor_OffsetInward(ETutorialAnchor anchor, float offset, float _)
    {
        var step = Step("anchored", A, ETutorialMessageCloseType.WaitForTime, wait: 5, anchor: anchor);
        step.AnchorPositionOffset = new Vector2(offset, offset);
        Show(step);
        Host.StepFrames(5);
        var r = Panel.WorldRect;
        float w = World.App.ScreenWidth, h = World.App.ScreenHeight;
        // Offsets are in canvas units, 1080 to the screen's width, while WorldRect is in pixels:
        // on a screen 540 wide an offset of 40 is 20 pixels. A positive offset moves the panel
        // towards the middle on both axes, so it is taken off at the right and top edges and added
        // at the left and bottom ones.
        float unit = w / 1080f;
        float d = offset * unit;
        switch (anchor)
        {
            case ETutorialAnchor.Center:
                Assert.Equal(w / 2, r.Center.X, 1);
                Assert.Equal(h / 2, r.Center.Y, 1);
                break;
            case ETutorialAnchor.TopLeft:
                Assert.Equal(d, r.XMin, 1);
                Assert.Equal(h - d, r.YMax, 1);
                break;
            case ETutorialAnchor.TopRight:
                Assert.Equal(w - d, r.XMax, 1);
                Assert.Equal(h - d, r.YMax, 1);
                break;
            case ETutorialAnchor.BottomRight:
                Assert.Equal(w - d, r.XMax, 1);
                Assert.Equal(d, r.YMin, 1);
                break;
            case ETutorialAnchor.BottomLeft:
                Assert.Equal(d, r.XMin, 1);
                Assert.Equal(d, r.YMin, 1);
                break;
        }
    }

    [Fact]
    public void Body_TypesOutOverTheVoiceLine_WhileTheSpectrumBarsMoveWithIt()
    {
        Show(Step("spoken", A, ETutorialMessageCloseType.WaitForAudio, voice: Voice));
        float line = VoiceSeconds(Voice);
        var full = Overlay.TutorialMessageWidget!.TutorialMessageViewModel!.TutorialBodyText.LocString!.GetLocalizedString();
        var bars = Overlay.TutorialMessageWidget.AudioVizualizer!.AudioBars;
        var heights = new List<float>();
        int halfway = 0;
        float start = Time.UnscaledTime;
        // The loop ends on the first frame at or past half the line, so halfway keeps the length
        // of the text as it read on that last frame.
        while (Time.UnscaledTime - start < line * 0.5f)
        {
            Host.Step();
            heights.Add(bars.Sum(b => b.SizeDelta.Y));
            halfway = BodyText.Length;
        }
        // Half the line, about half the text; the bars rise and fall with the syllables.
        Assert.InRange(halfway, full.Length * 0.35f, full.Length * 0.65f);
        // The height of all the bars together when silent, which makes the test independent of how
        // many bars there are.
        float rest = bars.Length * Overlay.TutorialMessageWidget.AudioVizualizer.MinAudioBarHeight;
        Assert.True(heights.Max() > rest * 4, "the bars never rose: " + heights.Max());
        // Rising once is not enough: more than a tenth of the frames must lie below 70% of the
        // peak. Of 120 samples at least 13 have to be that low, which bars that shoot up and stay
        // there would not give.
        Assert.True(heights.Count(v => v < heights.Max() * 0.7f) > heights.Count / 10, "the bars do not move with the speech");

        // The limit is in frames, 60 to a second, plus 30 to spare: a line of 6 s gives 390. Half
        // of the line has already been played by now.
        Assert.True(Until("finish spoken done", (int)(line * 60) + 30));
        Assert.Equal(full, BodyText);
        Assert.True(Until("complete spoken done", 60));
        Host.StepSeconds(1);
        Assert.All(bars, b => Assert.Equal(Overlay.TutorialMessageWidget.AudioVizualizer.MinAudioBarHeight, b.SizeDelta.Y, 1));
    }

    public static TheoryData<ETutorialMessageCloseType, string?, string?> Prompts => new()
    {
        // close type, prompt while the voice runs, prompt after it
        { ETutorialMessageCloseType.WaitForAudio, null, null },
        { ETutorialMessageCloseType.WaitForTime, null, null },
        { ETutorialMessageCloseType.UserTap, "Tutorial_TapToSkip", "Tutorial_TapToContinue" },
        { ETutorialMessageCloseType.UserInteraction, "Tutorial_TapToSkip", "Tutorial_TapHighlightToContinue" },
    };

    [Theory, MemberData(nameof(Prompts))]
    public void Prompt_SaysWhatToDo_BeforeAndAfterTheVoiceLine(ETutorialMessageCloseType close, string? during, string? after)
    {
        // One step serves every row: the wait and the interaction are given whatever the close
        // type. The wait of 30 keeps the WaitForTime message from closing before its prompt is
        // read the second time.
        Show(Step("prompted", A, close, voice: Voice, wait: 30, interaction: Done));
        var prompt = Overlay.Transform.Find("SafeArea/Message/Panel/Prompt")!.GameObject;
        Assert.Equal(during != null, prompt.ActiveInHierarchy);
        Assert.Equal(during, PromptKey);
        Host.StepSeconds(VoiceSeconds(Voice) + 0.2f);
        Assert.Equal(after, PromptKey);
        Assert.Equal(after != null, prompt.ActiveInHierarchy);
        // PromptKey is only the table entry; this compares the text really drawn, and so needs the
        // English strings.
        if (after != null) Assert.Equal(after == "Tutorial_TapToContinue" ? "Tap to continue" : "Tap the highlighted button to continue", prompt.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TappingATypingMessage_ShowsTheWholeTextAtOnce()
    {
        Show(Step("typing", A, ETutorialMessageCloseType.UserTap, voice: Voice));
        Host.StepSeconds(0.5f);
        var full = Overlay.TutorialMessageWidget!.TutorialMessageViewModel!.TutorialBodyText.LocString!.GetLocalizedString();
        // Makes sure the tap has something to do: had the text been nearly complete after half a
        // second, the check after the tap would prove nothing.
        Assert.True(BodyText.Length < full.Length / 2);
        TapMessage();
        Host.Step();
        Assert.Equal(full, BodyText);
    }

    // ---- the dimming and what it lifts -----------------------------------------------------------------

    /// <summary>A button on a screen of its own under the overlay, as the menu's footer button is.</summary>
    private (Button Button, RectTransform Parent, List<int> Clicks) ScreenButton()
    {
        var canvas = Ui.ScreenCanvas(GameObject.Create<RectTransform>("Screen"), 200);
        var row = canvas.Child("Row").Fill();
        var rt = row.Child("Button").At(new Vector2(0.5f, 0f), new Vector2(420, 160), new Vector2(0, 200));
        var button = rt.Button();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add((int)Time.FrameCount));
        // A sibling behind the button, so that its index matters. The button is child 0; put back
        // merely as the last child it would come out at 1, and the test of its return would
        // notice.
        row.Child("After").Fill();
        return (button, row, clicks);
    }

    /// <summary>
    /// The parent is read before the message goes out, while the control still stands on its own
    /// screen, so the receiver is told where it came from. Without a listener the broadcast passes
    /// silently.
    /// </summary>
    private static void Highlight(Transform target) =>
        SC_U_Messenger<Transform, Transform?>.Broadcast(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, target, target.Parent, EMessengerMode.DONT_REQUIRE_LISTENER);

    [Fact]
    public void HighlightedControl_IsLiftedWhereItStands_AndGoesBackWhenTheDimmerHides()
    {
        Show(Step("dim", A, ETutorialMessageCloseType.UserInteraction, interaction: Done, dim: true));
        var (button, parent, _) = ScreenButton();
        Host.StepFrames(2);
        var rt = (RectTransform)button.Transform;
        // Place and sibling index are noted before the highlight, since lifting the control
        // changes its parent.
        var before = rt.WorldRect;
        int index = rt.GetSiblingIndex();

        Highlight(rt);
        Host.StepFrames(2);
        Assert.Same(Overlay.TutorialDimmer!.ParentUICanvas, rt.Parent);
        Assert.Equal(before.Center.X, rt.WorldRect.Center.X, 1);
        Assert.Equal(before.Center.Y, rt.WorldRect.Center.Y, 1);
        Assert.Equal(before.Width, rt.WorldRect.Width, 1);
        Assert.True(Overlay.TutorialDimmer.TutorialDimmerImage!.GameObject.ActiveInHierarchy);
        var frame = (RectTransform)Overlay.TutorialDimmer.ParentUICanvasPulse!.Transform;
        Assert.True(frame.GameObject.ActiveInHierarchy);
        Assert.True(frame.WorldRect.Width > before.Width && frame.WorldRect.Center.X - before.Center.X < 1);

        Raise(Done);
        // Ended by the interaction, the step is journalled as "skip", not "done". The control has
        // to be back by the time this entry is seen.
        Assert.True(Until("finish dim skip", 10));
        Assert.Same(parent, rt.Parent);
        Assert.Equal(index, rt.GetSiblingIndex());
        Assert.Equal(before.Center.Y, rt.WorldRect.Center.Y, 1);
        Assert.False(Overlay.TutorialDimmer.TutorialDimmerImage.GameObject.ActiveInHierarchy);
    }

    public static TheoryData<string, float, float, bool> Touches => new()
    {
        // where the first finger comes down (fractions of the lifted button from its centre), clicks passed on
        { "the middle", 0f, 0f, true },
        { "near its end", 0.45f, 0f, true },
        { "beside it", 0.8f, 0f, false },
        { "far away", 0f, 3f, false },
    };

    [Theory, MemberData(nameof(Touches))]
    public void TouchOnTheHighlight_ClicksTheLiftedButton_AndNothingElse(string where, float dx, float dy, bool clicks)
    {
        Show(Step("pass", A, ETutorialMessageCloseType.UserInteraction, interaction: Done, dim: true));
        var (button, _, clicked) = ScreenButton();
        Host.StepFrames(2);
        var rt = (RectTransform)button.Transform;
        Highlight(rt);
        Host.StepFrames(2);
        var r = rt.WorldRect;
        // Both offsets are multiples of the width, the vertical one too. On the button, 420 by 160
        // units, 0.45 is 189 to the side, still inside its half width of 210; 0.8 is 336, outside
        // it; 3 upwards is 1260.
        TapAt(r.Center.X + dx * r.Width, r.Center.Y + dy * r.Width);
        // A row that expects the click wants exactly one, so a touch passed on twice fails as
        // well.
        Assert.True(clicks == (clicked.Count == 1), where + ": " + clicked.Count + " clicks");
    }

    [Fact]
    public void TouchAtTheSquaresVeryEdge_IsNotPassedOn()
    {
        Show(Step("edge", A, ETutorialMessageCloseType.UserInteraction, interaction: Done, dim: true));
        var pass = Overlay.ClickPassThrough!;
        pass.IsActivated = true;
        pass.HighlightPosition = new Vector2(0.5f, 0.5f);
        pass.HighlightSize = 0.1f;
        // HighlightSize is half the square's side as a fraction of the screen's width, used for
        // both axes, and the touch area ends 2 pixels within it. On a screen 1080 wide r is 106: a
        // touch 106 from the centre is outside, one at 105.5 inside.
        float w = World.App.ScreenWidth, h = World.App.ScreenHeight, r = 0.1f * w - 2;
        Assert.False(pass.IsInsideHighlight(new Vector2(w / 2 + r, h / 2)));
        Assert.False(pass.IsInsideHighlight(new Vector2(w / 2, h / 2 - r)));
        // Near the corner on both axes at once, which a round area of the same reach would refuse.
        Assert.True(pass.IsInsideHighlight(new Vector2(w / 2 + r - 0.5f, h / 2 - r + 0.5f)));
    }

    [Fact]
    public void TouchInsideTheSquare_OnlyOverTheDimming_DoesNothing()
    {
        Show(Step("empty", A, ETutorialMessageCloseType.UserInteraction, interaction: Done, dim: true));
        var pass = Overlay.ClickPassThrough!;
        var (button, _, clicked) = ScreenButton();
        Host.StepFrames(2);
        // The square sits where there is nothing but the dimming: only the blocking layers are hit there.
        var nothing = ((RectTransform)Overlay.TutorialDimmer!.ParentUICanvas!).Child("Nothing").At(new Vector2(0.5f, 0.85f), new Vector2(100, 100));
        Host.Step();
        // Set directly and not broadcast, so that only the touch area moves and no control is
        // lifted into it.
        pass.SetHighlight(nothing);
        var r = nothing.WorldRect;
        TapAt(r.Center.X, r.Center.Y);
        Assert.Empty(clicked);
        // The touch must not count as the awaited interaction either: the step goes on.
        Assert.DoesNotContain(Journal, e => e.StartsWith("finish"));
    }

    [Fact]
    public void RestartDuringTheMessagesComingOn_EndsItWithoutAStepComplete()
    {
        // Show is not used because it waits for "started", and the restart has to come before
        // that. The check after the first frame confirms that the message is still coming on.
        StartTutorial(sections: (ETutorialSection.Meta_First, Section("test_restart", Step("restarted", A, ETutorialMessageCloseType.UserTap))));
        Load(ETutorialSection.Meta_First);
        Raise(A);
        Host.Step();
        Assert.DoesNotContain("started restarted", Journal);
        Tutorial.OnGameRestart();
        // A second for a late "complete" to turn up, if the restart had left anything of the step
        // running.
        Host.StepSeconds(1);
        Assert.DoesNotContain(Journal, e => e.StartsWith("complete restarted"));
        Assert.False(Overlay.Transform.Find("SafeArea/Message/Panel")!.GameObject.ActiveInHierarchy);
        Assert.False(Overlay.InputBlocker!.ActiveInHierarchy);
    }

    /// <summary>
    /// A screen that asks for the back key at the level select's priority and counts the presses
    /// that reach it.
    /// </summary>
    private sealed class ScreenUnder : SC_I_BackKeyModal
    {
        public int Presses;
        public int BackKeyPriority => SC_U_BackKey.PriorityLevelSelect;
        public bool WantsBackKey => true;
        public void OnBackKey() => Presses++;
    }

    /// <summary>
    /// Key down and key up each get a frame; both before one step would leave no press to see.
    /// </summary>
    private void PressBack()
    {
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.Escape, false);
        Host.Step();
    }

    [Fact]
    public void BackKey_IsTakenByAStepThatBlocksInput_SoNoScreenClosesUnderIt()
    {
        Show(Step("blocking", A, ETutorialMessageCloseType.UserInteraction, interaction: Done));
        var under = new ScreenUnder();
        SC_U_BackKey.Register(under);
        PressBack();
        Assert.Equal(0, under.Presses);
        Raise(Done);
        Assert.True(Until("complete blocking skip", 60));
        // The same press as before, now that the step is over. That it arrives shows the earlier
        // zero was the step taking the key, not the screen being unable to receive it.
        PressBack();
        Assert.Equal(1, under.Presses);
        // The registry is static, so the screen is taken out again to keep it from receiving later
        // presses.
        SC_U_BackKey.Unregister(under);
    }
}
