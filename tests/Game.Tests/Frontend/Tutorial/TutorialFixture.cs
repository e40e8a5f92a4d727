using HorizonMiner.Content;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Frontend.Tutorial;

/// <summary>
/// The whole game booted headless with no state entered yet, then the tutorial started on its shipped
/// overlay exactly as the FE_INIT state does (the overlay's scene opened, the manager's Init given its
/// screen), with small sections authored by the test in place of the shipped ones where a test gives
/// them. A journal records what the step loop and the overlay said to each other, and the taps go
/// through the input onto the overlay's message.
/// </summary>
public abstract class TutorialFixture : GameFixture
{
    protected SC_M_TutorialManager Tutorial => SC_M_TutorialManager.Existing!;
    protected SC_TutorialLinearController Linear => Tutorial.LinearTutorialController!;
    protected SC_TutorialNonLinearController NonLinear => Tutorial.NonLinearTutorialController!;
    protected SC_UI_S_TutorialScene Overlay { get; private set; } = null!;
    protected static SC_M_SceneManager Scenes => SC_M_SceneManager.Existing!;

    /// <summary>"started ID", "audio ID", "finish ID skip|done", "complete ID skip|done", "trigger ID", "save REASON", in order.</summary>
    protected readonly List<string> Journal = new();

    protected static SC_S_TutorialTrigger Linear_(string id) => new(id, true);
    protected static SC_S_TutorialTrigger Hint(string id) => new(id, false);

    /// <summary>A step with a message from the shipped tables; no voice unless one is named.</summary>
    protected static SC_SO_TutorialStepData Step(string id, SC_S_TutorialTrigger trigger, ETutorialMessageCloseType close, string voice = "",
        float wait = 0, SC_S_TutorialTrigger? fire = null, float delay = 0, bool fireOnSkip = false, SC_S_TutorialTrigger[]? skip = null,
        SC_S_TutorialTrigger? interaction = null, bool freeze = false, bool block = true, bool dim = false, ETutorialAnchor anchor = ETutorialAnchor.Center)
    {
        return new SC_SO_TutorialStepData
        {
            ID = id,
            TutorialTrigger = trigger,
            MessageCloseType = close,
            MessageAudioEvent = voice,
            WaitForTime = wait,
            TutorialTriggerToFireOnCompletion = fire ?? SC_U_TutorialTriggers.None,
            TriggerToFireOnCompletionDelay = delay,
            ShouldFireCompletionTriggerOnSkip = fireOnSkip,
            TutorialTriggersToCauseSkip = new List<SC_S_TutorialTrigger>(skip ?? Array.Empty<SC_S_TutorialTrigger>()),
            TutorialUserInteractionTrigger = interaction ?? SC_U_TutorialTriggers.None,
            ShouldFreezeGame = freeze,
            ShouldBlockInput = block,
            ShouldShowDimmer = dim,
            ShouldBlockInputOnDimmer = dim,
            AnchorPosition = anchor,
            MessageText = new LocalizedString("Meta", "Tutorial_MetaFirst_Hangar"),
            SpeakerText = new LocalizedString("Global", "Tutorial_Speaker_Control"),
            IconSprite = new AssetReference("textures/icons/tutorial_control"),
        };
    }

    protected static SC_SO_TutorialSectionData Section(string id, params SC_SO_TutorialStepData[] steps) =>
        new() { ID = id, TutorialSteps = new List<SC_SO_TutorialStepData>(steps), SaveTriggersAfterEachStep = true };

