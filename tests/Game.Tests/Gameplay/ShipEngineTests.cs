/*
 * Checks how the ship engine turns touches, keys and swipes into thrust, and thrust into velocity,
 * fuel use and tilt. MakeEngine builds a bare engine with round numbers, so expected values can be
 * worked out by hand. Some tests let the host step whole frames, which also reads the pointer;
 * others call Step or DecayThrust directly to see a single step. A thrust vector set through
 * SetThrustVector switches the engine on, and the steps after it burn fuel and may switch it off
 * again.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay;

[Collection("Game")]
public class ShipEngineTests : GameFixture
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The full tank of 100 and the use rate of 1 keep fuel out of the way unless a test lowers it.
    /// IsInitialised is set by hand because no ship loads this engine.
    /// </summary>
    private static SC_ShipEngine MakeEngine(bool flying = true)
    {
        var e = GameObject.Create("Ship", null).AddComponent<SC_ShipEngine>();
        e.MaxVerticalSpeed = 10f;
        e.MaxHorizontalSpeed = 10f;
        e.VerticalAccleration = 0.6f;
        e.HorizontalAccleration = 0.7f;
        e.FuelMax = 100f;
        e.CurrentFuel = 100f;
        e.FuelUseRate = 1f;
        e.MaxRollAmount = 25f;
        e.MaxYawAmount = 15f;
        e.IsFlying = flying;
        e.IsInitialised = true;
        return e;
    }

    /// <summary>
    /// Between the bands the value is 2w - 1: 0.25 gives -0.5 and 0.9 gives 0.8. The bands differ:
    /// the left one holds -0.8 from 0.1 down to the edge, while the right one jumps to 1, where the
    /// formula would give 0.9 for 0.95.
    /// </summary>
    [Theory]
    [InlineData(0.0f, -0.8f)]
    [InlineData(0.05f, -0.8f)]
    [InlineData(0.1f, -0.8f)]
    [InlineData(0.25f, -0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0.8f)]
    [InlineData(0.95f, 1.0f)]
    [InlineData(1.0f, 1.0f)]
    public void TouchX_FollowsScreenFraction_WithEdgeBands(float w, float expected) =>
        Assert.Equal(expected, SC_ShipEngine.TouchX(w), 4);

    [Fact]
    public void HeldTouch_GrowsUpwardThrustByFourPerSecondToOne_AndLiftingResetsIt()
    {
        var e = MakeEngine();
        var input = World.GetSystem<InputState>()!;
        input.SetPointer(0, Screen.Width * 0.75f, Screen.Height * 0.5f, true);
        // Five frames of 0.02 at 4 per second give 0.4, and the pointer at 0.75 of the width gives
        // X = 0.5. Twenty more frames would add 1.6, so the value stops at its cap of 1.
        Host.StepFrames(5, Dt);
        Assert.True(e.IsEngineActive);
        Assert.Equal(0.4f, e.CurrentTouchThrustValue, 3);
        Assert.Equal(0.5f, e.CurrentThrustVector.X, 3);
        Host.StepFrames(20, Dt);
        Assert.Equal(1f, e.CurrentTouchThrustValue);
        Assert.Equal(1f, e.CurrentThrustVector.Y);

        input.SetPointer(0, Screen.Width * 0.75f, Screen.Height * 0.5f, false);
        Host.StepFrames(1, Dt);
        Assert.Equal(0f, e.CurrentTouchThrustValue);
    }

    [Fact]
    public void DegradingThrust_HalvesInAboutOnePointFourSeconds_KeyThrustKeepsItsValue()
    {
        var e = MakeEngine();
        e.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, shouldDegrade: true);
        // 70 frames of 0.02 are 1.4 seconds. The range allows for the decay being applied in
        // steps.
        Host.StepFrames(70, Dt);
        Assert.InRange(e.CurrentThrustVector.Y, 0.48f, 0.51f);

        var k = MakeEngine();
        k.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, shouldDegrade: false);
        Host.StepFrames(70, Dt);
        Assert.Equal(1f, k.CurrentThrustVector.Y);
    }

    [Fact]
    public void Decay_NeverCrossesZero()
    {
        var e = MakeEngine();
        // A rate this high overshoots 0.5 in one step. Both signs are covered, since a clamp
        // written for positive thrust alone would let X swing past zero.
        e.SwipeThrusterDegredation = 100f;
        e.CurrentThrustVector = new Vector2(-0.5f, 0.5f);
        e.DecayThrust(Dt);
        Assert.Equal(Vector2.Zero, e.CurrentThrustVector);
    }

    /// <summary>
    /// Reversing from 1 to -1 takes two presses: the first gives 0, the second starts from 0 and
    /// gives -1, as in the third row. Y keeps its 0.3 because the direction, not the zero in the
    /// vector, decides which axis is written.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, ESwipeDirection.LEFT, 0f)]   // a reversal first stops sideways thrust
    [InlineData(-1f, 1f, ESwipeDirection.RIGHT, 0f)]
    [InlineData(0f, -1f, ESwipeDirection.LEFT, -1f)]
    [InlineData(-1f, -1f, ESwipeDirection.LEFT, -1f)]
    public void SideKeys_FollowTheReversalRule(float currentX, float keyX, ESwipeDirection dir, float expectedX)
    {
        var e = MakeEngine();
        e.CurrentThrustVector = new Vector2(currentX, 0.3f);
        e.SetThrustVector(new Vector2(keyX, 0f), dir, false);
        Assert.Equal(expectedX, e.CurrentThrustVector.X);
        Assert.Equal(0.3f, e.CurrentThrustVector.Y);
    }

    [Fact]
    public void WThenSInOneFrame_LeavesNoUpwardThrust_AndNegativeYIsRefused()
    {
        var e = MakeEngine();
        e.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, false);
        // Releasing upward thrust is a zero vector sent with direction UP, so Y is cleared. The
        // engine has no downward thrust: a Y of -1 is not stored.
        e.SetThrustVector(Vector2.Zero, ESwipeDirection.UP, false);
        Assert.Equal(0f, e.CurrentThrustVector.Y);
        e.SetThrustVector(new Vector2(0f, -1f), ESwipeDirection.DOWN, false);
        Assert.Equal(0f, e.CurrentThrustVector.Y);
    }

    [Fact]
    public void TargetInsideDeadBand_SwitchesTheEngineOff_AndItEasesToStandstill()
    {
        var e = MakeEngine();
        e.SetThrustVector(new Vector2(0f, 0.04f), ESwipeDirection.UP, false); // 10 × 0.04 × 0.02 = 0.008 per step
        Assert.True(e.IsEngineActive);
        // Starts with some speed, so the easing can be seen. The first step finds the target too
        // small and switches the engine off; the next one must lower the speed without reaching
        // zero at once.
        e.EngineVelocity = new Vector2(0f, 0.1f);
        e.Step(Dt);
        Assert.False(e.IsEngineActive);
        float before = e.EngineVelocity.Y;
        e.Step(Dt);
        Assert.True(e.EngineVelocity.Y < before && e.EngineVelocity.Y > 0f);
    }

    [Fact]
    public void EmptyTank_StopsTheEngine_AndRefusesThrust()
    {
        var e = MakeEngine();
        // A step at full thrust burns 1 × 0.02. The first leaves 0.01 and the engine runs on; the
        // second takes the tank to about -0.01 and stops it. Fuel can thus end slightly below
        // zero, hence the check for <= 0.
        e.CurrentFuel = 0.03f;
        e.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, false);
        e.Step(Dt);
        Assert.True(e.IsEngineActive);
        e.Step(Dt);
        Assert.False(e.IsEngineActive);
        Assert.True(e.CurrentFuel <= 0f);
        // Cleared by hand, so that a Y of 0 afterwards proves the new thrust was refused.
        e.CurrentThrustVector = Vector2.Zero;
        e.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, false);
        Assert.Equal(0f, e.CurrentThrustVector.Y);
        Assert.False(e.IsEngineActive);
    }

    [Fact]
    public void IgnoredFuel_BurnsNothing_AndSendsNoFuelChange()
    {
        int sent = 0;
        Callback<float, float> count = (_, _) => sent++;
        SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.FUEL_CHANGED, count);
        var e = MakeEngine();
        e.ShouldIgnoreFuel = true;
        // Restart runs with the flag set and the listener in place, so a fuel message from the
        // restart would be counted too.
        e.Restart();
        e.SetThrustVector(new Vector2(0f, 1f), ESwipeDirection.UP, false);
        e.Step(Dt);
        Assert.Equal(100f, e.CurrentFuel);
        Assert.Equal(0, sent);
        // The messenger is static and outlives the test; a listener left behind would go on
        // counting for later tests.
        SC_U_Messenger<float, float>.RemoveListener(SC_U_MessengerEvents.FUEL_CHANGED, count);
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(-0.1f, 1f)]
    public void Tilt_IsNegativeWhileMovingRight(float xVelocity, float sign)
    {
        var e = MakeEngine();
        e.EngineVelocity = new Vector2(xVelocity, 0f);
        e.Step(Dt);
        Assert.Equal(sign, MathF.Sign(e.CurrentYawTarget));
        Assert.Equal(sign, MathF.Sign(e.CurrentRollTarget));
    }

    [Fact]
    public void StandingStill_GivesTheUprightRotation_NoseUpLikeTheMiningPose()
    {
        var upright = SC_ShipEngine.TiltRotation(0f, 0f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(upright, MathUtil.Euler(-90f, 90f, 90f))) > 0.9999f);
        // The model's nose is its +z: up in flight and on the asteroid alike.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, upright)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(-90f, 0f, 0f))) < 1e-4f);
    }

    [Fact]
    public void BlackHolePull_MovesAnIdleShipDown()
    {
        var e = MakeEngine(flying: false);
        e.Blackhole = new ConstantPull(3f);
        // The pull works without thrust and with IsFlying false: 3 × 0.02 gives a downward speed
        // of 0.06 after one step.
        e.Step(Dt);
        Assert.Equal(-3f * Dt, e.CurrentVelocity.Y, 5);
    }

    /// <summary>
    /// Gives the same force at any height, so the expected speed does not depend on where the ship
    /// is. The other members are there to satisfy the interface.
    /// </summary>
    private sealed class ConstantPull : SC_I_RunBlackHole
    {
        private readonly float _force;
        public ConstantPull(float force) => _force = force;
        public IEnumerator Load() { yield break; }
        public void Init(SC_SO_LevelData level, Transform shipTransform) { }
        public void ClearInitialised() { }
        public float GetForceForHeight(float height) => _force;
    }
}
