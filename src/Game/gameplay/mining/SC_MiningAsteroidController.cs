/*
 * Connects the run's asteroid to the game state, the launch messages and the tutorial. Load
 * creates the asteroid from its template and subscribes; Init passes it the round and allows
 * launching. Key presses, the launch message and the tutorial's command all end in LaunchShip, and
 * HasLaunched lets only the first through until Restart clears it. Until launch, Update also
 * compares the asteroid's height with the tutorial's warning levels.
 */
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game;

/// <summary>
/// Owns the run's mining asteroid: loads it from the level, resets it for every mining round, launches the
/// ship (key, "launch_ship", the tutorial's command or the asteroid reaching the black hole) and sends the
/// tutorial's launch warnings once per scene.
/// </summary>
public class SC_MiningAsteroidController : Behaviour, SC_I_RunMiningAsteroidController
{
    public SC_MiningAsteroid? MiningAsteroid;
    public SC_M_GameManager? GameManager;
    public SC_I_RunBlackHole? Blackhole;
    public bool HasLaunched;
    public bool IsInitialised;
    public SC_SO_LevelData? CurrentLevelData;
    public SC_SO_TutorialLevelData? TutorialLevelData;
    [NonSerialized] public SC_S_AssetHandle<GameObject> AsteroidAssetHandle;
    public SC_TutorialSaveData? TutorialSave;
    public bool HasSentLaunchWarningEvent;
    public bool HasSentForceLaunchEvent;

    [NonSerialized] private readonly SC_U_MessengerListeners _listeners = new();
    [NonSerialized] private Callback? _onLaunch;
    [NonSerialized] private Callback<SC_S_TutorialTrigger>? _onTrigger;

    /// <summary>
    /// Needs the level's asteroid data, the asset manager and the template in turn; if one is
    /// missing it ends early, MiningAsteroid is not set, and the other methods skip it by their
    /// null checks.
    /// </summary>
    public IEnumerator Load(SC_SO_LevelData levelData)
    {
        CurrentLevelData = levelData;
        var asteroidData = levelData.MiningAsteroidData;
        if (asteroidData == null)
        {
            Log.Error("SC_MiningAsteroidController: Level " + levelData.ID + " has no mining asteroid");
            yield break;
        }
        var assets = SC_AssetManager.Existing;
        if (assets == null) yield break;
        AsteroidAssetHandle = assets.LoadTemplate(asteroidData.AsteroidPrefabAssRef);
        yield return AsteroidAssetHandle.AsyncHandle;
        var template = AsteroidAssetHandle.Get();
        if (template == null)
        {
            Log.Error("SC_MiningAsteroidController: No asteroid template for " + asteroidData.ID);
            yield break;
        }

        // Starts at the level's ship spawn height, the height that Restart returns to and the
        // warnings measure against.
        var made = GameObject.Instantiate(template, new Vector3(0f, levelData.ShipSpawnHeight, 0f), Quaternion.Identity, Transform);
        MiningAsteroid = made.GetComponentInChildren<SC_MiningAsteroid>(true);

        TutorialSave = SC_GameSaveFile.Instance?.TutorialData;
        // TutorialLevelData is filled only while the Game section is unfinished; while it is null,
        // no warnings are sent.
        if (TutorialSave != null && !TutorialSave.IsSectionComplete(ETutorialSection.Game))
        {
            TutorialLevelData = levelData as SC_SO_TutorialLevelData;
            if (TutorialLevelData == null) Log.Warning("SC_MiningAsteroidController: The tutorial runs on a level that is not a tutorial level");
        }

        _onLaunch ??= LaunchShip;
        _onTrigger ??= OnTutorialTrigger;
        // A launch message that arrives while the asteroid is still loading is ignored, because
        // LaunchShip waits for IsInitialised.
        _listeners.Add(SC_U_MessengerEvents.LAUNCH_SHIP, _onLaunch);
        _listeners.Add(SC_U_MessengerEvents.TUTORIAL_TRIGGER, _onTrigger);

        if (MiningAsteroid != null) yield return MiningAsteroid.Load(asteroidData);
        else Log.Error("SC_MiningAsteroidController: The asteroid template carries no SC_MiningAsteroid");
    }

    public void Init(SC_M_GameManager gameManager, SC_I_RunBlackHole? blachole)
    {
        GameManager = gameManager;
        Blackhole = blachole;
        IsInitialised = true;
        // Without a live game manager the asteroid starts at round 0.
        if (MiningAsteroid != null) MiningAsteroid.Initialise(this, blachole, gameManager.IsAlive() ? gameManager.CurrentMiningRound : 0);
    }

