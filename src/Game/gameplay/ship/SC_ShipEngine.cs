/*
 * Combines player steering, boosts and ship stats into one movement update per physics step. Init
 * must run first: it loads the stats and resets the run through Restart, and until then
 * FixedUpdate returns at once. Steering arrives either from outside through SetThrustVector or
 * from a touch read at the start of the step, and both write CurrentThrustVector. Step then turns
 * that vector into motion, fuel use, sound, particles and tilt. Activate and Deactivate switch the
 * engine, while IsFlying separately decides whether an active engine may produce a target velocity
 * or burn fuel.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The ship's flight model. Each physics step turns the steering (a held touch or the last key) into a
/// target velocity, eases the ship's own velocity toward it, subtracts the black hole's pull, moves the
/// kinematic body, tilts it by its sideways speed, burns fuel and drives the thrusters and their sound.
/// Velocities are displacements per physics step.
/// </summary>
public class SC_ShipEngine : Behaviour
{
    /// <summary>
    /// Audio parameter set to 0 when the engine starts and to 1 when it is asked to fade out.
    /// </summary>
    public const string ThrusterEndParameter = "ThrusterEnd";
    public const string ThrusterVelocityParameter = "ThrusterVelocity";
    public const string AbilityContainerTag = "UIAbilityContainer";

    public Rigidbody? MyRigidbody;
    public Transform[] ThrusterPoints = Array.Empty<Transform>();
    public GameObject? ThrusterPrefab;
    public string ThrusterEventName = SC_U_AudioEvents.Global.Thruster;
    public Vector3 ThrusterScale = Vector3.One;
    public Vector3 ThrusterRotation = Vector3.Zero;
    public const float DefaultMaxParticleVelocity = 20f;

    public float ThrusterMaxParticleVelocity = DefaultMaxParticleVelocity;
    public float ThrusterMinParticleVelocity;
    /// <summary>
    /// Added to the thrust fraction, not to a speed, and counted only while BoostVector is
    /// non-zero.
    /// </summary>
    public float AdditionalThrusterParticleVelocity;
    public float MaxVerticalSpeed;
    public float MaxHorizontalSpeed;
    public float VerticalAccleration;
    public float HorizontalAccleration;
    public float FuelMax;
    public float FuelUseRate;
    public float MaxRollAmount;
    public float MaxYawAmount;
    /// <summary>
    /// Share of the thrust lost per second while it decays: 0.5 at a 0.02 s step removes 1% each
    /// step.
    /// </summary>
    public float SwipeThrusterDegredation = 0.5f;
    /// <summary>
    /// Growth per second of the upward touch thrust, which runs from 0 to 1: at 4 and a 0.02 s step
    /// it gains 0.08 per step and is full on the 13th.
    /// </summary>
    public float TouchThrustAddition = 4f;
    public bool IsEngineActive;
    public float CurrentFuel;
    public Vector2 BoostVector;
    /// <summary>
    /// Holds a value only inside Step, which clears it at its end, so code reading it between steps
    /// finds zero.
    /// </summary>
    public Vector2 TargetVelocity;
    public Vector2 MaxTargetVelocity;
    /// <summary>
    /// The ship's own eased velocity without the black hole's pull; it carries over from step to
    /// step.
    /// </summary>
    public Vector2 EngineVelocity;
    public Vector3 CurrentVelocity;
    public Vector2 CurrentThrustVector;
    public float CurrentYawTarget;
    public float CurrentRollTarget;
    public float CurrentTouchThrustValue;
    public SC_I_RunBlackHole? Blackhole;
    public bool IsFlying;
    public bool IsInitialised;
    public bool InCutscene;
    public bool HasCreatedThrusters;
    /// <summary>
    /// Runs parallel to ThrusterPoints; an entry stays null when its point or the prefab is
    /// missing, so loops over it must check.
    /// </summary>
    public ParticleSystem?[] Thrusters = Array.Empty<ParticleSystem?>();
    public EventInstance? ThrusterEventInstance;
    public bool ShouldEngineThrustDegrade = true;
    public SC_SO_ShipData? ShipData;
    public bool ShouldIgnoreFuel;
    public bool IsDead;
    public EventSystem? CurrentEventSystem;

    /// <summary>
    /// Reused for each touch test, so a held finger does not allocate a new list every physics
    /// step.
    /// </summary>
    [NonSerialized] private readonly List<RaycastResult> _uiHits = new();

    // ---- set-up --------------------------------------------------------------------------------

    public void Init(SC_SO_ShipData shipData, SC_I_RunBlackHole? blackhole)
    {
        // Missing references are only logged and set-up carries on; without a body the velocities
        // are still computed but nothing is moved.
        if (MyRigidbody == null) Log.Error("SC_ShipEngine: Rigidbody is null");
        if (ThrusterPoints == null || ThrusterPoints.Length == 0) Log.Error("SC_ShipEngine: Thruster points have not been assigned");
        if (!HasCreatedThrusters) CreateThrusters();

        ShipData = shipData;
        Blackhole = blackhole;
        var profile = SC_AppInstance.Existing;
        // Reloading the stats here also discards the speed, acceleration and fuel-use boosts that
        // SetStatBoost added to these fields.
        MaxVerticalSpeed = Stat(profile, EStat.EngineMaxSpeedVertical, shipData);
        MaxHorizontalSpeed = Stat(profile, EStat.EngineMaxSpeedHorizontal, shipData);
        VerticalAccleration = Stat(profile, EStat.EngineAcclerationVertical, shipData);
        HorizontalAccleration = Stat(profile, EStat.EngineAcclerationHorizontal, shipData);
        FuelMax = Stat(profile, EStat.EngineFuel, shipData);
        FuelUseRate = Stat(profile, EStat.EngineFuelUse, shipData);
        MaxRollAmount = shipData.ShipRoll;
        MaxYawAmount = shipData.ShipYaw;
        ShouldIgnoreFuel = shipData.IgnoreFuelUsage;

        // Must follow the stat loading, because Restart falls back on FuelMax and checks
        // ShouldIgnoreFuel.
        Restart();
        CurrentEventSystem = EventSystem.Current;
        IsInitialised = true;
    }

    /// <summary>
    /// Takes the player's current value when an app instance exists, otherwise the ship's base
    /// value, so the ship also works without a profile.
    /// </summary>
    private static float Stat(SC_AppInstance? profile, EStat stat, SC_SO_ShipData ship) =>
        profile != null ? profile.GetCurrentShipStatValue(stat, ship.ID) : ship.GetBaseStat(stat);

    /// <summary>
    /// Does not check HasCreatedThrusters itself; callers must, or a second set of thrusters would
    /// be instantiated.
    /// </summary>
    private void CreateThrusters()
    {
        var points = ThrusterPoints ?? Array.Empty<Transform>();
        Thrusters = new ParticleSystem?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (ThrusterPrefab == null || points[i] == null) continue;
            var thruster = GameObject.Instantiate(ThrusterPrefab, points[i]);
            thruster.Transform.LocalPosition = Vector3.Zero;
            thruster.Transform.LocalScale = ThrusterScale;
            thruster.Transform.LocalRotation = MathUtil.Euler(ThrusterRotation);
            Thrusters[i] = thruster.GetComponentInChildren<ParticleSystem>(true);
        }
        ThrusterEventInstance = Audio.CreateInstance(ThrusterEventName);
        if (ThrusterEventInstance.IsValid && MyRigidbody != null) ThrusterEventInstance.AttachTo(MyRigidbody.Transform);
        HasCreatedThrusters = true;
    }

    /// <summary>
    /// Resets motion, fuel and the dead flag but leaves IsFlying, InCutscene and stat boosts as
    /// they are.
    /// </summary>
    public virtual void Restart()
    {
        Deactivate(true);
        // Without an app instance the null fallback fills the tank to FuelMax.
        if (ShipData != null) CurrentFuel = SC_AppInstance.Existing?.GetShipFuel(ShipData.ID) ?? FuelMax;
        EngineVelocity = Vector2.Zero;
        TargetVelocity = Vector2.Zero;
        BoostVector = Vector2.Zero;
        CurrentThrustVector = Vector2.Zero;
        CurrentRollTarget = 0f;
        CurrentTouchThrustValue = 0f;
        IsDead = false;
        if (!ShouldIgnoreFuel) AnnounceFuel();
    }

    // ---- steering ------------------------------------------------------------------------------

    public virtual void SetThrustVector(Vector2 thrustVector, ESwipeDirection swipeDirection, bool shouldDegrade)
    {
        // An empty tank rejects the input before anything changes, the degrade flag included.
        if (CurrentFuel <= 0f) return;
        ShouldEngineThrustDegrade = shouldDegrade;
        // A reversal first stops sideways thrust; nothing pushes down.
        float x = thrustVector.X;
        // With x at -1, a first right swipe of 1 gives 0 and only a second one gives 1, since 0 no
        // longer counts as the opposite direction.
        if ((x > 0f && CurrentThrustVector.X < 0f) || (x < 0f && CurrentThrustVector.X > 0f)) x = 0f;
        float y = thrustVector.Y < 0f ? 0f : thrustVector.Y;
        // The swipe direction, not the vector, picks the axis to write; the other axis keeps its
        // earlier thrust, so a ship can climb and drift together.
        if (swipeDirection == ESwipeDirection.LEFT || swipeDirection == ESwipeDirection.RIGHT) CurrentThrustVector.X = x;
        else CurrentThrustVector.Y = y;
        // A swipe that merely cancels sideways thrust leaves both values at 0 and so does not
        // start a stopped engine.
        if (!IsEngineActive && (x != 0f || y != 0f)) Activate();
    }

    /// <summary>
    /// Leaves the engine switched on; Step then sets no target and burns no fuel, so the ship's own
    /// velocity eases towards zero.
    /// </summary>
    public void SetMiningState() => IsFlying = false;

    public void SetFlyingState()
    {
        IsFlying = true;
        // Gives a full upward push at launch that decays unless renewed; with no fuel only the
        // flag above changes.
        SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, true);
    }

    public void SetBoostVector(Vector2 boostVector, float additionalThrusterParticleVelocity)
    {
        BoostVector = boostVector;
        AdditionalThrusterParticleVelocity = additionalThrusterParticleVelocity;
    }

    // ---- thrusters -----------------------------------------------------------------------------

    public void Activate()
    {
        if (!HasCreatedThrusters) CreateThrusters();
        for (int i = 0; i < Thrusters.Length; i++) Thrusters[i]?.Play();
        IsEngineActive = true;
        var sound = ThrusterEventInstance;
        if (sound != null && sound.IsValid)
        {
            // Attached again here because the body may not have been assigned when the sound was
            // created.
            if (MyRigidbody != null) sound.AttachTo(MyRigidbody.Transform);
            // Undoes the 1 left by an earlier fade-out before the sound starts again.
            sound.SetParameter(ThrusterEndParameter, 0f);
            sound.Start();
        }
    }

    public void Deactivate(bool fadeOutAudio)
    {
        if (!HasCreatedThrusters) CreateThrusters();
        IsEngineActive = false;
        for (int i = 0; i < Thrusters.Length; i++) Thrusters[i]?.Stop();
        var sound = ThrusterEventInstance;
        if (sound == null || !sound.IsValid) return;
        // Fading only sets the parameter and leaves the ending to the audio event; the other path
        // cuts the sound off.
        if (fadeOutAudio) sound.SetParameter(ThrusterEndParameter, 1f);
        else sound.Stop(StopMode.Immediate);
    }

    public void PreviewEngine() => Activate();
    public void UnPreviewEngine() => Deactivate(true);

    /// <summary>
    /// EngineVelocity is kept, so the ship resumes with its earlier motion, but the engine stays
    /// off until new steering or Activate starts it.
    /// </summary>
    public void OnCutsceneStart()
    {
        Deactivate(true);
        if (MyRigidbody != null) MyRigidbody.Velocity = Vector3.Zero;
        InCutscene = true;
    }

    public void OnCutsceneFinished() => InCutscene = false;

    /// <summary>
    /// Halts all physics steps until Restart clears the flag; it does not itself stop the particles
    /// or the sound.
    /// </summary>
    public void SetDead() => IsDead = true;

    /// <summary>
    /// Amounts are added to the current value, so a negative one lowers it and can undo an earlier
    /// boost; stats not listed are ignored.
    /// </summary>
    public void SetStatBoost(EStat statToBoost, float amount)
    {
        switch (statToBoost)
        {
            case EStat.EngineMaxSpeedVertical: MaxVerticalSpeed += amount; break;
            case EStat.EngineMaxSpeedHorizontal: MaxHorizontalSpeed += amount; break;
            case EStat.EngineAcclerationVertical: VerticalAccleration += amount; break;
            case EStat.EngineAcclerationHorizontal: HorizontalAccleration += amount; break;
            case EStat.EngineFuelUse: FuelUseRate += amount; break;
            case EStat.EngineFuel:
                // Refuels the tank rather than enlarging it: with 90 of 100 left, adding 30 gives
                // 100.
                CurrentFuel = MathF.Min(FuelMax, CurrentFuel + amount);
                AnnounceFuel();
                break;
        }
    }

    // ---- physics step --------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (!IsInitialised || InCutscene || IsDead) return;
        float dt = Time.FixedDeltaTime;
        // Steering comes first so that this step already uses the new thrust.
        ReadSteering(dt);
        Step(dt);
    }

    private void ReadSteering(float dt)
    {
        if (Input.TouchCount == 0 || !IsFlying)
        {
            // Thrust set with shouldDegrade false holds its value until other steering replaces
            // it.
            if (ShouldEngineThrustDegrade) DecayThrust(dt);
            return;
        }
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A finger on an ability button neither steers nor starts the engine; the existing
                // thrust stays as it is, without decay, for that step.
                if (IsTouchOverAbilityButton(touch.Position)) return;
                if (touch.Phase == TouchPhase.Began) Activate();
                // The lower bound of 1 avoids dividing by a zero screen width.
                ApplyTouch(touch.Position.X / MathF.Max(1f, Screen.Width), dt);
                break;
            case TouchPhase.Ended:
                // Only the upward ramp restarts; the thrust itself remains and decays once no
                // touch is left.
                CurrentTouchThrustValue = 0f;
                break;
        }
    }

    /// <summary>Exponential decay of a degrading thrust; x stops at 0 rather than crossing it.</summary>
    public void DecayThrust(float dt)
    {
        float k = SwipeThrusterDegredation * dt;
        float x = CurrentThrustVector.X;
        float nx = x - x * k;
        // The sign can flip only when k exceeds 1, for example after a very long step.
        if ((x > 0f && nx < 0f) || (x < 0f && nx > 0f)) nx = 0f;
        float ny = CurrentThrustVector.Y - CurrentThrustVector.Y * k;
        if (ny < 0f) ny = 0f;
        CurrentThrustVector = new Vector2(nx, ny);
    }

    /// <summary>A held touch at fraction w of the screen width: sideways from the position, upward growing over time.</summary>
    public void ApplyTouch(float w, float dt)
    {
        CurrentTouchThrustValue = MathF.Min(1f, CurrentTouchThrustValue + TouchThrustAddition * dt);
        CurrentThrustVector = new Vector2(TouchX(w), CurrentTouchThrustValue);
        ShouldEngineThrustDegrade = true;
    }

    /// <summary>
    /// The middle is linear: 0.25 gives -0.5, 0.5 gives 0 and 0.9 gives 0.8. Beyond the edges the
    /// value is fixed, at -0.8 on the left and 1.0 on the right.
    /// </summary>
    public static float TouchX(float w) => w < 0.1f ? -0.8f : w > 0.9f ? 1.0f : 2f * w - 1f;

    private bool IsTouchOverAbilityButton(Vector2 screenPosition)
    {
        var events = CurrentEventSystem;
        if (events == null) return false;
        events.RaycastAll(screenPosition, _uiHits);
        for (int i = 0; i < _uiHits.Count; i++)
            if (_uiHits[i].GameObject.Tag == AbilityContainerTag) return true;
        return false;
    }

    /// <summary>One physics step after the steering was read.</summary>
    public void Step(float dt)
    {
        // Includes the boost, so the thrust and tilt ratios below are measured against the boosted
        // limit.
        MaxTargetVelocity = new Vector2((MaxHorizontalSpeed + BoostVector.X) * dt, (MaxVerticalSpeed + BoostVector.Y) * dt);

        if (IsEngineActive && IsFlying)
        {
            // With a top speed of 10, thrust 0.5, no boost and a 0.02 s step, the target is 0.1
            // units for this step.
            TargetVelocity = new Vector2((BoostVector.X + MaxHorizontalSpeed * CurrentThrustVector.X) * dt,
                                         (BoostVector.Y + MaxVerticalSpeed * CurrentThrustVector.Y) * dt);
            // The limit is per step, so at 0.02 s it equals 0.5 units per second; decaying thrust
            // ends here by switching the engine off. The small target still counts for this step.
            if (MathF.Abs(TargetVelocity.X) < 0.01f && MathF.Abs(TargetVelocity.Y) < 0.01f) Deactivate(true);
            if (!ShouldIgnoreFuel)
            {
                // Burns by time alone, however weak the thrust is.
                CurrentFuel -= FuelUseRate * dt;
                AnnounceFuel();
                if (CurrentFuel <= 0f) Deactivate(true);
            }
        }

        // Closes a fixed share of the gap each step: acceleration 5 at 0.02 s covers a tenth of
        // it. With the engine off the target is zero, so the ship coasts down smoothly.
        EngineVelocity = new Vector2(MathUtil.Lerp(EngineVelocity.X, TargetVelocity.X, HorizontalAccleration * dt),
                                     MathUtil.Lerp(EngineVelocity.Y, TargetVelocity.Y, VerticalAccleration * dt));

        float height = MyRigidbody != null ? MyRigidbody.Position.Y : Transform.Position.Y;
        float pull = Blackhole != null ? Blackhole.GetForceForHeight(height) : 0f;
        // The pull goes into CurrentVelocity only; subtracting it from EngineVelocity would make
        // it build up from step to step.
        CurrentVelocity = new Vector3(EngineVelocity.X, EngineVelocity.Y - pull * dt, 0f);
        if (MyRigidbody != null) MyRigidbody.MovePosition(MyRigidbody.Position + CurrentVelocity);

        // Uses the engine's own velocity, so falling towards the black hole does not raise the
        // sound or the sparks.
        float thrust = GetPercentThrust(EngineVelocity, MaxTargetVelocity);
        // The boost extra can lift the level above 1: 0.8 plus 0.5 gives 1.3 times the particle
        // speed range.
        if (BoostVector.LengthSquared() >= 1e-10f) thrust += AdditionalThrusterParticleVelocity;
        if (ThrusterEventInstance != null && ThrusterEventInstance.IsValid) ThrusterEventInstance.SetParameter(ThrusterVelocityParameter, thrust);
        float particleSpeed = ThrusterParticleVelocity(thrust, ThrusterMinParticleVelocity, ThrusterMaxParticleVelocity);
        for (int i = 0; i < Thrusters.Length; i++)
        {
            var t = Thrusters[i];
            if (t == null) continue;
            t.VelocityOverLifetime.Z = particleSpeed;
        }

        ApplyTilt();
        // Without this reset, a stopped engine would keep easing towards its last target instead
        // of coasting to rest.
        TargetVelocity = Vector2.Zero;
    }

    private void ApplyTilt()
    {
        // The ratio is unsigned and direction is applied below; a zero limit gives no tilt instead
        // of a division by zero.
        float r = MaxTargetVelocity.X != 0f ? MathF.Abs(CurrentVelocity.X) / MaxTargetVelocity.X : 0f;
        float yaw = MaxYawAmount * r;
        float roll = MaxRollAmount * r;
        // Moving right at half the limit with a maximum roll of 30 gives -15; moving left gives
        // 15.
        if (CurrentVelocity.X > 0f) { yaw = -yaw; roll = -roll; }
        CurrentYawTarget = yaw;
        CurrentRollTarget = roll;
        if (MyRigidbody != null) MyRigidbody.MoveRotation(TiltRotation(yaw, roll));
    }

    /// <summary>
    /// The fixed angles are the resting pose, (-90, 90, 90); yaw -10 and roll -15 turn it into
    /// (-80, 75, 90).
    /// </summary>
    public static Quaternion TiltRotation(float yaw, float roll) => MathUtil.Euler(-90f - yaw, roll + 90f, 90f);

    /// <summary>The z speed the thrusters push their sparks with at a thrust level (out of the tail, local −z).</summary>
    public static float ThrusterParticleVelocity(float thrust, float minParticleVelocity, float maxParticleVelocity) =>
        -(thrust * (maxParticleVelocity - minParticleVelocity));

    /// <summary>
    /// Weights vertical speed at 0.7 and sideways speed at 0.3, so full climb with half sideways
    /// speed gives 0.85. An axis with a zero limit adds nothing.
    /// </summary>
    public static float GetPercentThrust(Vector2 velocity, Vector2 maxVelocity)
    {
        float y = maxVelocity.Y != 0f ? MathF.Abs(velocity.Y) / maxVelocity.Y : 0f;
        float x = maxVelocity.X != 0f ? MathF.Abs(velocity.X) / maxVelocity.X : 0f;
        return y * 0.7f + x * 0.3f;
    }

    // ---- accessors -----------------------------------------------------------------------------

    public float GetCurrentFuel() => CurrentFuel;
    public float GetMaxFuel() => FuelMax;
    public bool GetIsFlying() => IsFlying;
    /// <summary>
    /// Reads the body's velocity, which can differ from the CurrentVelocity that Step computes.
    /// </summary>
    public float GetXVelocity() => MyRigidbody != null ? MyRigidbody.Velocity.X : 0f;
    public Vector2 GetCurrentVelocity() => new(CurrentVelocity.X, CurrentVelocity.Y);
    /// <summary>
    /// Per-step limit without the boost, unlike MaxTargetVelocity.
    /// </summary>
    public Vector2 GetMaxVelocity() => new(MaxHorizontalSpeed * Time.FixedDeltaTime, MaxVerticalSpeed * Time.FixedDeltaTime);

    public float GeBlackholeForce()
    {
        if (Blackhole == null) return 0f;
        float height = MyRigidbody != null ? MyRigidbody.Position.Y : Transform.Position.Y;
        // Scaled to one step, so it can be compared directly with GetCurrentVelocity.
        return Blackhole.GetForceForHeight(height) * Time.FixedDeltaTime;
    }

    private void AnnounceFuel() =>
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.FUEL_CHANGED, CurrentFuel, FuelMax, EMessengerMode.DONT_REQUIRE_LISTENER);

    protected override void OnDestroy()
    {
        // The checks cover destruction before any thruster sound was created, or when its creation
        // gave an invalid instance.
        if (ThrusterEventInstance != null && ThrusterEventInstance.IsValid) ThrusterEventInstance.Release();
    }
}
