using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>A black hole that pulls with a fixed force and destroys the ship below a height.</summary>
public sealed class FakeBlackHole : Behaviour, SC_I_RunBlackHole
{
    public float Force = 5f;
    /// <summary>
    /// With negative infinity no real height is low enough, so the ship is not destroyed until a
    /// test sets a limit.
    /// </summary>
    public float KillHeight = float.NegativeInfinity;
    public Transform? Ship;
    public bool Following;

    public IEnumerator Load() { yield break; }
    public void Init(SC_SO_LevelData level, Transform shipTransform) { Ship = shipTransform; Following = true; }
    /// <summary>
    /// Clears only the flag. Ship stays set, so the height check below goes on after the hole has
    /// stopped following.
    /// </summary>
    public void ClearInitialised() => Following = false;
    public float GetForceForHeight(float height) => Force;

    protected override void FixedUpdate()
    {
        // A ship at exactly KillHeight is hit too. The damage is repeated in each physics step for
        // as long as the ship stays that low.
        if (Ship == null || Ship.Position.Y > KillHeight) return;
        Ship.GameObject.GetComponent<SC_ShipController>()?.TakeDamage(1000f, Ship.Position, SC_ShipController.BlackHoleTag);
    }
}

/// <summary>An asteroid that yields a fixed mix per unit mined.</summary>
public sealed class FakeAsteroid : SC_I_MiningAsteroid
{
    /// <summary>
    /// One list is reused for each call to MineResources, so a caller must read the result before
    /// mining again.
    /// </summary>
    public readonly List<SC_S_MinedResource> Yield = new();
    public float IronPerUnit = 0.5f, NickelPerUnit = 0.2f, PlatinumPerUnit = 0.05f;
    public int StartCount, StopCount;
    public Vector3 LastShipPosition;

    public void SetPositionWhileMining(Vector3 shipPosition) => LastShipPosition = shipPosition;
    public void OnStartMining() => StartCount++;
    public void OnMinerDeactivate() => StopCount++;

    /// <summary>
    /// Mining 2 units with the default rates gives 1 iron, 0.4 nickel and 0.1 platinum.
    /// </summary>
    public List<SC_S_MinedResource> MineResources(float amount)
    {
        Yield.Clear();
        Yield.Add(new SC_S_MinedResource(EMiningResource.Iron, amount * IronPerUnit));
        Yield.Add(new SC_S_MinedResource(EMiningResource.Nickel, amount * NickelPerUnit));
        Yield.Add(new SC_S_MinedResource(EMiningResource.Platinum, amount * PlatinumPerUnit));
        return Yield;
    }
}

/// <summary>Launches the ship by itself after a number of seconds of mining (as when the asteroid sinks too far).</summary>
public sealed class FakeAsteroidController : Behaviour, SC_I_RunMiningAsteroidController
{
    public readonly FakeAsteroid Asteroid = new();
    /// <summary>
    /// Infinity is never reached, so by default the ship stays until a test calls Launch.
    /// </summary>
    public float LaunchAfterSeconds = float.PositiveInfinity;
    public bool Launched;
    public int RestartCount;
    private SC_M_GameManager? _manager;
    private float _mined;

    public IEnumerator Load(SC_SO_LevelData level) { yield break; }
    /// <summary>
    /// Clears the launch and the mined time for a new round, but keeps the manager and
    /// LaunchAfterSeconds, so a timed launch will happen again.
    /// </summary>
    public void Restart() { RestartCount++; Launched = false; _mined = 0; }
    public void Init(SC_M_GameManager gameManager, SC_I_RunBlackHole? blackHole) => _manager = gameManager;
    public SC_I_MiningAsteroid? GetMiningAsteroid() => Asteroid;
    public bool HasLaunched() => Launched;

    public void Launch()
    {
        // Set before the state changes, so that code reacting to FLYING already gets true from
        // HasLaunched.
        Launched = true;
        _manager?.SetGameState(EGameState.FLYING);
    }

    /// <summary>
    /// Time counts only in the MINING state and before a launch. With a limit of 1 s and frames of
    /// 0.02 s that is about 50 frames.
    /// </summary>
    protected override void Update()
    {
        if (_manager == null || Launched || _manager.CurrentGameState != EGameState.MINING) return;
        _mined += Time.DeltaTime;
        if (_mined >= LaunchAfterSeconds) Launch();
    }
}

/// <summary>The HUD as gameplay sees it: records the layers it is asked to show.</summary>
public sealed class FakeHud : Behaviour, SC_I_AppHudScreen, SC_I_RunHud
{
    /// <summary>
    /// Each request is appended even if it repeats the last one, so tests can check the order, the
    /// latest entry or that no call was made.
    /// </summary>
    public readonly List<EHUDLayer> Layers = new();
    public GameObject? Ship;
    public int SoftRestarts;
    public RectTransform[] Rects = Array.Empty<RectTransform>();

    public void Init(GameObject ship) => Ship = ship;
    public RectTransform[] GetAbilityUIContainerRects() => Rects;
    public void SetHUDLayers(EHUDLayer layers) => Layers.Add(layers);
    public void OnSoftRestart() => SoftRestarts++;
}

/// <summary>An ability that takes up to Shield of every hit and costs energy to switch on.</summary>
public sealed class FakeShieldAbility : SC_ShipAbility
{
    public float Shield;
    public float Cost;

    public override void Activate(bool IsTest)
    {
        // The ability switches on only if the reactor supplies the full cost; any other amount
        // leaves it off. A test activation skips the request and spends nothing.
        if (!IsTest && Cost > 0f && ShipController != null && ShipController.RequestReactorEnergy(Cost) != Cost) return;
        base.Activate(IsTest);
    }

    /// <summary>
    /// Returns the part of the hit that is absorbed. A Shield of 30 takes 30 of a 50 hit and all of
    /// a 20 hit; while inactive it takes 0.
    /// </summary>
    public override float TakeDamage(float amount) => IsAbilityActive ? MathF.Min(amount, Shield) : 0f;
}

public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// Only the names are kept, in the order sent; the parameters are dropped.
    /// </summary>
    public readonly List<string> Events = new();
    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Events.Add(eventName);
}
