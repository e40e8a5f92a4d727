/*
 * Drives the tutorial manager through small hand-built sections and checks the result mostly
 * through Journal, an ordered text log of what the steps did. A test starts the tutorial, loads a
 * section, raises triggers, and then advances the host frame by frame until an expected entry
 * appears; a trigger raised before its section is loaded would not test the step. A step's entries
 * run from "started" through "audio" and "finish" to "complete", and the last two end in "done"
 * when a wait ran out or in "skip" when a tap or a trigger ended the step. Entries stay in the log
 * for the whole test, so a repeated step has to be counted, not merely looked for.
 */
namespace HorizonMiner.Game.Tests.Frontend.Tutorial;

/// <summary>
/// The step loop on small sections of the test's own, run by the shipped manager on its shipped overlay:
/// how each kind of step ends, skips (a cascade, a late skip, a completion trigger fired on a skip),
/// timed waits in unscaled time, the switch from the linear to the non-linear stage with its saves, the
/// end of the tutorial and the settings' skip switches.
/// </summary>
[Collection("Game")]
public class TutorialStepLoopTests : TutorialFixture
{
    /// <summary>
    /// Shared by the tap test and the voice test; the latter needs a line lasting between 1 and 10
    /// seconds, so swapping the event can break it.
    /// </summary>
    private const string Voice = "event:/VO/Tutorial_MetaFirst_SelectShip";
    /// <summary>
    /// By convention of these tests A starts the first step, B a later one, K and Late are listed
    /// as skip triggers, and F is mostly fired by a step as it completes. They are only names to
    /// match on, so sharing them between tests carries no state over.
    /// </summary>
    private static readonly SC_S_TutorialTrigger A = Linear_("step_test_a"), B = Linear_("step_test_b"), K = Linear_("step_test_skip"),
        Late = Linear_("step_test_late"), F = Linear_("step_test_fired");

    /// <summary>
    /// Puts the steps into one section under Meta_First and loads it at once, so the caller can
    /// raise the first trigger straight away. With no record passed, no earlier section is marked
    /// complete here.
    /// </summary>
    private void StartLinear(params SC_SO_TutorialStepData[] steps)
    {
        StartTutorial(sections: (ETutorialSection.Meta_First, Section("test_first", steps)));
        Load(ETutorialSection.Meta_First);
    }

    public static TheoryData<bool, int> TapSteps => new()
    {
        // voice line, taps that end the step (without one the first tap ends it; with one the first tap cuts the line short)
        { false, 1 },
        { true, 2 },
    };

    /// <summary>
    /// Runs the same step with and without a voice line. The prompt tells the two apart: while a
    /// line plays, a tap only cuts it short, and only the next one ends the step.
    /// </summary>
    [Theory, MemberData(nameof(TapSteps))]
    public void TapStep_EndsOnTheTapAfterItsVoice(bool voice, int taps)
    {
        StartLinear(Step("tap", A, ETutorialMessageCloseType.UserTap, voice: voice ? Voice : ""));
        Raise(A);
        Assert.True(Until("started tap"));
        // Without a line the voice wait is over in the same frame the message came on, and the text,
        // which types over the line's length, shows whole.
        Assert.Equal(!voice, Journal.Contains("audio tap"));
        // The full localized text is the yardstick: one frame later an unvoiced message must
        // already equal it, while a voiced one is still typing and must differ.
        var full = Overlay.TutorialMessageWidget!.TutorialMessageViewModel!.TutorialBodyText.LocString!.GetLocalizedString();
        Host.Step();
        Assert.Equal(!voice, BodyText == full);
        Assert.Equal(voice ? "Tutorial_TapToSkip" : "Tutorial_TapToContinue", PromptKey);

        // Runs taps - 1 times: not at all without a voice line, once with one. That one tap must
        // log the end of the audio and change the prompt, yet leave the step unfinished.
        for (int i = 1; i < taps; i++)
        {
            TapMessage();
            Assert.True(Journal.Contains("audio tap"), "the first tap cuts the line short");
            Assert.Equal("Tutorial_TapToContinue", PromptKey);
            Assert.DoesNotContain("finish tap skip", Journal);
        }
        TapMessage();
        Assert.True(Until("complete tap skip", 120));
        Assert.False(Tutorial.GetTutorialMessageActive());
        // The index moves past the ended step even when it was the last: one step at index 0
        // leaves it at 1.
        Assert.Equal(1, Linear.CurrentTutorialStepIndex);
    }

