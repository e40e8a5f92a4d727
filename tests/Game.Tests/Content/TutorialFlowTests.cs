/*
 * Replays scripted player input against a small in-memory model of the linear tutorial rules, and
 * fails if the last step is not ended. Section loads the step list through the game catalogue,
 * Paths supplies scripts of ticks, taps and trigger names, and the test feeds the words one by one
 * to a LinearModel. Triggers join a queue that stays blocked while its head cannot be used, so one
 * unexpected trigger holds back those behind it. A single index tracks progress, and it moves both
 * when a running step ends and when a step is skipped before it starts.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// Walks the shipped linear tutorial sections through the ways a player can meet them, with a small model
/// of the linear controller's rules (start in order, skip lists, late skip triggers swallowed, interaction
/// steps, completion triggers), and checks that every path reaches the section's end instead of leaving a
/// trigger waiting forever at the head of the queue.
/// </summary>
[Collection("Game")]
public sealed class TutorialFlowTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each data row, so the paths do not share a host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    protected override void TearDown() => _host.Dispose();

    private sealed class LinearModel
    {
        private readonly List<SC_SO_TutorialStepData> _steps;
        private readonly List<SC_S_TutorialTrigger> _queue = new();
        /// <summary>
        /// Keeps triggers after they leave the queue, so a step reached later can still be skipped
        /// by something that fired long before.
        /// </summary>
        public readonly List<SC_S_TutorialTrigger> Seen = new();
        public readonly List<string> Shown = new();
        /// <summary>
        /// Position of the step that is running or next to start; _active tells the two cases
        /// apart.
        /// </summary>
        private int _index;
        private SC_SO_TutorialStepData? _active;
        public bool Complete;

        public LinearModel(SC_SO_TutorialSectionData section) => _steps = section.TutorialSteps;

        public SC_S_TutorialTrigger? Head => _queue.Count > 0 ? _queue[0] : null;

        public void Trigger(SC_S_TutorialTrigger t)
        {
            if (Complete) return; // the stage moves on; later linear triggers go nowhere here
            if (!Seen.Contains(t)) Seen.Add(t);
            _queue.Add(t);
            Process();
        }

        /// <summary>Time passes: a timed step ends by itself.</summary>
        public void Tick()
        {
            if (_active != null && _active.MessageCloseType is ETutorialMessageCloseType.WaitForTime or ETutorialMessageCloseType.WaitForAudio) End(false);
        }

        public void Tap()
        {
            // A tap ends the step as skipped, so its completion trigger fires just when the step
            // asks for that on skip. A tap with no step waiting for one has no effect.
            if (_active != null && _active.MessageCloseType == ETutorialMessageCloseType.UserTap) End(true);
        }

        private void Process()
        {
            // A refused head stops the loop and stays in place. End can call Process again from
            // inside ProcessTrigger while the head is still queued, so the next step is offered
            // the same trigger; Remove then does nothing if no equal entry is left.
            while (_queue.Count > 0 && !Complete)
            {
                var head = _queue[0];
                if (!ProcessTrigger(head)) return;
                _queue.Remove(head);
            }
        }

        /// <summary>
        /// Returns true when the trigger is used up and false when it must wait at the head. The
        /// order of the checks matters: a running step comes first, then the next step's start,
        /// then its skips, then skips meant for steps already passed.
        /// </summary>
        private bool ProcessTrigger(SC_S_TutorialTrigger t)
        {
            if (_index >= _steps.Count) return false;
            var s = _steps[_index];
            if (_active == s)
            {
                // End raises _index before it is read for Cascade, so the cascade begins at a
                // later step than the one just ended.
                if (s.TutorialTriggersToCauseSkip.Contains(t)) { End(true); Cascade(t, _index); return true; }
                if (s.MessageCloseType == ETutorialMessageCloseType.UserInteraction && s.TutorialUserInteractionTrigger == t) { End(true); return true; }
                return false;
            }
            if (t == s.TutorialTrigger)
            {
                // The cast to a nullable type lets null mean that no skip trigger was seen;
                // without it, FirstOrDefault would return a default struct that cannot be told
                // from a found trigger.
                var seenSkip = Seen.Cast<SC_S_TutorialTrigger?>().FirstOrDefault(x => s.TutorialTriggersToCauseSkip.Contains(x!.Value));
                if (seenSkip != null) { SkipUnstarted(s); Cascade(seenSkip.Value, _index); return true; }
                if (s.TutorialTriggersThatCantHaveFired.Any(Seen.Contains)) { SkipUnstarted(s); return true; }
                _active = s;
                Shown.Add(s.Name);
                return true;
            }
            if (s.TutorialTriggersToCauseSkip.Contains(t)) { SkipUnstarted(s); Cascade(t, _index); return true; }
            // A skip trigger that belongs to a step already passed is consumed here, because
            // leaving it at the head would block what follows.
            for (int i = 0; i < _index; i++)
                if (_steps[i].TutorialTriggersToCauseSkip.Contains(t)) return true;
            return false;
        }

        private void Cascade(SC_S_TutorialTrigger t, int from)
        {
            // SkipUnstarted raises _index in step with i, so one trigger skips a run of
            // neighbouring steps. If steps 2 and 3 list it and step 4 does not, _index goes from 2
            // to 4.
            for (int i = from; i < _steps.Count && i == _index && _steps[i].TutorialTriggersToCauseSkip.Contains(t); i++) SkipUnstarted(_steps[i]);
        }

        private void SkipUnstarted(SC_SO_TutorialStepData s)
        {
            _index++;
            if (s.ShouldFireCompletionTriggerOnSkip) Fire(s);
        }

        private void End(bool skipped)
        {
            var s = _active!;
            // Tested before _index moves on. Once it is set, the Process call below does nothing,
            // so the last step's completion trigger is queued but not handled.
            if (_index == _steps.Count - 1) Complete = true;
            _active = null;
            _index++;
            if (!skipped || s.ShouldFireCompletionTriggerOnSkip) Fire(s);
            Process();
        }

        /// <summary>
        /// Queues the trigger without handling it: End calls Process afterwards, and a skip happens
        /// inside the Process loop, which then reaches it.
        /// </summary>
        private void Fire(SC_SO_TutorialStepData s)
        {
            if (s.TutorialTriggerToFireOnCompletion == SC_U_TutorialTriggers.None) return;
            var t = s.TutorialTriggerToFireOnCompletion;
            if (!Seen.Contains(t)) Seen.Add(t);
            _queue.Add(t);
        }
    }

    private static SC_SO_TutorialSectionData Section(ETutorialSection section)
    {
        var loader = AssetLoader.Current;
        var catalogue = loader.LoadNow<GameCatalogue>(GameCatalogue.ShippedKey).Result!;
        // First throws if the catalogue has no entry for the section.
        var key = catalogue.TutorialSections.First(e => e.Section == section).TutorialSectionAssRef.RuntimeKey;
        return (SC_SO_TutorialSectionData)loader.LoadNow<SC_SO_Data>(key).Result!;
    }

    /// <summary>
    /// A row holds the section, a label for the failure message and a script read from left to
    /// right. Words other than tick and tap must match a property name of SC_U_TutorialTriggers
    /// exactly.
    /// </summary>
    public static IEnumerable<object[]> Paths() => new[]
    {
        new object[] { ETutorialSection.Meta_First, "intro cinematic", "Event_Meta_Intro tick Event_Meta_Hanger tap Event_Meta_ShipSelected Event_Meta_LevelSelected" },
        new object[] { ETutorialSection.Meta_First, "short intro cinematic", "Event_Meta_Intro Event_Meta_Hanger tap Event_Meta_ShipSelected Event_Meta_LevelSelected" },
        new object[] { ETutorialSection.Meta_First, "cinematics skipped", "Event_Meta_Hanger tap Event_Meta_ShipSelected Event_Meta_LevelSelected" },
        new object[] { ETutorialSection.Game, "launch on the warning", "Event_Game_Intro tick Event_Game_Mining tap tap tap Event_Game_LaunchWarning Event_Game_Launched Event_Game_Movement tap tap Event_Game_Outro Event_Game_Victory tick tick" },
        new object[] { ETutorialSection.Game, "forced launch", "Event_Game_Intro tick Event_Game_Mining tap tap tap Event_Game_LaunchWarning tick Event_Game_ForceLaunched tick Event_Game_Launched Event_Game_Movement tap tap Event_Game_Outro Event_Game_Victory tick tick" },
        new object[] { ETutorialSection.Game, "early launch", "Event_Game_Intro tick Event_Game_Mining tap tap tap Event_Game_Launched Event_Game_Movement tap tap Event_Game_Outro Event_Game_Victory tick tick" },
        new object[] { ETutorialSection.Game, "cinematics skipped", "Event_Game_Mining Event_Game_LaunchWarning tick Event_Game_ForceLaunched tick Event_Game_Launched Event_Game_Movement tap tap Event_Game_Outro Event_Game_Victory tick tick" },
        new object[] { ETutorialSection.Game, "cinematics skipped, early launch", "Event_Game_Mining Event_Game_Launched Event_Game_Movement tap tap Event_Game_Outro Event_Game_Victory tick tick" },
        new object[] { ETutorialSection.Meta_Second, "back from the first run", "Event_Meta_Hanger tap tap tap tap" },
        new object[] { ETutorialSection.Meta_Second, "repair while told about it", "Event_Meta_Hanger tap Event_Meta_RepairShip tap tap tap" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void LinearSection_ReachesItsEnd(ETutorialSection section, string path, string script)
    {
        var model = new LinearModel(Section(section));
        // Collects the static trigger properties by name through reflection. A script word without
        // a matching property throws a KeyNotFoundException instead of being ignored.
        var triggers = typeof(SC_U_TutorialTriggers).GetProperties().Where(p => p.PropertyType == typeof(SC_S_TutorialTrigger))
            .ToDictionary(p => p.Name, p => (SC_S_TutorialTrigger)p.GetValue(null)!);
        foreach (var word in script.Split(' '))
        {
            if (word == "tick") model.Tick();
            else if (word == "tap") model.Tap();
            else model.Trigger(triggers[word]);
        }
        Assert.True(model.Complete, $"{section} ({path}) stopped; shown: {string.Join(", ", model.Shown)}; waiting: {model.Head}");
    }
}