    public void Restart()
    {
        if (MiningAsteroid != null)
        {
            MiningAsteroid.Restart();
            if (CurrentLevelData != null)
            {
                var p = MiningAsteroid.Transform.Position;
                // Only the height is reset; X and Z stay as they are.
                MiningAsteroid.SetPosition(new Vector3(p.X, CurrentLevelData.ShipSpawnHeight, p.Z));
            }
        }
        // Launching is possible again from here, but the flags for sent warnings are kept.
        HasLaunched = false;
    }

    /// <summary>
    /// Switches the game to FLYING, releases the asteroid and announces the launch. HasLaunched is
    /// set before the tutorial broadcasts, so a listener that answers with the launch command
    /// cannot launch twice.
    /// </summary>
    public void LaunchShip()
    {
        if (HasLaunched || !IsInitialised) return;
        if (GameManager.IsAlive()) GameManager!.SetGameState(EGameState.FLYING);
        HasLaunched = true;
        if (MiningAsteroid != null) MiningAsteroid.SetLaunched();
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Game_Launched, EMessengerMode.DONT_REQUIRE_LISTENER);
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Game_Movement, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    public void OnTutorialTrigger(SC_S_TutorialTrigger trigger)
    {
        // LaunchShip's own triggers also arrive here, as they use the same message; only the
        // launch command is acted on.
        if (!HasLaunched && trigger.Equals(SC_U_TutorialTriggers.Command_Game_LaunchShip)) LaunchShip();
    }

    public void OnAsteroidHitBlackHole()
    {
        // Goes through the message instead of calling LaunchShip, so other listeners hear of the
        // launch too; this controller's own subscription then does the work.
        if (!HasLaunched) SC_U_Messenger.Broadcast(SC_U_MessengerEvents.LAUNCH_SHIP);
    }

    public void OnResumeFromAd()
    {
        // A ship already in flight is left alone; otherwise the asteroid goes back to its starting
        // height.
        if (!HasLaunched) Restart();
    }

    public void IntroCinematicStart(Transform anchorPoint)
    {
        if (MiningAsteroid != null) MiningAsteroid.SetPosition(anchorPoint.Position);
    }

    /// <summary>
    /// Brings the asteroid back from the cinematic's anchor to the spawn height.
    /// </summary>
    public void IntroCinematicFinished() => Restart();

    public bool GetIsInitialised() => IsInitialised;
    public SC_MiningAsteroid? GetMiningAsteroid() => MiningAsteroid;
    SC_I_MiningAsteroid? SC_I_RunMiningAsteroidController.GetMiningAsteroid() => MiningAsteroid;
    public bool GetHasLaunched() => HasLaunched;
    bool SC_I_RunMiningAsteroidController.HasLaunched() => HasLaunched;

    protected override void Update()
    {
        if (HasLaunched || !IsInitialised) return;
        // Keys count only while the run is unpaused and mining or flying.
        if ((Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.UpArrow)) && KeysAllowed()) LaunchShip();
        if (TutorialSave != null && !TutorialSave.IsComplete) UpdateTutorialMessages();
    }

    private bool KeysAllowed()
    {
        if (Time.TimeScale == 0f) return false;
        // With no live game manager there is no state to check, so the keys are allowed.
        if (!GameManager.IsAlive()) return true;
        var state = GameManager!.CurrentGameState;
        return state == EGameState.MINING || state == EGameState.FLYING;
    }

    private void UpdateTutorialMessages()
    {
        if (TutorialLevelData == null || MiningAsteroid == null || CurrentLevelData == null) return;
        float spawn = CurrentLevelData.ShipSpawnHeight;
        // The height is divided by this value next, so zero has to be ruled out.
        if (spawn == 0f) return;
        // A fraction of the starting height: 150 of 200 gives 0.75, which is below a warning level
        // of 0.8. The levels are therefore fractions too, despite Percent in their names.
        float f = MiningAsteroid.Transform.Position.Y / spawn;
        // At most one message goes out per call: if the asteroid is already below both levels, the
        // warning is sent now and the forced launch event on the next call.
        if (f < TutorialLevelData.LaunchWarningHeightPercent && !HasSentLaunchWarningEvent)
        {
            HasSentLaunchWarningEvent = true;
            SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Game_LaunchWarning, EMessengerMode.DONT_REQUIRE_LISTENER);
        }
        else if (f < TutorialLevelData.ForceLaunchHeightPercent && !HasSentForceLaunchEvent)
        {
            HasSentForceLaunchEvent = true;
            SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Game_ForceLaunched, EMessengerMode.DONT_REQUIRE_LISTENER);
        }
    }

    protected override void OnDestroy()
    {
        _listeners.RemoveAll();
        var assets = SC_AssetManager.Existing;
        // The template is given back only if its handle is valid and the asset manager is still
        // alive, which may not hold during shutdown.
        if (assets.IsAlive() && AsteroidAssetHandle.IsValid()) assets!.UnloadTemplate(AsteroidAssetHandle);
    }
}