    /// <summary>
    /// A wait of 0 still goes through the normal ending: "finish" is logged right behind "started",
    /// but "complete" comes only later, and the trigger for the next step stays queued in between.
    /// </summary>
    [Fact]
    public void TimeStep_WithNoTime_AsksToFinishAsSoonAsItIsOn_AndTapsDoNothing()
    {
        StartLinear(Step("zero", A, ETutorialMessageCloseType.WaitForTime, wait: 0), Step("next", B, ETutorialMessageCloseType.WaitForAudio));
        Raise(A);
        Assert.True(Until("started zero"));
        Assert.Equal("finish zero done", Journal[Journal.IndexOf("started zero") + 1]);
        // Still going off: a trigger for the next step waits for it.
        Raise(B);
        Assert.DoesNotContain("started next", Journal);
        Assert.True(Until("started next", 120));
        Assert.True(Journal.IndexOf("complete zero done") < Journal.IndexOf("started next"));
    }

    /// <summary>
    /// Measures from the "started" entry to "finish" in unscaled time and compares that with the
    /// line's own length, allowing 0.05 seconds either way for frame steps.
    /// </summary>
    [Fact]
    public void VoiceStep_LastsAsLongAsItsLine()
    {
        StartLinear(Step("voice", A, ETutorialMessageCloseType.WaitForAudio, voice: Voice));
        float line = VoiceSeconds(Voice);
        // Guards the comparison below: a line of no length would let a step that ends at once
        // pass.
        Assert.InRange(line, 1f, 10f);
        Raise(A);
        Assert.True(Until("started voice"));
        float shown = Time.UnscaledTime;
        // A tap in the middle of the line must change nothing; if it cut the line short as in a
        // tap step, the measured time would fall below the range.
        TapMessage();
        Assert.True(Until("finish voice done", 1200));
        Assert.InRange(Time.UnscaledTime - shown, line - 0.05f, line + 0.05f);
    }

    /// <summary>
    /// The start triggers of the second and third steps are never raised, so only the skip can
    /// carry the section past them. One K ends the shown first step, then passes over both
    /// followers that list it and stops at the fourth, which does not: the index goes from 0 to 3.
    /// </summary>
    [Fact]
    public void SkipTrigger_SkipsAStartedStep_AndTheRunOfStepsAfterItThatListIt()
    {
        StartLinear(
            Step("first", A, ETutorialMessageCloseType.UserTap, skip: new[] { K }),
            Step("second", Linear_("step_test_never2"), ETutorialMessageCloseType.UserTap, skip: new[] { K }),
            Step("third", Linear_("step_test_never3"), ETutorialMessageCloseType.UserTap, skip: new[] { K }),
            Step("fourth", B, ETutorialMessageCloseType.WaitForTime, wait: 0.2f));
        Raise(A);
        Assert.True(Until("started first"));
        Raise(K);
        Assert.True(Until("complete first skip", 120));
        Raise(B);
        Assert.True(Until("started fourth", 120));
        Assert.DoesNotContain(Journal, e => e.StartsWith("started second") || e.StartsWith("started third"));
        Assert.Equal(3, Linear.CurrentTutorialStepIndex);
        // Both K and B must be used up; a leftover would sit at the head of the queue and block
        // later triggers.
        Assert.Empty(Linear.TriggersToProcess);
    }

    /// <summary>
    /// Covers two triggers that match nothing ahead. Late belongs to a step already over and is
    /// discarded at once, without a frame passing, so B still gets through; one that no step lists
    /// stays in the queue.
    /// </summary>
    [Fact]
    public void LateSkipTrigger_IsSwallowed_WhileAnUnknownTriggerWaitsAtTheHead()
    {
        StartLinear(
            Step("first", A, ETutorialMessageCloseType.WaitForTime, wait: 0.1f, skip: new[] { Late }),
            Step("second", B, ETutorialMessageCloseType.WaitForTime, wait: 0.1f),
            Step("third", F, ETutorialMessageCloseType.WaitForTime, wait: 0.1f));
        Raise(A);
        Assert.True(Until("complete first done"));
        Raise(Late);
        Assert.Empty(Linear.TriggersToProcess);
        Raise(B);
        Assert.True(Until("complete second done"));

        // A trigger no step knows holds back everything behind it, the next step's own trigger too.
        var stranger = Linear_("step_test_stranger");
        Raise(stranger);
        Raise(F);
        Host.StepSeconds(1);
        Assert.DoesNotContain("started third", Journal);
        // The queue keeps the order of raising, and F, although it would start the third step, is
        // not taken out past the stranger in front of it.
        Assert.Equal(new[] { stranger, F }, Linear.TriggersToProcess);
    }

