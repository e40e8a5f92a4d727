/*
 * Tests the shipped tutorial sections in three ways. The first compares the triggers that steps
 * wait for with those found by scanning the game's source text and those fired by earlier steps.
 * The second checks the steps' texts against the voice bank and its recordings. The third plays a
 * section through the real controllers: Paths supplies a script of words, Section_ReachesItsEnd
 * prepares the saved record, loads the section and carries out the words in turn, and Play deals
 * with the messages that come up. The first two gather their problems in a list, so one run
 * reports them together.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Game.Tests.Frontend.Tutorial;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// The shipped tutorial against the game that plays it: every trigger a step waits for is raised by the
/// game, fired by an earlier step or one of the never-fired ids; every section reaches its end on the
/// ways a player meets it (run by the shipped tutorial on its overlay, the resumed ones from a saved seen
/// list too) with no trigger left waiting; every step has its text and a voice line made from that text.
/// </summary>
[Collection("Game")]
public partial class TutorialContentTests : TutorialFixture
{
    private static readonly ETutorialSection[] All = { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second, ETutorialSection.Meta_NonLinear, ETutorialSection.Game_NonLinear };

    /// <summary>
    /// Goes through the catalogue, as a section's data is found by the runtime key in its entry. A
    /// section without an entry makes First throw.
    /// </summary>
    private static SC_SO_TutorialSectionData Shipped(ETutorialSection section)
    {
        var loader = AssetLoader.Current;
        var catalogue = loader.LoadNow<GameCatalogue>(GameCatalogue.ShippedKey).Result!;
        var key = catalogue.TutorialSections.First(e => e.Section == section).TutorialSectionAssRef.RuntimeKey;
        return (SC_SO_TutorialSectionData)loader.LoadNow<SC_SO_Data>(key).Result!;
    }

    /// <summary>
    /// Built by reflection from the public properties of type SC_S_TutorialTrigger, keyed by
    /// property name. The names found in source text and the words in Paths are looked up here, so
    /// a misspelt or renamed one throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, SC_S_TutorialTrigger> Catalogue =
        typeof(SC_U_TutorialTriggers).GetProperties().Where(p => p.PropertyType == typeof(SC_S_TutorialTrigger))
            .ToDictionary(p => p.Name, p => (SC_S_TutorialTrigger)p.GetValue(null)!);

    /// <summary>Catalogue names the game's code raises: named in a call or handed on, not only compared.</summary>
    private static HashSet<string> RaisedByTheGame()
    {
        var root = Path.Combine(Directory.GetParent(ContentFiles.RepositoryContent)!.FullName, "src", "Game");
        var raised = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes let the prefixes below match on Windows as well; the match is
            // case-sensitive.
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // The tutorial's own code, the data and the save code may name a trigger without
            // raising it. Counting them would let a step pass although nothing in play raises its
            // trigger.
            if (rel.StartsWith("obj/") || rel.StartsWith("frontend/tutorial/") || rel.StartsWith("core/tutorial/") || rel.StartsWith("core/data/") || rel.StartsWith("core/save/"))
                continue;
            foreach (var line in File.ReadLines(file))
            {
                // Works on whole lines: "if (t == SC_U_TutorialTriggers.Event_Meta_Hanger)" adds
                // nothing, and a line that both compares and raises is passed over too. A raise
                // has to stand on a line without a comparison to be counted.
                if (line.Contains("==") || line.Contains(".Equals(") || line.Contains(".Contains(")) continue;
                foreach (Match m in CatalogueUse().Matches(line)) raised.Add(m.Groups[1].Value);
            }
        }
        return raised;
    }

    [GeneratedRegex(@"SC_U_TutorialTriggers\.(\w+)")]
    private static partial Regex CatalogueUse();

    [Fact]
    public void EveryTriggerAStepWaitsFor_IsRaisedFiredBeforeOrNeverFired()
    {
        var raised = RaisedByTheGame().Select(n => Catalogue[n]).ToHashSet();
        var neverFired = new[] { SC_U_TutorialTriggers.Event_Meta_NeverFire, SC_U_TutorialTriggers.Event_Game_NeverFire };
        var problems = new List<string>();
        foreach (var section in All)
        {
            var steps = Shipped(section).TutorialSteps;
            for (int i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                var waited = new List<SC_S_TutorialTrigger> { s.TutorialTrigger };
                // Such a step waits twice, first for the trigger that starts it and then for the
                // player's action that closes it, so both need a source.
                if (s.MessageCloseType == ETutorialMessageCloseType.UserInteraction) waited.Add(s.TutorialUserInteractionTrigger);
                foreach (var t in waited)
                {
                    // Take(i) covers only the steps before this one in the same section. A step
                    // can't be started by its own completion or by a later step's, and the first
                    // step has none to rely on.
                    bool firedBefore = steps.Take(i).Any(e => e.TutorialTriggerToFireOnCompletion == t);
                    if (!raised.Contains(t) && !firedBefore && !neverFired.Contains(t)) problems.Add($"{s.ID} waits for {t}, which nothing raises");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryStep_HasItsTextAndAVoiceLineMadeFromIt()
    {
        var bank = HorizonMiner.Engine.Audio.BankFile.Parse(File.ReadAllText(Path.Combine(ContentFiles.RepositoryContent, "audio", "Voice.json")));
        var problems = new List<string>();
        foreach (var section in All)
            foreach (var s in Shipped(section).TutorialSteps)
            {
                string text = s.MessageText.GetLocalizedString();
                // A text equal to its own table entry name is treated as missing, since that is
                // the key and not a translation.
                if (string.IsNullOrWhiteSpace(text) || text == s.MessageText.TableEntryReference) problems.Add(s.ID + ": no text");
                if (s.SpeakerText.GetLocalizedString() != "RX-58") problems.Add(s.ID + ": not RX-58 speaking");
                var name = s.MessageAudioEvent.StartsWith("event:/VO/") ? s.MessageAudioEvent["event:/VO/".Length..] : "";
                // The sound and the event are separate lists in the bank and a line needs both.
                // Without them there is no recording to look at, so the remaining checks are
                // skipped for this step.
                if (!bank.Sounds!.TryGetValue(name, out var sound) || !bank.Events!.Any(e => e.Path == s.MessageAudioEvent))
                {
                    problems.Add(s.ID + ": no voice line " + s.MessageAudioEvent);
                    continue;
                }
                var wav = Path.Combine(ContentFiles.RepositoryContent, "audio", sound.Wav!);
                if (!File.Exists(wav))
                {
                    problems.Add(s.ID + ": " + sound.Wav + " is missing");
                    continue;
                }
                // tools/make-voice-bank keeps a digest of the words it spoke: a text changed since then needs a new line.
                if (Spoken(text) != VoiceDigest(Path.Combine(ContentFiles.RepositoryContent, "audio", "Voice.json"), name))
                    problems.Add(s.ID + ": its voice line was made from another text; run tools/make-voice-bank");
                // The length at 48000 per second gives the duration: 96000 makes 2 seconds, within
                // the accepted 1 to 10.
                float seconds = HorizonMiner.Engine.Audio.WavReader.Read(File.ReadAllBytes(wav), 48000).Length / 48000f;
                if (seconds < 1f || seconds > 10f) problems.Add(s.ID + ": a line of " + seconds + " s");
            }
        Assert.Empty(problems);
    }

    private static string Spoken(string text)
    {
        // Reduces a text to the words spoken: "<b>RX-58</b> here" becomes "R X fifty-eight here".
        // The digest in Voice.json has to come from the same steps, so changing the tag removal,
        // the replacement or the 12-digit cut here alone makes unchanged lines look outdated.
        var said = Regex.Replace(text, "<[^>]+>", "").Replace("RX-58", "R X fifty-eight");
        return Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(said))).ToLowerInvariant()[..12];
    }

    private static string? VoiceDigest(string bank, string name)
    {
        // Searches the raw JSON text, so it depends on the layout: one space after the colon, and
        // no closing brace between the name and its "text". Stopping at a brace keeps the digest
        // of a following entry from being taken. No match gives null, which never equals a digest
        // and is reported as a mismatch.
        var m = Regex.Match(File.ReadAllText(bank), "\"" + Regex.Escape(name) + "\": \\{[^}]*\"text\": \"([0-9a-f]+)\"");
        return m.Success ? m.Groups[1].Value : null;
    }

    // ---- every section reaches its end ---------------------------------------------------------------

    public static TheoryData<ETutorialSection, string, string, string> Paths => new()
    {
        // section, the way, what happened before (triggers already seen, from a session left part way), what happens:
        // a trigger's catalogue name is raised as the game raises it; "play" plays every step that comes up
        // (taps on tap steps, waiting on the others) until none is up or one waits for the player's control;
        // "restart" is a full restart of the run (the section loads again); "reload" loads it again as a new run would.
        { ETutorialSection.Meta_First, "the intro's end cuts the welcome", "", "Event_Meta_Intro Event_Meta_Hanger play Event_Meta_ShipSelected play Event_Meta_LevelSelected play" },
        { ETutorialSection.Meta_First, "the welcome ends before the intro", "", "Event_Meta_Intro wait Event_Meta_Hanger play Event_Meta_ShipSelected play Event_Meta_LevelSelected play" },
        { ETutorialSection.Meta_First, "cinematics skipped", "", "Event_Meta_Hanger play Event_Meta_ShipSelected Event_Meta_Level play Event_Meta_LevelSelected play" },
        { ETutorialSection.Meta_First, "resumed after the select step", "Event_Meta_Intro Event_Meta_Hanger Step_Meta_HangerIntroToShip Step_Meta_HangerRepairToSelectShip Event_Meta_ShipSelected Step_Meta_ShipSelectToLevelSelect",
            "Event_Meta_Intro Event_Meta_Hanger play Event_Meta_ShipSelected play Event_Meta_LevelSelected play" },
        { ETutorialSection.Game, "forced launch", "", "Event_Game_Intro Event_Game_Mining play Event_Game_LaunchWarning play Event_Game_ForceLaunched play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "launched on the warning", "", "Event_Game_Intro Event_Game_Mining play Event_Game_LaunchWarning Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "launched early", "", "Event_Game_Intro Event_Game_Mining play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "the warning still up when forced", "", "Event_Game_Intro Event_Game_Mining play Event_Game_LaunchWarning Event_Game_ForceLaunched play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "lost, then tried again", "", "Event_Game_Intro Event_Game_Mining play Event_Game_Launched Event_Game_Movement play Event_Game_Restart Event_Game_Defeat play restart Event_Game_Intro Event_Game_Mining play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "lost while mining, back to the hangar, flown again", "", "Event_Game_Intro Event_Game_Mining play Event_Game_Restart Event_Game_Defeat play reload Event_Game_Intro Event_Game_Mining play Event_Game_LaunchWarning play Event_Game_ForceLaunched play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Game, "flown again after quitting mid-run", "Event_Game_Intro Event_Game_Mining Step_Game_MiningEfficiency Step_Game_GameStats Event_Game_LaunchWarning",
            "Event_Game_Intro Event_Game_Mining play Event_Game_LaunchWarning play Event_Game_ForceLaunched play Event_Game_Launched Event_Game_Movement play Event_Game_Outro Event_Game_Victory play" },
        { ETutorialSection.Meta_Second, "back from the first run", "", "Event_Meta_Hanger play" },
        { ETutorialSection.Meta_Second, "repaired while told about it", "", "Event_Meta_Hanger step Event_Meta_RepairShip play" },
        { ETutorialSection.Meta_Second, "resumed after the repair", "Event_Meta_Hanger Step_Meta_HangerRepair Event_Meta_RepairShip Step_Meta_Upgrades", "Event_Meta_Hanger play" },
        { ETutorialSection.Meta_NonLinear, "every hint once", "", "Event_Meta_ShopOpened play Event_Meta_Hanger Event_Meta_ShopOpened Event_Meta_AbilityOverlayOpened play Event_Meta_SkinOverlayOpened play Event_Meta_Level play Event_Meta_RepairSoftLock play" },
        { ETutorialSection.Game_NonLinear, "every hint once", "", "Event_Game_Gems play Event_Game_Gems Event_Game_Energy play Event_Game_Success play" },
    };

    /// <summary>
    /// Runs one row of Paths. It passes only if the record marks the section complete, no trigger
    /// is left waiting, no step is showing and time runs at normal speed again.
    /// </summary>
    [Theory, MemberData(nameof(Paths))]
    public void Section_ReachesItsEnd(ETutorialSection section, string way, string seenBefore, string events)
    {
        bool nonLinear = section is ETutorialSection.Meta_NonLinear or ETutorialSection.Game_NonLinear;
        StartTutorial(record: t =>
        {
            // The linear sections run Meta_First, Game, Meta_Second, and the ones before the
            // tested section are recorded as done. Meta_Second therefore starts with two complete,
            // and the non-linear sections with all three and the linear part closed.
            if (section != ETutorialSection.Meta_First) t.CompletedTutorialSections.Add(ETutorialSection.Meta_First);
            if (section is not ETutorialSection.Meta_First and not ETutorialSection.Game) t.CompletedTutorialSections.Add(ETutorialSection.Game);
            if (nonLinear)
            {
                t.CompletedTutorialSections.Add(ETutorialSection.Meta_Second);
                t.IsLinearComplete = true;
                t.CurrentTutorialStage = ETutorialStage.NonLinear;
            }
            // An empty list must yield no names, hence RemoveEmptyEntries; an empty word would
            // fail the catalogue lookup.
            foreach (var name in seenBefore.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t.LinearTutorialTriggersSeen.Add(Catalogue[name]);
        });
        Load(section);
        var controller = nonLinear ? (SC_TutorialController)NonLinear : Linear;
        foreach (var word in events.Split(' '))
        {
            switch (word)
            {
                case "play": Play(controller, untilIdle: true); break;
                case "step": Play(controller, untilIdle: false); break;
                // Lets the section run until a step that closes on a tap is showing, so the next
                // event arrives while that message is up. It gives up after 1200 frames.
                case "wait": Host.StepUntil(() => controller.ActiveTutorialStepData?.MessageCloseType == ETutorialMessageCloseType.UserTap, 1200); break;
                case "restart": SC_AppStateMachine.Existing!.ResumeGame(); Tutorial.OnGameRestart(); Load(section); break;
                case "reload": Load(section); break;
                // Any other word is a trigger name. Two frames pass before the next word, so
                // triggers written side by side arrive one after the other, though perhaps while
                // an earlier step is still showing.
                default: Raise(Catalogue[word]); Host.StepFrames(2); break;
            }
        }
        // Gives the last step time to close before the record and the controller are examined.
        Host.StepSeconds(1);
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.True(record.IsSectionComplete(section), $"{section} ({way}) did not end: at step {controller.CurrentTutorialStepIndex}, " +
            $"waiting: {string.Join(", ", controller.TriggersToProcess)}; journal: {string.Join(" | ", Journal.Where(e => !e.StartsWith("save")))}");
        Assert.Empty(controller.TriggersToProcess);
        Assert.Null(controller.ActiveTutorialStepData);
        // A step that changed the time scale has to have put it back, or the game would go on at
        // the wrong speed after the tutorial.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Plays the steps that come up: taps a tap step's message, waits out the others, stops at one that waits for a control.</summary>
    private void Play(SC_TutorialController controller, bool untilIdle)
    {
        // Bounds the loop at 40 steps, so a section that keeps bringing up steps can't hang the
        // test.
        for (int guard = 0; guard < 40; guard++)
        {
            // Waits up to 90 frames for a step that is up and no longer animating. If none arrives
            // the controller counts as idle, and the next word of the script takes over.
            Host.StepUntil(() => controller.ActiveTutorialStepData != null && !controller.IsAnimating, 90);
            var step = controller.ActiveTutorialStepData;
            if (step == null || controller.IsAnimating) return;
            // Only the trigger for the player's action closes this step, and the script has to
            // raise it, so waiting here would run into the time limit.
            if (step.MessageCloseType == ETutorialMessageCloseType.UserInteraction) return;
            if (step.MessageCloseType == ETutorialMessageCloseType.UserTap)
            {
                TapMessage();
                // One tap may leave the same step showing. It gets a second tap unless the
                // controller is already skipping it.
                if (controller.ActiveTutorialStepData == step && !controller.IsSkipping) TapMessage();
            }
            // Reached by tapped steps and by those that close by themselves; both have 1200 frames
            // to give way to another step or none.
            Assert.True(Host.StepUntil(() => controller.ActiveTutorialStepData != step, 1200), step.ID + " did not end");
            if (!untilIdle) return;
            // Gives a following step two frames to come up before the loop looks again.
            Host.StepFrames(2);
        }
    }
}
