/*
 * Boots a real run, hurts, steers and restarts the ship in it, and checks the result on the ship,
 * on the manager's state and in two recorded message lists. BootRun comes first in each test and
 * leaves the ship mining, with input blocked; Fly then launches it and starts the recording. Tests
 * that need an ability add a fake shield after that. Damage and taps go straight to the ship,
 * while keys go through the shared InputState and need world steps before they show.
 */
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>The run's ship: damage, the death sequence, keys, the ability toggle, boosts and the end of a run.</summary>
[Collection("Game")]
public class ShipControllerTests : RunFixture
{
    private readonly List<float> _health = new();
    private readonly List<bool> _abilityStates = new();

    /// <summary>
    /// Needs BootRun first. The listeners are added after the launch and its two steps, so both
    /// lists hold just what the test itself causes and exact comparisons such as { 0, 0 } work.
    /// </summary>
    private void Fly()
    {
        Asteroids.Launch();
        Step(2);
        SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.HEALTH_CHANGED, (c, _) => _health.Add(c));
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.ACTIVATE_ABILITY, a => _abilityStates.Add(a));
    }

    /// <summary>
    /// Wires the fake in by hand: Init ties it to this ship and its data, and the assignment makes
    /// it the ability that damage, the key and taps act on. It comes back inactive, so a test that
    /// needs the shield up must activate it.
    /// </summary>
    private FakeShieldAbility GiveShield(float shield, float cost = 0f)
    {
        var ability = Ship.GameObject.AddComponent<FakeShieldAbility>();
        ability.Shield = shield;
        ability.Cost = cost;
        ability.Init(null!, Ship, Ship.ShipData);
        Ship.AbilityController!.CurrentShipAbility = ability;
        return ability;
    }

    /// <summary>
    /// Uses the same message as the settings screen would; DONT_REQUIRE_LISTENER lets the broadcast
    /// pass even when nothing has subscribed.
    /// </summary>
    private void SetParticles(EParticleAmount amount) =>
        SC_U_Messenger<EParticleAmount>.Broadcast(SC_U_MessengerEvents.PARTICLE_SETTING_CHANGED, amount, EMessengerMode.DONT_REQUIRE_LISTENER);

    // amount, shield, tag, expected health change, dying
    [Theory]
    [InlineData(30f, 0f, "Obstacle", 30f, false)]
    [InlineData(30f, 100f, "Obstacle", 0f, false)]     // fully absorbed: nothing changes
    [InlineData(30f, 10f, "Obstacle", 20f, false)]     // partly absorbed
    [InlineData(30f, 100f, "BlackHole", 100f, true)]   // the black hole kills through the shield
    [InlineData(5000f, 0f, "Obstacle", 100f, true)]
    public void Damage_FollowsTheShieldAndTheBlackHoleRules(float amount, float shield, string tag, float lost, bool dying)
    {
        BootRun();
        Fly();
        var ability = GiveShield(shield);
        ability.Activate(true);
        float max = Ship.MaxHealth;
        // Starts from full health so the loss can be read off directly. With damage 30 and shield
        // 10, 20 gets through. The assignment must send no health message itself, or the empty
        // list expected for a fully absorbed hit would fail.
        Ship.CurrentHealth = max;

        Ship.TakeDamage(amount, Ship.Transform.Position, tag);

        // The floor at zero matches the ship's own: 5000 damage leaves 0, not a negative value.
        Assert.Equal(Math.Max(0f, max - lost), Ship.CurrentHealth);
        Assert.Equal(dying, Ship.IsDying);
        if (lost == 0f) Assert.Empty(_health);
        // The black hole also switches the shield off, besides ignoring it.
        if (tag == SC_ShipController.BlackHoleTag) Assert.False(ability.IsAbilityActive);
    }

    [Fact]
    public void Damage_WhileMining_IsIgnored_BlackHoleIncluded()
    {
        // Without Fly the ship is still mining, and that state is checked before the tag, so even
        // the black hole's hit changes nothing.
        BootRun();
        float before = Ship.CurrentHealth;
        Ship.TakeDamage(1000f, Ship.Transform.Position, SC_ShipController.BlackHoleTag);
        Assert.Equal(before, Ship.CurrentHealth);
        Assert.False(Ship.IsDying);
    }

    [Fact]
    public void SecondFatalHit_SetsHealthAgain_ButStartsNoSecondDeath()
    {
        BootRun();
        Fly();
        // With particles off the run ends inside the first TakeDamage call, without a step. The
        // second hit therefore lands on a ship whose death is already done: it sends health 0 once
        // more, but GAMEOVER is entered a single time.
        SetParticles(EParticleAmount.Off);
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.Equal(new[] { 0f, 0f }, _health);
        Assert.Single(Manager.StateHistory, s => s == EGameState.GAMEOVER);
    }

    [Theory]
    [InlineData(EParticleAmount.Off, 0)]
    [InlineData(EParticleAmount.Some, 3)]
    [InlineData(EParticleAmount.All, 3)]
    public void DeathSequence_EndsTheRunAfterTheParticleLifetime(EParticleAmount amount, float seconds)
    {
        BootRun();
        Fly();
        SetParticles(amount);
        // The Off row's 0 is the waiting time, not the lifetime: the particle data still says 3
        // seconds, but nothing waits for it.
        Assert.Equal(seconds == 0 ? 3f : seconds, Ship.ShipData!.ParticleData.Lifetime);
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.False(Ship.MeshObject!.ActiveSelf);
        Assert.True(Ship.IsInputBlocked);
        if (amount == EParticleAmount.Off)
        {
            Assert.Equal(EGameState.GAMEOVER, Manager.CurrentGameState);
            return;
        }
        Assert.True(Ship.VoxelParticleSystem!.MyParticleSystem!.IsPlaying);
        // For 3 seconds this steps to 2.9, still FLYING, and then to 3.1, past the end. The margin
        // of 0.1 on both sides keeps the rounding of 0.02 steps from deciding the result.
        Host.StepSeconds(seconds - 0.1f, 0.02f);
        Assert.Equal(EGameState.FLYING, Manager.CurrentGameState);
        Host.StepSeconds(0.2f, 0.02f);
        Assert.Equal(EGameState.GAMEOVER, Manager.CurrentGameState);
        Assert.False(Ship.VoxelParticleSystem.MyParticleSystem.IsPlaying);
    }

    [Fact]
    public void Keys_SteerOnlyWhileUnpausedAndFlying()
    {
        BootRun();
        var input = World.GetSystem<InputState>()!;
        // One step with the key down and one with it up, so that a later Press of the same key
        // counts as a new press.
        void Press(Key key) { input.SetKey(key, true); Step(); input.SetKey(key, false); Step(); }

        Press(Key.D);
        Assert.Equal(0f, Ship.Engine!.CurrentThrustVector.X);   // mining: input blocked
        Fly();
        // Without decay, the vector still holds exactly what the key set after the two steps of
        // Press; clearing it first rules out thrust left from before.
        Ship.Engine.ShouldEngineThrustDegrade = false;
        Ship.Engine.CurrentThrustVector = Vector2.Zero;
        Press(Key.A);
        Assert.Equal(-1f, Ship.Engine.CurrentThrustVector.X);

        Ship.Engine.CurrentThrustVector = Vector2.Zero;
        // The same key is pressed while paused and after resuming. Y stays 0 and then becomes 1,
        // which shows that the pause held it back and that the paused press was not saved up.
        Machine.PauseGame(showPauseMenu: false);
        Press(Key.W);
        Assert.Equal(0f, Ship.Engine.CurrentThrustVector.Y);
        Machine.ResumeGame();
        Press(Key.W);
        Assert.Equal(1f, Ship.Engine.CurrentThrustVector.Y);
    }

    [Fact]
    public void AbilityKey_AnnouncesTheRealState_EvenWhenTheCostIsRefused()
    {
        BootRun();
        Fly();
        // The cost of 1000 is more than the reactor grants, so activation fails. The message must
        // carry the resulting state, false, and not the requested one, since its listeners would
        // otherwise show an ability that is off as on.
        var ability = GiveShield(10f, cost: 1000f);
        var input = World.GetSystem<InputState>()!;
        input.SetKey(Key.Space, true); Step(); input.SetKey(Key.Space, false); Step();
        Assert.False(ability.IsAbilityActive);
        Assert.Equal(new[] { false }, _abilityStates);

        ability.Cost = 1f;
        input.SetKey(Key.Space, true); Step(); input.SetKey(Key.Space, false); Step();
        Assert.True(ability.IsAbilityActive);
        Assert.Equal(new[] { false, true }, _abilityStates);

        // No key is involved here, so the ship has to notice the change by itself; the message is
        // expected after the next step.
        ability.Deactivate();   // as a drained reactor does
        Step();
        Assert.Equal(new[] { false, true, false }, _abilityStates);
    }

    [Fact]
    public void DoubleTap_OutsideTheAbilityButton_TogglesTheAbility_InsideDoesNothing()
    {
        LogSink.AllowErrors("SC_ShipController: Inconsistent ability UI rects vs ability UI save location");
        BootRun();
        Fly();
        var ability = GiveShield(10f);
        var rect = GameObject.Create<HorizonMiner.Engine.UI.RectTransform>("AbilityButton").Transform as HorizonMiner.Engine.UI.RectTransform;
        // The saved index 0 picks the container at that position in this array, and a tap inside
        // it must not toggle the ability. The far point is checked to lie outside first.
        Ship.AbilityContainerRects = new[] { rect! };
        SC_SettingsSaveFile.Instance.ActivateAbilityOnDoubleClick = true;
        SC_SettingsSaveFile.Instance.AbilityLocationIndex = 0;

        var far = new Vector2(-10000f, -10000f);
        Assert.False(rect!.ContainsScreenPoint(far));
        Ship.OnTapDetected(new TapData { IsDoubleTap = true, TapScreenPos = far });
        Assert.True(ability.IsAbilityActive);

        // Index 0 now points past the end of an empty array. The ship logs the error and ignores
        // the tap; had it toggled, the ability would be off again.
        Ship.AbilityContainerRects = Array.Empty<HorizonMiner.Engine.UI.RectTransform>();
        Ship.OnTapDetected(new TapData { IsDoubleTap = true, TapScreenPos = far });
        Assert.True(ability.IsAbilityActive);
        Assert.Contains(SC_ShipController.InconsistentRects, LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Boosts_HealthCapsAtMax_CargoLastsUntilTheNextRound()
    {
        BootRun();
        Fly();
        Ship.SetStatBoost(EStat.Health, 50f);
        Assert.Equal(Ship.MaxHealth, Ship.CurrentHealth);
        float cargo = Ship.GetMaxCargoSpace();
        Ship.SetStatBoost(EStat.Cargo, 25f);
        Assert.Equal(cargo + 25f, Ship.GetMaxCargoSpace());
        Ship.SetStatBoost(EStat.EngineFuel, 5f);
        Assert.Equal(Ship.Engine!.FuelMax, Ship.Engine.CurrentFuel);
        // Init begins the next round and drops the cargo boost, so the capacity goes back from
        // cargo + 25 to cargo.
        Ship.Init(Manager, BlackHole, Array.Empty<HorizonMiner.Engine.UI.RectTransform>());
        Assert.Equal(cargo, Ship.GetMaxCargoSpace());
    }

    [Fact]
    public void TutorialRun_EndingUntouched_SavesTheShipOneBelowMax()
    {
        BootRun();
        // The special case depends on the tutorial's Game section being open. A ship at its full
        // health is then saved one point lower, so a maximum of 100 would be stored as 99.
        Assert.False(SC_GameSaveFile.Instance.GetTutorialData().IsSectionComplete(ETutorialSection.Game));
        Ship.CurrentHealth = Ship.MaxHealth;
        Ship.OnGameEnd();
        Assert.Equal(Ship.MaxHealth - 1f, Profile.GetShipHealth(ShipID));
    }

    [Fact]
    public void Restart_PlacesTheShipAtItsSpawnHeight_AndClearsItsFlags()
    {
        BootRun();
        Fly();
        // The fatal hit hides the mesh, blocks input and marks the ship as dying, so Restart has
        // real state to undo.
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Ship.Restart(false);
        Assert.False(Ship.IsDying || Ship.IsMining || Ship.IsInputBlocked);
        Assert.True(Ship.MeshObject!.ActiveSelf);
        Assert.Equal(new Vector3(0f, Ship.InitialSpawnHeight, 0f), Ship.Transform.Position);
    }
}