    public static TheoryData<bool> FireOnSkip => new() { true, false };

    /// <summary>
    /// K arrives before A, so the step is skipped without ever having started. F is raised by
    /// nothing but that step's completion, which makes "started fired" the proof that the skip
    /// passed it on.
    /// </summary>
    [Theory, MemberData(nameof(FireOnSkip))]
    public void SkippedStep_FiresItsCompletionTrigger_OnlyWhenItShouldOnASkip(bool fireOnSkip)
    {
        StartLinear(
            Step("skipped", A, ETutorialMessageCloseType.UserTap, skip: new[] { K }, fire: F, fireOnSkip: fireOnSkip),
            Step("fired", F, ETutorialMessageCloseType.WaitForTime, wait: 0.1f));
        Raise(K);
        Host.StepSeconds(1);
        Assert.DoesNotContain("started skipped", Journal);
        Assert.Equal(fireOnSkip, Journal.Contains("started fired"));
        Assert.Equal(fireOnSkip, Journal.Contains("trigger " + F.StringValue));
    }

    /// <summary>
    /// The completion trigger is due 1.5 seconds after the step ends, and the game is paused
    /// meanwhile. A timer on game time would stand still and never fire it.
    /// </summary>
    [Fact]
    public void DelayedCompletionTrigger_FiresInUnscaledTime_WhileTheGameIsFrozen()
    {
        StartLinear(
            Step("first", A, ETutorialMessageCloseType.UserTap, fire: F, delay: 1.5f, fireOnSkip: true),
            Step("frozen", F, ETutorialMessageCloseType.UserTap, freeze: true));
        Raise(A);
        Assert.True(Until("started first"));
        TapMessage();
        Assert.True(Until("complete first skip", 120));
        SC_AppStateMachine.Existing!.PauseGame(false);
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = Time.TimeSinceStart;
        // Stops short of the 1.5 seconds to show the delay is kept; the trigger then has 60 more
        // frames to arrive and start the frozen step.
        Host.StepSeconds(1.2f);
        Assert.DoesNotContain("trigger " + F.StringValue, Journal);
        Assert.True(Until("started frozen", 60));
        // Game time has not moved since the pause, so the delay can only have run on unscaled
        // time.
        Assert.Equal(gameTime, Time.TimeSinceStart);

        // The frozen step lets the game go on as it ends.
        TapMessage();
        Assert.True(Until("complete frozen skip", 120));
        // The pause was made by the test itself, yet the end of the freezing step lifts it and
        // restores the time scale to 1.
        Assert.Equal(EApplicationState.GAME_IN_PROGRESS, SC_AppStateMachine.Existing.CurrentGameState);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Meeting the interaction trigger counts as a skip, so F goes out only because fireOnSkip is
    /// set; with it off, the "after" step would never start.
    /// </summary>
    [Fact]
    public void InteractionStep_EndsOnlyOnItsTrigger_AsASkip()
    {
        var done = Linear_("event_test_done");
        StartLinear(Step("interact", A, ETutorialMessageCloseType.UserInteraction, interaction: done, fire: F, fireOnSkip: true),
            Step("after", F, ETutorialMessageCloseType.WaitForTime, wait: 0.1f));
        Raise(A);
        Assert.True(Until("started interact"));
        // The step has no voice line, so its audio wait must be over within a few frames.
        Assert.True(Until("audio interact", 5));
        Assert.Equal("Tutorial_TapHighlightToContinue", PromptKey);
        // The message takes no taps once the line is over.
        Assert.False(Overlay.TutorialMessageWidget!.ButtonImage!.Enabled);
        TapMessage();
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain(Journal, e => e.StartsWith("finish interact"));
        Raise(done);
        Assert.True(Until("complete interact skip", 120));
        Assert.True(Until("started after", 60));
    }

    /// <summary>
    /// Two waits of 0.3 seconds fall due together: the step's own, which would finish it as done,
    /// and an added one that raises its skip trigger.
    /// </summary>
    [Fact]
    public void DueWaits_RunAfterTheWalk_SoAWaitThatSkipsTheStepCannotRunItsOtherWaitToo()
    {
        StartLinear(Step("timed", A, ETutorialMessageCloseType.WaitForTime, wait: 0.3f, skip: new[] { K }),
            Step("next", B, ETutorialMessageCloseType.WaitForTime, wait: 0.1f));
        Raise(A);
        Assert.True(Until("started timed"));
        // A wait added after the step's own, due in the same frame, that skips the step.
        Linear.AddTimedCallback(() => Raise(K), 0.3f, null);
        // One long frame of 0.35 seconds takes both waits past 0.3 at once; smaller frames could
        // let them fall due apart.
        Host.Step(0.35f);
        // Exactly one "finish" may be logged. A "finish timed done" beside it would mean the step
        // was ended twice.
        Assert.Equal(new[] { "finish timed skip" }, Journal.Where(e => e.StartsWith("finish timed")));
        Assert.True(Until("complete timed skip", 120));
    }

    /// <summary>
    /// Meta_First and Game are recorded as complete beforehand, so ending Meta_Second finishes the
    /// linear part. Both sections are loaded from the start, because the hint section must be ready
    /// when the stage changes.
    /// </summary>
    [Fact]
    public void LastLinearSection_SwitchesToTheHints_AndSaves()
    {
        var hint = Hint("event_test_hint");
        StartTutorial(
            record: t => t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game }),
            sections: new[]
            {
                (ETutorialSection.Meta_Second, Section("test_second", Step("outro", A, ETutorialMessageCloseType.WaitForTime, wait: 0.2f))),
                (ETutorialSection.Meta_NonLinear, Section("test_hints", Step("hint", hint, ETutorialMessageCloseType.WaitForTime, wait: 0.2f))),
            });
        Load(ETutorialSection.Meta_NonLinear);
        Load(ETutorialSection.Meta_Second);
        // A hint waits for its stage: dropped, and not remembered.
        Raise(hint);
        Assert.Empty(NonLinear.TriggersSeen);