    /// <summary>
    /// Boots with the save's tutorial record and the settings as given, puts the test's sections in the
    /// controllers' tables (the shipped ones stay for sections the test does not give) and starts the
    /// tutorial on its overlay.
    /// </summary>
    protected void StartTutorial(Action<SC_TutorialSaveData>? record = null, Action<SC_SettingsSaveFile>? settings = null,
        params (ETutorialSection Section, SC_SO_TutorialSectionData Data)[] sections)
    {
        WriteSettings(settings);
        WriteSaveWithTutorial(record ?? (_ => { }));

        GameContent.InitialStateOverride = EApplicationState.NONE;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => SC_AppStateMachine.Existing?.TutorialSaveData != null && !Scenes.OpeningScenes
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000), "the game did not start");

        foreach (var (section, data) in sections)
        {
            var key = "test/tutorial/" + section;
            AssetLoader.Current.RegisterAsset(key, data);
            foreach (var controller in new SC_TutorialController[] { Linear, NonLinear })
            {
                controller.TutorialSections.RemoveAll(r => r.Section == section);
                controller.TutorialSections.Add(new SC_S_TutorialSection(section, new AssetReference(key)));
            }
        }

        Listen();

        if (Tutorial.IsTutorialComplete) return;
        Scenes.OpenScene(null, false, EScene.S_UI_TUTORIAL);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_TUTORIAL) && !Scenes.OpeningScenes, 300));
        Overlay = Objects.FindObjectOfType<SC_UI_S_TutorialScene>()!;
        Tutorial.Init(Overlay);
    }

    /// <summary>
    /// Boots the game as a player starts it (FE_INIT first) from a save whose tutorial record the edit shapes,
    /// with the settings as given, and waits for the tutorial's overlay when the tutorial still runs.
    /// </summary>
    protected void BootGame(Action<SC_TutorialSaveData>? record = null, Action<SC_SettingsSaveFile>? settings = null,
        Action<SC_PlayerProfileSave>? profile = null)
    {
        WriteSettings(settings);
        WriteSaveWithTutorial(record ?? (_ => { }));
        if (profile != null)
        {
            SC_GameSaveFile.Instance.Load();
            var save = SC_GameSaveFile.Instance;
            profile(save.PlayerProfile);
            Assert.True(save.Save(false));
            SC_GameSaveFile.ResetForTests();
        }
        StartGame();
    }

    /// <summary>Writes the settings file as the given edit leaves the defaults.</summary>
    private static void WriteSettings(Action<SC_SettingsSaveFile>? edit)
    {
        var prepared = SC_SettingsSaveFile.Instance;
        prepared.SetDefaultValues();
        edit?.Invoke(prepared);
        Assert.True(prepared.Save());
        SC_SettingsSaveFile.ResetForTests();
    }

    /// <summary>The player quits; the game starts again on the same data folder, with what it saved.</summary>
    protected void QuitAndStartAgain()
    {
        StartNewProcess();
        _listening = false;
        Journal.Add("--- started again");
        StartGame();
    }

    private void StartGame()
    {
        Listen();
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => SC_AppStateMachine.Existing?.TutorialSaveData != null && Scenes.IsSceneOpen(EScene.S_UI_TUTORIAL), 3000)
                    || SC_AppStateMachine.Existing?.TutorialSaveData?.IsComplete == true, "the tutorial did not start");
        Overlay = Objects.FindObjectOfType<SC_UI_S_TutorialScene>()!;
    }

    private bool _listening;

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, s => Journal.Add("started " + s.ID));
        SC_U_Messenger<SC_SO_TutorialStepData>.AddListener(SC_U_MessengerEvents.TUTORIAL_AUDIO_FINISHED, s => Journal.Add("audio " + s.ID));
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.AddListener(SC_U_MessengerEvents.TUTORIAL_REQUEST_FINISH, (s, skip) => Journal.Add("finish " + s.ID + (skip ? " skip" : " done")));
        SC_U_Messenger<SC_SO_TutorialStepData, bool>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, (s, skip) => Journal.Add("complete " + s.ID + (skip ? " skip" : " done")));
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, t => Journal.Add("trigger " + t.StringValue));
        SC_U_Messenger<EGameSaveType>.AddListener(SC_U_MessengerEvents.GAME_SAVE_UPDATED, r => Journal.Add("save " + r));
    }

    /// <summary>Loads a section as the front end or the run does, and waits for it.</summary>
    protected void Load(ETutorialSection section)
    {
        bool done = false;
        Tutorial.StartRoutine(LoadAndMark(section, () => done = true));
        Assert.True(Host.StepUntil(() => done, 300), section + " did not load");
    }

    private IEnumerator LoadAndMark(ETutorialSection section, Action done)
    {
        yield return Tutorial.LoadSection(section);
        done();
    }

    /// <summary>A trigger as the game raises one (no listener required).</summary>
    protected static void Raise(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, EMessengerMode.DONT_REQUIRE_LISTENER);

    /// <summary>Steps until the journal holds the entry (or the frames run out).</summary>
    protected bool Until(string entry, int frames = 1200) => Host.StepUntil(() => Journal.Contains(entry), frames);

    protected RectTransform MessageTapArea => (RectTransform)Overlay.TutorialMessageWidget!.ButtonImage!.Transform;

    /// <summary>A finger (the mouse on the desktop) down and up on the middle of a rectangle.</summary>
    protected void Tap(RectTransform target)
    {
        var r = target.WorldRect;
        TapAt(r.Center.X, r.Center.Y);
    }

    /// <summary>A tap at a screen point (pixels, y up).</summary>
    protected void TapAt(float x, float y)
    {
        float yDown = World.App.ScreenHeight - y;
        Host.Input.SetPointer(0, x, yDown, true);
        Host.Step();
        Host.Input.SetPointer(0, x, yDown, false);
        Host.Step();
    }

    protected void TapMessage() => Tap(MessageTapArea);

    protected string BodyText => Overlay.TutorialMessageWidget!.TextWriter!.GetComponent<Label>()!.Text;

    protected string? PromptKey =>
        Overlay.TutorialMessageWidget!.TutorialMessageViewModel is { PromptTextVisibility: true } vm ? vm.PromptText.LocString.TableEntryReference : null;

    protected static float VoiceSeconds(string path) => SC_M_AudioManager.Existing!.GetAudioEventSecondLength(path);
}
