/*
 * Load, a coroutine, stores the ship data and subscribes to events; Init then reads the stats,
 * wires up the engine, reactor, cargo and miner and sets IsInitialised, without which Update and
 * collisions do nothing. SetMiningState and SetFlyingState then flip IsMining and IsInputBlocked,
 * the flags that gate keys, taps and damage. Damage that empties the health starts a single death
 * coroutine, which ends by setting GAMEOVER on the game manager. Health passes between rounds
 * through the app instance: OnSoftRestart and OnGameEnd store it, and Restart reads it back.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The ship of a run: health, contact damage both ways, the player's keys, taps and HUD buttons, the
/// switch between mining and flying, the death sequence and pickup boosts. Owns the engine, reactor,
/// miner, cargo, ability and skin controllers and the two ship cameras, all on the same template.
/// Keys count only while the run is unpaused and mining or flying.
/// </summary>
public class SC_ShipController : Behaviour, SC_I_Damageable, ICollisionEnterHandler
{
    /// <summary>
    /// TakeDamage compares the dealer's tag with this; a match kills outright, whatever the amount
    /// or the ability's absorption.
    /// </summary>
    public const string BlackHoleTag = "BlackHole";
    public const string InconsistentRects = "SC_ShipController: Inconsistent ability UI rects vs ability UI save location";

    public SC_ShipEngine? Engine;
    public SC_ShipReactor? Reactor;
    public SC_ShipMiner? Miner;
    public SC_ShipCargo? Cargo;
    public GameObject? MeshObject;
    public Collider? MeshCollider;
    public SC_ShipSkinController? SkinController;
    public SC_ShipAbilityController? AbilityController;
    public Transform? LazerSpawnPoint;
    public Transform[] MissileSpawnPoints = Array.Empty<Transform>();
    public SC_VoxelParticleSystem? VoxelParticleSystem;
    public SC_ShipCamera? MiningCamera;
    public SC_ShipCamera? FlyingCamera;
    public Transform? AnimationContainerTransform;
    public float MaxHealth;
    /// <summary>
    /// Dealt to whatever the ship touches, not taken by it; pickups can raise it during a run.
    /// </summary>
    public float DamageOnHit;
    public float CurrentHealth;
    /// <summary>
    /// Checked by the flight keys, the double tap and the HUD ability button, but not by the HUD
    /// launch. Mining, dying and the outro set it; Restart and the frame after SetFlyingState clear
    /// it.
    /// </summary>
    public bool IsInputBlocked;
    /// <summary>
    /// While set, Update reads no keys and TakeDamage leaves health alone.
    /// </summary>
    public bool IsMining;
    public SC_M_GameManager? GameManager;
    public SC_I_MiningAsteroid? CurrentMiningTarget;
    /// <summary>
    /// The height the transform has when Load starts; restarts and finished cinematics put the ship
    /// back here, and an ad resume uses it as the lowest allowed height.
    /// </summary>
    public float InitialSpawnHeight;
    public bool IsInitialised;
    /// <summary>
    /// Keeps further hits during the death sequence from starting a second one; Restart clears it.
    /// </summary>
    public bool IsDying;
    public SC_SO_ShipData? ShipData;
    public Rigidbody? ShipRigidBody;
    public EParticleAmount CurrentParticleAmount = EParticleAmount.All;
    /// <summary>
    /// One rect per possible button place, indexed by the AbilityLocationIndex setting.
    /// </summary>
    public RectTransform[] AbilityContainerRects = Array.Empty<RectTransform>();
    public bool IsListeningForTutorial;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy can remove the same instances that Load
    /// added; null means not subscribed.
    /// </summary>
    [NonSerialized] private Callback? _onUIAbility;
    [NonSerialized] private Callback? _onLaunch;
    [NonSerialized] private Callback<EParticleAmount>? _onParticles;
    [NonSerialized] private Callback<SC_SO_TutorialStepData, bool>? _onTutorialStep;
    [NonSerialized] private OnTapDelegate? _onTap;
    [NonSerialized] private SC_M_GestureManager? _gestures;
    [NonSerialized] private SC_AppStateMachine? _machine;
    /// <summary>
    /// Starts true, so a first frame that has focus does not count as a change.
    /// </summary>
    [NonSerialized] private bool _wasFocused = true;

    // ---- loading -------------------------------------------------------------------------------

    public IEnumerator Load(SC_SO_ShipData shipData)
    {
        ShipData = shipData;
        ShipRigidBody = GetComponentInChildren<Rigidbody>(true);
        // Read before the coroutine first yields, while the ship still stands where the scene put
        // it.
        InitialSpawnHeight = Transform.Position.Y;

        // The loads run one after another, each finishing before the next begins; a missing
        // controller is skipped.
        if (SkinController != null) yield return SkinController.Load(ShipData, VoxelParticleSystem != null);
        if (AbilityController != null) yield return AbilityController.Load(ShipData);
        if (VoxelParticleSystem != null)
            yield return VoxelParticleSystem.Load(ShipData.ParticleData, SC_AppInstance.Existing?.GetActiveSkinOnShip(ShipData.ID));
        else Log.Error("SC_ShipController: The ship has no voxel particle system");

        MiningCamera?.Activate(null, null);
        _gestures = SC_M_GestureManager.Existing;
        // Tap control is optional: without a gesture manager the ship still has its keys and HUD
        // events.
        if (_gestures != null)
        {
            _onTap = OnTapDetected;
            _gestures.AddTapListener(_onTap);
        }
        _onUIAbility = ActivateAbilityFromUI;
        _onLaunch = LaunchShipFromUI;
        _onParticles = amount => CurrentParticleAmount = amount;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.UI_ACTIVATE_ABILITY, _onUIAbility);
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.LAUNCH_SHIP, _onLaunch);
        SC_U_Messenger<EParticleAmount>.AddListener(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, _onParticles);
        // The event reports only later changes, so the current setting is read once here.
        CurrentParticleAmount = SC_M_GraphicsManager.Existing?.GetParticleAmount() ?? EParticleAmount.All;

        // Listens only in the window between the two tutorials: Game is complete and
        // Game_NonLinear is not. Outside it the step handler is never attached.
        var tutorial = SC_GameSaveFile.Instance.GetTutorialData();
        if (tutorial.IsSectionComplete(ETutorialSection.Game) && !tutorial.IsSectionComplete(ETutorialSection.Game_NonLinear))
        {
            IsListeningForTutorial = true;
            _onTutorialStep = OnTutorialStepCompleted;
            SC_U_Messenger<SC_SO_TutorialStepData, bool>.AddListener(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, _onTutorialStep);
        }
    }

    /// <summary>
    /// Needs Load to have stored the ship data, and returns without doing anything otherwise. The
    /// game manager, black hole and rects may each be null.
    /// </summary>
    public void Init(SC_M_GameManager? gameManager, SC_I_RunBlackHole? blackhole, RectTransform[]? abilityUIContainerRects)
    {
        if (ShipData == null) return;
        AbilityContainerRects = abilityUIContainerRects ?? Array.Empty<RectTransform>();
        // Has to come before SavedHealth below, which falls back to MaxHealth when there is no app
        // instance.
        MaxHealth = StatValue(EStat.Health);
        DamageOnHit = StatValue(EStat.DamageDoneOnCollision);

        Reactor?.Init(ShipData);
        Engine?.Init(ShipData, blackhole);
        Cargo?.Init(ShipData);
        Miner?.Init(ShipData, gameManager, Cargo);

        GameManager = gameManager;
        _machine = SC_AppStateMachine.Existing;
        // Turned on here rather than in Load, so a ship that is loaded but never initialised for a
        // run does not drive the HUD's ability button.
        if (AbilityController != null) AbilityController.AnnounceActiveState = true;
        CurrentHealth = SavedHealth();
        AnnounceHealth();

        SetRotation(MathUtil.Euler(-90f, 0f, 0f));
        // Set last, so Update and collisions start acting only once the stats and parts are in
        // place.
        IsInitialised = true;
    }

    /// <summary>
    /// Health comes from the saved value, not from MaxHealth, so damage carries over unless the
    /// caller stores a new value first, as OnResumeFromAd does. With fromAdResume the ship stays
    /// where it is; otherwise it returns to x 0, z 0 at the spawn height.
    /// </summary>
    public void Restart(bool fromAdResume)
    {
        CurrentHealth = SavedHealth();
        AnnounceHealth();
        IsDying = false;
        IsInputBlocked = false;
        IsMining = false;
        Engine?.Restart();
        AbilityController?.Restart();
        Reactor?.Restart();
        Miner?.Deactivate();
        // Undoes the hiding done by the death sequence.
        MeshObject?.SetActive(true);
        ResetAnimationContainer();
        if (!fromAdResume) SetPosition(new Vector3(0f, InitialSpawnHeight, 0f));
    }

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (!IsInitialised) return;
        // Comes before the mining and input checks, so focus changes are noticed in those states
        // too.
        WatchApplicationFocus();
        if (IsMining)
        {
            // The asteroid is handed the ship's position each frame while docked, and the return
            // below keeps flight keys from being read.
            CurrentMiningTarget?.SetPositionWhileMining(Transform.Position);
            return;
        }
        if (IsInputBlocked || !KeysAllowed()) return;
        ReadEngineKeys();
        if (Input.GetKeyDown(Key.Space)) ToggleAbilityAndAnnounce();
    }

    /// <summary>Keys act only while the run is unpaused and mining or flying.</summary>
    public bool KeysAllowed()
    {
        // A zero time scale counts as paused even when the state machine does not say so.
        if (Time.TimeScale <= 0f) return false;
        if (_machine.IsAlive() && _machine!.GetIsPaused()) return false;
        // With no game manager there is no state to check, so keys are allowed.
        if (!GameManager.IsAlive()) return true;
        var state = GameManager!.CurrentGameState;
        return state == EGameState.MINING || state == EGameState.FLYING;
    }

    /// <summary>
    /// Acts on the frame a key goes down, and releasing it sends nothing, so a thrust stands until
    /// another call replaces it. The checks are independent: pressing W and D in one frame makes
    /// two calls, up first and then right.
    /// </summary>
    private void ReadEngineKeys()
    {
        if (Engine == null) return;
        if (Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.UpArrow)) Engine.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, false);
        // Down sends a zero vector, not a downward one; the UP direction is passed along with it.
        if (Input.GetKeyDown(Key.S) || Input.GetKeyDown(Key.DownArrow)) Engine.SetThrustVector(Vector2.Zero, ESwipeDirection.UP, false);
        if (Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.LeftArrow)) Engine.SetThrustVector(new Vector2(-1f, 0f), ESwipeDirection.LEFT, false);
        if (Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.RightArrow)) Engine.SetThrustVector(new Vector2(1f, 0f), ESwipeDirection.RIGHT, false);
    }

    private void ToggleAbilityAndAnnounce()
    {
        if (AbilityController == null) return;
        if (AbilityController.IsAbilityActive()) AbilityController.DeactivateAbility();
        else AbilityController.ActivateAbility();
        // The controller announces the real state after the attempt (a refused cost leaves it off).
    }

    /// <summary>
    /// Checks only the input block, not KeysAllowed, so pause and game state do not stop it here.
    /// </summary>
    public void ActivateAbilityFromUI()
    {
        if (IsInputBlocked || AbilityController == null) return;
        if (AbilityController.IsAbilityActive()) AbilityController.DeactivateAbility();
        else AbilityController.ActivateAbility();
    }

    /// <summary>
    /// Skips the IsInputBlocked check, which mining sets, so the launch button still works while
    /// docked. The last argument is true here and after an ad resume, but false for the keys.
    /// </summary>
    public void LaunchShipFromUI() => Engine?.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, true);

    /// <summary>
    /// Toggles the ability on a double tap, provided that no tutorial message is showing, the
    /// setting is on and the pause scene is closed. The cheap checks on the tap come first, before
    /// the search for the tutorial manager.
    /// </summary>
    public void OnTapDetected(TapData tap)
    {
        if (IsInputBlocked || !tap.IsDoubleTap) return;
        var tutorial = Objects.FindObjectOfType<SC_I_RunTutorialManager>();
        if (tutorial != null && tutorial.GetTutorialMessageActive()) return;
        var settings = SC_SettingsSaveFile.Instance;
        if (!settings.ActivateAbilityOnDoubleClick) return;
        if (SC_M_SceneManager.Existing?.IsSceneOpen(EScene.S_UI_PAUSE) == true) return;
        int index = settings.AbilityLocationIndex;
        // The saved index and the HUD's rects come from different places, so the range is checked
        // before indexing. With 2 rects, indexes 0 and 1 pass, while 2 or -1 logs the error and
        // ignores the tap.
        if (AbilityContainerRects.Length == 0 || index < 0 || index >= AbilityContainerRects.Length)
        {
            Log.Error(InconsistentRects);
            return;
        }
        var rect = AbilityContainerRects[index];
        // A double tap on the ability button itself is left to the button's own event; handling it
        // here as well could switch the ability on and straight off again.
        if (rect != null && rect.ContainsScreenPoint(tap.TapScreenPos)) return;
        ToggleAbilityAndAnnounce();
    }

    // ---- states --------------------------------------------------------------------------------

    public void SetMiningState(SC_I_MiningAsteroid? target)
    {
        // A null target is accepted: the ship still enters the mining state and Update simply has
        // nothing to position.
        CurrentMiningTarget = target;
        MiningCamera?.Activate(null, null);
        Miner?.Activate(target);
        target?.OnStartMining();
        Engine?.SetMiningState();
        IsInputBlocked = true;
        IsMining = true;
    }

    public void SetFlyingState()
    {
        Miner?.OnMiningEnd();
        Miner?.Deactivate();
        FlyingCamera?.Activate(null, null);
        // IsMining drops at once but input opens a frame later, so a press from the launching
        // frame is not also read as a flight command. In between, Update gets past the mining
        // check and stops at the input block.
        StartRoutine(UnblockInputNextFrame());
        IsMining = false;
        Engine?.SetFlyingState();
    }

    private IEnumerator UnblockInputNextFrame()
    {
        yield return null;
        IsInputBlocked = false;
    }

    // ---- damage --------------------------------------------------------------------------------

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsInitialised) return;
        // This handles only the damage the ship deals. Damage to the ship arrives through
        // TakeDamage, called by the other side with its own tag.
        var target = collision.GameObject.GetComponent<SC_I_Damageable>();
        target?.TakeDamage(DamageOnHit, collision.FirstContact.Point, GameObject.Tag);
    }

    /// <summary>
    /// Subtracts what the ability did not absorb, and starts the death sequence at zero. With 50
    /// health, a hit of 30 and 10 absorbed, 20 is taken and 30 remains.
    /// </summary>
    public virtual void TakeDamage(float amount, Vector3 point, string tag)
    {
        bool isBlackHole = tag == BlackHoleTag;
        // The ability is asked before the mining check, so it sees hits that do the docked ship no
        // harm.
        float absorbed = AbilityController?.TakeDamage(amount) ?? 0f;
        // Full absorption is an exact comparison, so the ability has to return the very amount it
        // was given. Such a hit leaves health untouched and announces nothing, except from the
        // black hole, which goes on to kill.
        if (IsMining || (absorbed == amount && !isBlackHole)) return;
        if (isBlackHole)
        {
            AbilityController?.DeactivateAbility();
            CurrentHealth = 0f;
        }
        CurrentHealth -= amount - absorbed;
        // Clamps overkill, so 10 health and a hit of 30 announce 0 and not -20. It also covers the
        // black hole case, where the amount is subtracted from a health already at 0.
        if (CurrentHealth <= 0f) CurrentHealth = 0f;
        AnnounceHealth();
        if (CurrentHealth <= 0f && !IsDying)
        {
            IsDying = true;
            // The particle setting is passed by value, so changing it mid-sequence does not affect
            // this death.
            StartRoutine(DeathSequence(point, isBlackHole, CurrentParticleAmount));
        }
    }

    private IEnumerator DeathSequence(Vector3 point, bool isBlackHole, EParticleAmount particles)
    {
        // Shuts down controls, engine, ability and miner before the mesh is hidden, so nothing
        // keeps running on an invisible ship.
        IsInputBlocked = true;
        Engine?.Deactivate(true);
        Engine?.SetDead();
        AbilityController?.DeactivateAbility();
        Miner?.OnMiningEnd();
        Miner?.Deactivate();
        MeshObject?.SetActive(false);
        if (particles != EParticleAmount.Off && VoxelParticleSystem != null && ShipData != null)
        {
            // The flag is false for a black hole death and true for any other.
            VoxelParticleSystem.PlayExplosion(point, !isBlackHole);
            // Holds GAMEOVER back until the particles have lived out their time. With particles
            // off or missing, the state changes without this wait.
            yield return new WaitForSeconds(ShipData.ParticleData.Lifetime);
            VoxelParticleSystem.Stop();
        }
        if (GameManager.IsAlive()) GameManager!.SetGameState(EGameState.GAMEOVER);
    }

    // ---- run events ----------------------------------------------------------------------------

    public void OnResumeFromAd()
    {
        if (ShipData != null)
        {
            // Full health is stored first because Restart reads CurrentHealth back from the app
            // instance; in the reverse order the ship would resume with its old saved health.
            SC_AppInstance.Existing?.SetShipHealth(ShipData.ID, MaxHealth);
            SC_AppInstance.Existing?.SetShipFuel(ShipData.ID, Engine?.FuelMax ?? 0f);
        }
        Restart(true);
        var p = CurrentPosition();
        // Only lifts the ship, never lowers it: with a spawn height of 10, a ship at 4 moves to 10
        // and one at 25 stays. X and Z are kept.
        if (p.Y < InitialSpawnHeight) SetPosition(new Vector3(p.X, InitialSpawnHeight, p.Z));
        Engine?.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, true);
    }

    /// <summary>
    /// Stores health and remaining fuel as they stand, so the Restart of the next round picks up
    /// the same health.
    /// </summary>
    public void OnSoftRestart()
    {
        if (ShipData == null) return;
        SC_AppInstance.Existing?.SetShipHealth(ShipData.ID, CurrentHealth);
        SC_AppInstance.Existing?.SetShipFuel(ShipData.ID, Engine?.CurrentFuel ?? 0f);
    }

    public void OnGameEnd()
    {
        Engine?.Deactivate(false);
        AbilityController?.DeactivateAbility();
        if (ShipData == null) return;
        // Until the Game tutorial section is complete, an undamaged ship loses 1 health before
        // saving, so 100 of 100 is stored as 99. A ship that is already damaged is stored as it
        // is.
        if (!SC_GameSaveFile.Instance.GetTutorialData().IsSectionComplete(ETutorialSection.Game) && CurrentHealth == MaxHealth)
            CurrentHealth -= 1f;
        SC_AppInstance.Existing?.SetShipHealth(ShipData.ID, CurrentHealth);
        // Stores the full fuel stat, unlike OnSoftRestart, which stores what is left in the tank.
        SC_AppInstance.Existing?.SetShipFuel(ShipData.ID, StatValue(EStat.EngineFuel));
    }

    /// <summary>
    /// Unlike OnGameEnd, this writes neither health nor fuel to the app instance.
    /// </summary>
    public void OnDefeat()
    {
        Engine?.Deactivate(false);
        AbilityController?.DeactivateAbility();
    }

    public void OnVictory() => Engine?.Deactivate(false);

    /// <summary>
    /// Health and reactor energy are refills capped at their maximum: 90 of 100 plus 20 gives 100.
    /// The other stats handled here are raised with no cap in this method, or passed to the engine,
    /// and a stat without a case is ignored.
    /// </summary>
    public void SetStatBoost(EStat statToBoost, float amount)
    {
        switch (statToBoost)
        {
            case EStat.Health:
                CurrentHealth = MathF.Min(MaxHealth, CurrentHealth + amount);
                AnnounceHealth();
                break;
            case EStat.EngineMaxSpeedVertical:
            case EStat.EngineMaxSpeedHorizontal:
            case EStat.EngineAcclerationVertical:
            case EStat.EngineAcclerationHorizontal:
            case EStat.EngineFuel:
            case EStat.EngineFuelUse:
                Engine?.SetStatBoost(statToBoost, amount);
                break;
            case EStat.ReactorEnergy:
                if (Reactor != null) Reactor.CurrentEnergyAmount = MathF.Min(Reactor.MaxEnergyAmount, Reactor.CurrentEnergyAmount + amount);
                break;
            case EStat.ReactorEnergyRechargeRate:
                if (Reactor != null) Reactor.RechargeRatePerSecond += amount;
                break;
            case EStat.MiningSpeed:
                if (Miner != null) Miner.MiningSpeedPerSecond += amount;
                break;
            case EStat.DamageDoneOnCollision:
                DamageOnHit += amount;
                break;
            case EStat.Cargo:
                if (Cargo != null) Cargo.CargoSpace += amount;
                break;
        }
    }

    // ---- cinematics ----------------------------------------------------------------------------

    public void IntroCinematicStart(Transform anchorPoint) => CinematicStart(anchorPoint);

    public void OutroCinematicStart(Transform anchorPoint)
    {
        // Comes first, so neither the mining nor the flying camera stays active into the outro.
        SC_M_CameraManager.Existing?.DeactivateAllRegisterdCameras();
        CinematicStart(anchorPoint);
        SetRotation(MathUtil.Euler(-90f, 0f, 0f));
        // CinematicFinished does not lift this block; it lasts until Restart or the next
        // SetFlyingState.
        IsInputBlocked = true;
        AbilityController?.DeactivateAbility();
    }

    private void CinematicStart(Transform anchor)
    {
        // The collider is off while the cinematic moves the ship, so its path causes no contact
        // damage; CinematicFinished turns it back on.
        if (MeshCollider != null) MeshCollider.Enabled = false;
        SetPosition(anchor.Position);
        Engine?.OnCutsceneStart();
    }

    public void IntroCinematicFinished() => CinematicFinished();
    public void OutroCinematicFinished() => CinematicFinished();

    private void CinematicFinished()
    {
        if (MeshCollider != null) MeshCollider.Enabled = true;
        // Drops wherever the sequence left the ship and starts it again from the spawn point, with
        // the animated container back at zero offset.
        SetPosition(new Vector3(0f, InitialSpawnHeight, 0f));
        ResetAnimationContainer();
        if (Engine != null) Engine.InCutscene = false;
    }

    public Transform GetAnimatedContainerTransform() => AnimationContainerTransform ?? Transform;

    /// <summary>
    /// Returns to the flying camera after the energy and gems steps, whether they were completed or
    /// skipped.
    /// </summary>
    private void OnTutorialStepCompleted(SC_SO_TutorialStepData step, bool skipped)
    {
        if (step == null) return;
        if (step.TutorialTrigger == SC_U_TutorialTriggers.Event_Game_Energy || step.TutorialTrigger == SC_U_TutorialTriggers.Event_Game_Gems)
            FlyingCamera?.Activate(null, null);
    }

    // ---- accessors for abilities ---------------------------------------------------------------

    public float RequestReactorEnergy(float amount) => Reactor != null ? Reactor.RequestEnergy(amount) : 0f;

    /// <summary>
    /// Replaces the engine's boost rather than adding to it, so an ability ends its boost by
    /// passing a zero vector.
    /// </summary>
    public void SetEngineBoostVector(Vector2 boostVector, float additionalThrusterParticleVelocity)
    {
        if (Engine == null) return;
        Engine.BoostVector = boostVector;
        Engine.AdditionalThrusterParticleVelocity = additionalThrusterParticleVelocity;
    }

    public void PreviewEngines() => Engine?.Activate();
    public void UnPreviewEngines() => Engine?.Deactivate(true);
    public Transform? GetLaszerSpawnPoint() => LazerSpawnPoint;
    public Transform[] GetMissileSpawnPoints() => MissileSpawnPoints;
    public Rigidbody? GetRigidbody() => ShipRigidBody;

    public float GetUsedCargoSpace() => Cargo?.CurrentUsedCargoSpace ?? 0f;
    public float GetMaxCargoSpace() => Cargo?.CargoSpace ?? 0f;
    public float GetEngineXVelocity() => Engine?.GetXVelocity() ?? 0f;
    public float GetHealth() => CurrentHealth;
    public float GetMaxHealth() => MaxHealth;
    public void SetFreeEnergy(bool value) => Reactor?.SetFreeEnergy(value);

    // ---- helpers -------------------------------------------------------------------------------

    private float StatValue(EStat stat) =>
        ShipData == null ? 0f : SC_AppInstance.Existing?.GetCurrentShipStatValue(stat, ShipData.ID) ?? ShipData.GetBaseStat(stat);

    /// <summary>
    /// Without an app instance the ship counts as undamaged; without ship data it has 0.
    /// </summary>
    private float SavedHealth() =>
        ShipData == null ? 0f : SC_AppInstance.Existing?.GetShipHealth(ShipData.ID) ?? MaxHealth;

    private void AnnounceHealth() =>
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.HEALTH_CHANGED, CurrentHealth, MaxHealth, EMessengerMode.DONT_REQUIRE_LISTENER);

    /// <summary>
    /// Prefers the body's position, since physics may have moved it ahead of the transform.
    /// </summary>
    private Vector3 CurrentPosition() => ShipRigidBody != null ? ShipRigidBody.Position : Transform.Position;

    // The body is kinematic: teleport it and the transform together so the next step starts there.
    private void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        if (ShipRigidBody != null) ShipRigidBody.Position = position;
    }

    /// <summary>
    /// Sets the transform and the body together for the same reason as SetPosition.
    /// </summary>
    private void SetRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (ShipRigidBody != null) ShipRigidBody.Rotation = rotation;
    }

    private void ResetAnimationContainer()
    {
        if (AnimationContainerTransform == null) return;
        AnimationContainerTransform.LocalPosition = Vector3.Zero;
        AnimationContainerTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Runs once per change of focus, in either direction, and stores the current health so that
    /// leaving the app in flight does not lose the damage taken. Nothing is stored while mining.
    /// </summary>
    private void WatchApplicationFocus()
    {
        bool focused = World.Require().App.IsFocused;
        if (focused == _wasFocused) return;
        _wasFocused = focused;
        if (ShipData != null && !IsMining) SC_AppInstance.Existing?.SetShipHealth(ShipData.ID, CurrentHealth);
    }

    /// <summary>
    /// The messenger is static and would keep calling a destroyed ship, so each listener is
    /// removed. The null checks cover a ship destroyed before Load got as far as subscribing.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_onUIAbility != null) SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.UI_ACTIVATE_ABILITY, _onUIAbility);
        if (_onLaunch != null) SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.LAUNCH_SHIP, _onLaunch);
        if (_onParticles != null) SC_U_Messenger<EParticleAmount>.RemoveListener(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, _onParticles);
        if (_onTutorialStep != null) SC_U_Messenger<SC_SO_TutorialStepData, bool>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_STEP_COMPLETE, _onTutorialStep);
        // The gesture manager may already have been destroyed, for instance when the scene closes,
        // hence the alive check.
        if (_onTap != null && _gestures.IsAlive()) _gestures!.RemoveTapListener(_onTap);
        _onUIAbility = null; _onLaunch = null; _onParticles = null; _onTutorialStep = null; _onTap = null;
        IsListeningForTutorial = false;
        IsInitialised = false;
    }
}
