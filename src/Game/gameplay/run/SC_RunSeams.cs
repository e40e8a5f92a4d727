using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

// The objects a run drives that are built elsewhere: the world (black hole, mothership, mining asteroid),
// the obstacle manager, the cinematics, the HUD and the tutorial manager. The run manager and the ship
// talk to them only through these interfaces; each one is optional and skipped while absent, so a run
// works with whatever part of the world exists.
//
// To plug one in: implement the interface on the component (SC_BlackHole : SC_I_RunBlackHole, ...) and put
// it in the game scene under the root object of the same name (see S_G_MAIN: "BlackHole", "Mothership",
// "MiningAsteroidController", "ObstacleManager", "IntroCinematic", "OutroCinematic"). The run manager finds
// it there when its load starts, if the scene builder did not set the field already. The HUD and the
// tutorial manager are found by type in the open scenes.

/// <summary>The black hole below the run: follows the ship and pulls it down.</summary>
public interface SC_I_RunBlackHole
{
    IEnumerator Load();
    void Init(SC_SO_LevelData level, Transform shipTransform);
    /// <summary>Stops following the ship; the pull goes on.</summary>
    void ClearInitialised();
    /// <summary>The pull (units per second) at a height; callers multiply by their time step.</summary>
    float GetForceForHeight(float height);
}

/// <summary>Spawns and recycles the obstacle bands.</summary>
public interface SC_I_RunObstacleManager
{
    IEnumerator Load(SC_SO_LevelData level, SC_I_RunBlackHole? blackHole);
    void Restart();
    void Init(SC_ShipController ship);
    void SetMiningState();
    void SetFlyingState();
    void OnResumeFromAd();
    void SetShouldSpawnObstacles(bool value);
}

/// <summary>The mothership the ship docks with; calls SetGameState(MOTHERSHIP) on contact.</summary>
public interface SC_I_RunMothership
{
    IEnumerator Load();
    void Init(SC_SO_LevelData level, SC_M_GameManager gameManager, Transform shipTransform);
    void SetInCinematic(bool inCinematic);
}

/// <summary>Owns the mining asteroid of each round; launches it (and calls SetGameState(FLYING)).</summary>
public interface SC_I_RunMiningAsteroidController
{
    IEnumerator Load(SC_SO_LevelData level);
    void Restart();
    void Init(SC_M_GameManager gameManager, SC_I_RunBlackHole? blackHole);
    SC_I_MiningAsteroid? GetMiningAsteroid();
    bool HasLaunched();
}

/// <summary>The asteroid the ship mines while docked.</summary>
public interface SC_I_MiningAsteroid
{
    void SetPositionWhileMining(Vector3 shipPosition);
    void OnStartMining();
    /// <summary>What one mining step of the given amount yields (the list may be reused by the asteroid).</summary>
    List<SC_S_MinedResource> MineResources(float amount);
    void OnMinerDeactivate();
}

/// <summary>The intro or outro sequence of a run.</summary>
public interface SC_I_RunCinematic
{
    void Init(SC_ShipController ship, SC_I_RunMiningAsteroidController? asteroidController);
    void Play(Action onComplete);
}

/// <summary>The run's HUD screen, as gameplay sees it (the screen also implements SC_I_AppHudScreen).</summary>
public interface SC_I_RunHud
{
    void Init(GameObject ship);
    RectTransform[] GetAbilityUIContainerRects();
    void SetHUDLayers(EHUDLayer layers);
    void OnSoftRestart();
}

/// <summary>The tutorial manager, as gameplay sees it.</summary>
public interface SC_I_RunTutorialManager
{
    IEnumerator LoadSection(ETutorialSection section);
    void ClearTriggerQueue();
    bool GetTutorialMessageActive();
}