        Raise(A);
        Assert.True(Until("complete outro done"));
        var saves = Journal.Where(e => e.StartsWith("save ")).ToList();
        // Earlier saves are passed over; what matters is that the section's save is directly
        // followed by the one for the step's triggers.
        Assert.Equal(new[] { "save SectionComplete", "save StepTriggers" }, saves.Skip(saves.IndexOf("save SectionComplete")).Take(2));
        Assert.Equal(ETutorialStage.NonLinear, Tutorial.CurrentTutorialStage);
        Assert.True(Tutorial.IsLinearTutorialComplete);
        Host.StepFrames(10);

        // Now linear triggers go nowhere and hints show; all of it is in the saved file.
        Raise(A);
        Raise(hint);
        Assert.True(Until("complete hint done"));
        Assert.Equal(1, Journal.Count(e => e == "started outro"));
        // Drops the save held in memory and loads it again, so the checks below see what was
        // written and not what the running tutorial still holds.
        SC_GameSaveFile.ResetForTests();
        var saved = new SC_GameSaveFile();
        SC_GameSaveFile.Instance.Load();
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.Contains(ETutorialSection.Meta_Second, record.CompletedTutorialSections);
        Assert.Contains(ETutorialSection.Meta_NonLinear, record.CompletedTutorialSections);
        Assert.True(record.IsLinearComplete);
        Assert.Equal(ETutorialStage.NonLinear, record.CurrentTutorialStage);
        // Started hints are recorded under their section's name, by step id.
        Assert.Equal(new[] { "hint" }, record.NonLinearStepsStartedDict["test_hints"]);
        Assert.Contains(A, record.LinearTutorialTriggersSeen);
    }

    /// <summary>
    /// Everything but Game_NonLinear is recorded as complete, so its only step ends the whole
    /// tutorial. The completion trigger is delayed by 0.5 seconds so that it fires after that end.
    /// </summary>
    [Fact]
    public void LastSection_EndsTheTutorial_AndItsLateCompletionTriggerThrowsNothing()
    {
        var hint = Hint("event_test_last");
        StartTutorial(
            record: t =>
            {
                t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second, ETutorialSection.Meta_NonLinear });
                t.IsLinearComplete = true;
                t.CurrentTutorialStage = ETutorialStage.NonLinear;
            },
            sections: (ETutorialSection.Game_NonLinear, Section("test_last", Step("last", hint, ETutorialMessageCloseType.WaitForTime, wait: 0.1f,
                fire: Hint("event_test_after"), delay: 0.5f))));
        Load(ETutorialSection.Game_NonLinear);
        Raise(hint);
        Assert.True(Until("complete last done"));
        Assert.True(Tutorial.IsTutorialComplete);
        Assert.True(SC_GameSaveFile.Instance.GetTutorialData().IsComplete);
        Assert.True(Host.StepUntil(() => !Scenes.IsSceneOpen(EScene.S_UI_TUTORIAL), 120), "the overlay closes with the tutorial");

        // Its delayed completion trigger goes out to nobody, and nothing routes any more.
        Assert.True(Until("trigger event_test_after", 60));
        Raise(hint);
        Assert.Single(Journal, e => e == "started last");
    }

    /// <summary>
    /// A restart drops the shown step instead of ending it: no "complete" entry may follow, even
    /// after a second.
    /// </summary>
    [Fact]
    public void Restart_DropsTheShownStep_AndTheSectionStartsAgainFromItsFirstStep()
    {
        StartTutorial(sections: (ETutorialSection.Game, Section("test_run",
            Step("frozen", A, ETutorialMessageCloseType.UserTap, freeze: true), Step("second", B, ETutorialMessageCloseType.WaitForTime, wait: 0.1f))));
        Load(ETutorialSection.Game);
        Raise(A);
        Assert.True(Until("started frozen"));
        Assert.True(Tutorial.GetTutorialMessageActive());
        Tutorial.OnGameRestart();
        Host.StepSeconds(1);
        Assert.DoesNotContain(Journal, e => e.StartsWith("complete frozen"));
        Assert.False(Linear.IsAnimating || Linear.IsSkipping || Linear.IsTutorialMessageActive);
        // The seen triggers are forgotten too, so A counts as new when the section is loaded and
        // started again.
        Assert.Empty(Linear.TriggersSeen);

        Load(ETutorialSection.Game);
        Raise(A);
        // The first "started frozen" is still in the log, so the restart is proved by a count of
        // 2.
        Assert.True(Host.StepUntil(() => Journal.Count(e => e == "started frozen") == 2, 120));
    }

    public static TheoryData<bool, bool> SkipSwitches => new()
    {
        // the settings file skips the linear part, the non-linear part
        { true, false },
        { false, true },
        { true, true },
    };

    /// <summary>
    /// The switches take effect while the tutorial starts: no section is loaded and no trigger
    /// raised before the record is checked.
    /// </summary>
    [Theory, MemberData(nameof(SkipSwitches))]
    public void SkipSettings_MarkTheirPartsDone_AtStart(bool linear, bool nonLinear)
    {
        StartTutorial(settings: s =>
        {
            s.ShouldSkipLinearTutorial = linear;
            s.ShouldSkipNonLinearTutorial = nonLinear;
        });
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.Equal(linear, record.IsLinearComplete);
        Assert.Equal(nonLinear, record.IsNonLinearComplete);
        Assert.Equal(linear && nonLinear, record.IsComplete);
        // Linear alone gives NonLinear, non-linear alone leaves Linear, and both give None, as no
        // stage remains.
        Assert.Equal(linear && nonLinear ? ETutorialStage.None : linear ? ETutorialStage.NonLinear : ETutorialStage.Linear, record.CurrentTutorialStage);
        foreach (var s in new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second })
            Assert.Equal(linear, record.IsSectionComplete(s));
        // One known hint trigger stands in for the non-linear part: skipping that part also
        // records its triggers as seen.
        Assert.Equal(nonLinear, record.NonLinearTutorialTriggersSeen.Contains(SC_U_TutorialTriggers.Event_Game_Gems));
        // Both done: nothing of the tutorial is loaded.
        Assert.Equal(!(linear && nonLinear), Linear.TutorialSave != null);
        // Loading the save afresh shows that the skip was written at the start and not just set in
        // memory.
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.Equal(linear, SC_GameSaveFile.Instance.GetTutorialData().IsLinearComplete);
    }
}
