/*
 * Sets up a finished, victorious mining run for the end-of-game tests and replaces the outside
 * services with recorders. The fixture's constructor fills the save, the level, the managers and
 * the message scene, then sets the run's results. Derived tests adjust the round or call Defeat,
 * then obtain a view model from Make or open the real scene. They read the outcome from the
 * recorded states, saves and advert requests, or from the message box.
 */
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.EndOfGame;

/// <summary>A state machine that only records the states asked of it.</summary>
public sealed class RecordingStateMachine : SC_AppStateMachine
{
    public readonly List<EApplicationState> Requested = new();
    public override void SetGameState(EApplicationState state) => Requested.Add(state);
}

/// <summary>The view model with its advert, reachability and save services faked.</summary>
public sealed class FakeServicesViewModel : SC_UI_V_EndOfGameViewModel
{
    public bool Online;
    public int OnlineQueries;
    public int ForcedChecks;
    public readonly List<EGameSaveType> Saves = new();
    public readonly List<Callback<EAdvertResponce>> AdvertRequests = new();
    public bool RealSave;

    protected override bool QueryAdvertsOnline()
    {
        OnlineQueries++;
        return Online;
    }

    /// <summary>
    /// The callback is kept, not called, so an advert stays pending until the test invokes the
    /// stored entry with the response it wants.
    /// </summary>
    protected override void RequestAdvert(Callback<EAdvertResponce> onFinished) => AdvertRequests.Add(onFinished);
    protected override void ForceInternetCheck() => ForcedChecks++;

    /// <summary>
    /// The reason is recorded in either case; the base class writes the save only when RealSave is
    /// set.
    /// </summary>
    protected override void SaveGame(EGameSaveType reason)
    {
        Saves.Add(reason);
        if (RealSave) base.SaveGame(reason);
    }
}

/// <summary>
/// A run manager at the end of a run over a level whose asteroid has three rounds, the profile's credit
/// and cargo factors, a fresh save with the front-end tutorial done, and a recording state machine.
/// </summary>
public abstract class EndOfGameFixture : GameFixture
{
    protected readonly SC_M_GameManager GameManager;
    protected readonly RecordingStateMachine StateMachine;
    protected readonly SC_SO_LevelData Level;
    protected readonly SC_UI_S_MessageScene Messages;

    protected EndOfGameFixture()
    {
        // Defaults come first, so that the two tutorial sections are added to a fresh save and not
        // wiped by the reset.
        SC_GameSaveFile.Instance.SetDefaultValues();
        Tutorial.CompletedTutorialSections.Add(ETutorialSection.Meta_Second);
        Tutorial.CompletedTutorialSections.Add(ETutorialSection.Game_NonLinear);

        var app = new GameObject("App").AddComponent<SC_AppInstance>();
        app.MiningResourceValues = new SC_SO_MiningResourceData
        {
            MiningResourceValues =
            {
                new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Iron, ResourceToCreditFactor = 2f, ResourceToCargoSpaceFactor = 1f },
                new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Nickel, ResourceToCreditFactor = 3f, ResourceToCargoSpaceFactor = 2f },
                new SC_S_MiningResourceInfo { ResourceType = EMiningResource.Platinum, ResourceToCreditFactor = 10f, ResourceToCargoSpaceFactor = 4f },
            },
        };

        // Must be set before AddRound, which appends to this level. Rounds are added in playing
        // order with index 0 first, and the shares in each add up to 1.
        Level = new SC_SO_LevelData { ID = "eog-test", MiningAsteroidData = new SC_SO_MiningAsteroidData() };
        AddRound((EMiningResource.Iron, 0.7f), (EMiningResource.Nickel, 0.3f));
        AddRound((EMiningResource.Iron, 0.5f), (EMiningResource.Nickel, 0.5f));
        AddRound((EMiningResource.Iron, 0.4f), (EMiningResource.Nickel, 0.4f), (EMiningResource.Platinum, 0.2f));
        app.CurrentLevel = Level;

        new GameObject("Scenes").AddComponent<SC_M_SceneManager>();
        new GameObject("Saves").AddComponent<SC_SaveManager>();
        StateMachine = new GameObject("StateMachine").AddComponent<RecordingStateMachine>();
        GameManager = new GameObject("Run").AddComponent<SC_M_GameManager>();
        GameManager.CurrentLevelData = Level;
        StateMachine.GameManager = GameManager;

        HorizonMiner.Content.GameContent.RegisterScenes(World);
        var messages = World.Scenes.Load(nameof(EScene.S_UI_MESSAGE));
        Messages = messages.RootObjects[0].GetComponent<SC_UI_S_MessageScene>()!;
        StateMachine.MessageUI = Messages;
        Host.Step();
        // Assigned after the frame, so start-up work in that frame cannot replace it. The figures
        // agree with the factors above: credits are 100 * 2 + 20 * 3 = 260, and cargo is 100 * 1 +
        // 20 * 2 = 140. The 10 picked up are not part of either sum.
        GameManager.GameStats = new SC_S_GameStats
        {
            IronGained = 100, IronPickedUp = 10, NickelGained = 20, CreditsGained = 260,
            MaxCargoSpace = 500f, CurrentCargoSpace = 140f, CurrentHealth = 30f, MaxHealth = 40f,
            GameOutcome = EGameOutcome.VICTORY,
        };
    }

    protected static SC_TutorialSaveData Tutorial => SC_GameSaveFile.Instance.GetTutorialData();

    protected void AddRound(params (EMiningResource type, float percent)[] resources)
    {
        var round = new SC_S_MiningResourceRound();
        foreach (var (type, percent) in resources)
            round.MiningResourceRoundData.Add(new SC_S_MiningResourceOnAsteroid { ResourceType = type, PercentAvailability = percent });
        Level.MiningAsteroidData!.AsteroidResources.Add(round);
    }

    /// <summary>
    /// Gives the title's table key, not its translated text, and null while no message is active.
    /// </summary>
    protected string? MessageTitle => Messages.GetIsMessageActive() ? Messages.messageViewModel!.MessageTitleText.LocString.TableEntryReference : null;

    /// <summary>Presses the shown box's button with that caption key ("Message_Yes", "Message_No", "Message_Ok").</summary>
    protected void Press(string captionKey)
    {
        // First throws when no active button has the key, so a wrong or missing box fails the test
        // here. The half second afterwards lets the effects of the press run.
        var button = Messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == captionKey);
        button.OnButtonClicked();
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Changes the results in place, so call it before the view model is initialised from them.
    /// </summary>
    protected void Defeat() => GameManager.GameStats.GameOutcome = EGameOutcome.DEFEAT;

    /// <summary>
    /// The hook runs ahead of Initialise, so settings such as Online already hold when the view
    /// model first asks for them.
    /// </summary>
    protected FakeServicesViewModel Make(Action<FakeServicesViewModel>? before = null)
    {
        var vm = new FakeServicesViewModel();
        before?.Invoke(vm);
        vm.Initialise(GameManager);
        return vm;
    }
}
