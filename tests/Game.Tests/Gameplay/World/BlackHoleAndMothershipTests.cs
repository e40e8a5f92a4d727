/*
 * Checks the black hole's pull by height, its contact damage and sideways following, and how the
 * mothership is placed, follows the ship and docks the player. The pull theories call the static
 * ForceForHeight on plain bands and need no scene. The other tests build objects, call Init with
 * level data, move the ship and step Host, because following and contacts only show after frames
 * have run. Following changes X alone, so the assertions on whole positions also guard Y and Z.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Game.Tests.Core;
using static HorizonMiner.Game.Tests.Gameplay.World.WorldTestKit;

namespace HorizonMiner.Game.Tests.Gameplay.World;

[Collection("Game")]
public class BlackHoleAndMothershipTests : GameFixture
{
    /// <summary>
    /// Each band is given as start, pull and fade, and the fade is the stretch below the next
    /// start. With a fade of 20 before 100, height 90 is halfway: 1 + 0.5 × (2 - 1) = 1.5. Likewise
    /// 190 gives 2 + 0.5 × (4 - 2) = 3, while 80 is just where the blend begins.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(80f, 1f)]
    [InlineData(90f, 1.5f)]
    [InlineData(100f, 2f)]    // band 0 still applies at its successor's start, fully blended
    [InlineData(150f, 2f)]
    [InlineData(190f, 3f)]
    [InlineData(250f, 4f)]
    [InlineData(0f, 4f)]      // at or below every start: the last band's pull
    [InlineData(-10f, 4f)]
    public void Pull_BlendsIntoTheNextBand_OverTheFade(float height, float expected)
    {
        var bands = Bands((0f, 1f, 20f), (100f, 2f, 20f), (200f, 4f, 20f));
        Assert.Equal(expected, SC_BlackHole.ForceForHeight(bands, height), 4);
    }

    /// <summary>
    /// With no fade the change is a clean step, and height 100 itself still belongs to the lower
    /// band. The exact start matters because a blend dividing by the fade would meet 0 / 0 there.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(100.1f, 2f)]
    public void Pull_StepsAtTheNextStart_WhenTheFadeIsZero(float height, float expected)
    {
        var bands = Bands((0f, 1f, 0f), (100f, 2f, 0f));
        Assert.Equal(expected, SC_BlackHole.ForceForHeight(bands, height), 4);
    }

    private static SC_BlackHole BlackHole(Vector3 position, Transform ship)
    {
        var go = GameObject.Create("BlackHole", null);
        go.Tag = "BlackHole";
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 1f;
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body is not pushed about by forces or contacts, so the hole's position is
        // set only by the test and by its own following.
        body.BodyType = RigidbodyType.Kinematic;
        var hole = go.AddComponent<SC_BlackHole>();
        // The single band starts at 0 with a pull of 3, so any height above 0 gives 3 unless the
        // hole is disabled.
        hole.Init(new SC_SO_LevelData { ID = "L", LevelBands = Bands((0f, 3f, 0f)) }, ship);
        return hole;
    }

    [Fact]
    public void DisabledBlackHole_PullsNothing_ButStillDestroysWhatTouchesIt()
    {
        var ship = GameObject.Create("Ship", null).Transform;
        var hole = BlackHole(new Vector3(0f, -5f, 0f), ship);
        hole.IsEnabled = false;
        Assert.Equal(0f, hole.GetForceForHeight(10f));

        // The rock's centre lies 0.5 below the hole's, inside its radius of 1, so they overlap
        // from the start. Single then also shows that three frames of contact deal the damage
        // once.
        var target = Target("Rock", new Vector3(0f, -5.5f, 0f));
        target.GameObject.AddComponent<Rigidbody>();
        Host.StepFrames(3);

        var hit = Assert.Single(target.Hits);
        Assert.Equal(1_000_000f, hit.Amount);
        Assert.Equal("BlackHole", hit.Tag);
    }

    [Fact]
    public void BlackHole_FollowsTheShipSideways_UntilTheMothershipIsReached()
    {
        var ship = GameObject.Create("Ship", null).Transform;
        var hole = BlackHole(new Vector3(0f, -20f, 3f), ship);
        ship.Position = new Vector3(4f, 10f, 0f);
        Host.Step();
        Assert.Equal(new Vector3(4f, -20f, 3f), hole.Transform.Position);

        // Reaching the mothership stops the following but not the pull: X stays at 4 although the
        // ship moves to -7, and the force is still 3.
        hole.OnReachedMothership();
        ship.Position = new Vector3(-7f, 10f, 0f);
        Host.Step();
        Assert.Equal(4f, hole.Transform.Position.X);
        Assert.Equal(3f, hole.GetForceForHeight(5f));
    }

    private SC_Mothership Mothership(Transform ship, bool follow, float stopDistance)
    {
        var go = GameObject.Create("Mothership", null);
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        var mothership = go.AddComponent<SC_Mothership>();
        var level = new SC_SO_LevelData { ID = "L", MothershipHeight = 100f, ShouldMoveToMatchPlayerPath = follow, DistanceFromPlayerToStopMovingWithPlayerPath = stopDistance };
        // Init lifts the object to MothershipHeight and keeps its X and Z. The manager may be null
        // here because the tests using this helper never dock.
        mothership.Init(level, null!, ship);
        return mothership;
    }

    [Fact]
    public void Mothership_FollowsTheShipSideways_ThenHoldsStillOnceTheShipIsClose()
    {
        var ship = GameObject.Create("Ship", null).Transform;
        var mothership = Mothership(ship, follow: true, stopDistance: 20f);
        Assert.Equal(new Vector3(0f, 100f, 5f), mothership.Transform.Position);

        // The ship is 50 below the mothership, more than the stop distance of 20, so X follows to
        // 3. At height 85 the gap is only 15, and X stays at 3 instead of going to -6.
        ship.Position = new Vector3(3f, 50f, 0f);
        Host.Step();
        Assert.Equal(new Vector3(3f, 100f, 5f), mothership.Transform.Position);

        ship.Position = new Vector3(-6f, 85f, 0f);   // within 20 below
        Host.Step();
        Assert.Equal(3f, mothership.Transform.Position.X);
    }

    [Fact]
    public void Mothership_HoldsStill_DuringTheOutro_OrWhenTheLevelSaysSo()
    {
        var ship = GameObject.Create("Ship", null).Transform;
        var following = Mothership(ship, follow: true, stopDistance: 20f);
        var fixedOne = Mothership(ship, follow: false, stopDistance: 20f);
        // The ship stays 100 below, far outside the stop distance, so only the outro can be
        // holding this one still. Once the outro ends, a single step brings it to the ship's X of
        // 5.
        following.OnOutroCinematicStart();
        ship.Position = new Vector3(5f, 0f, 0f);
        Host.Step();
        Assert.Equal(0f, following.Transform.Position.X);
        Assert.Equal(0f, fixedOne.Transform.Position.X);

        following.OnOutroCinematicEnd();
        Host.Step();
        Assert.Equal(5f, following.Transform.Position.X);
    }

    [Theory]
    [InlineData("Player", EGameState.MOTHERSHIP)]
    [InlineData("Obstacle", EGameState.FLYING)]
    public void TouchingTheMothership_DocksOnlyThePlayer(string tag, EGameState expected)
    {
        // A bare manager has no resource prices: docking values the cargo without them and says so.
        LogSink.AllowErrors("SC_M_GameManager: Unable to get credit factor from resource");
        var manager = GameObject.Create("Run", null).AddComponent<SC_M_GameManager>();
        var ship = WorldTestKit.Ship(energy: 1f);
        // The ship's own object is untagged so that the visitor's tag alone decides whether
        // docking happens.
        ship.GameObject.Tag = "Untagged";
        manager.ShipController = ship;
        manager.CurrentGameState = EGameState.FLYING;

        var go = GameObject.Create("Mothership", null);
        go.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        var mothership = go.AddComponent<SC_Mothership>();
        mothership.Init(new SC_SO_LevelData { ID = "L", MothershipHeight = 20f }, manager, ship.Transform);

        var visitor = GameObject.Create("Visitor", null);
        visitor.Tag = tag;
        // The box is 2 high and centred at 20, so its underside is at 19. A sphere of radius 0.5
        // at 18.8 reaches 19.3 and touches it from the start.
        visitor.Transform.Position = new Vector3(0f, 18.8f, 0f);
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        visitor.AddComponent<Rigidbody>();
        Host.StepFrames(3);

        Assert.Equal(expected, manager.CurrentGameState);
    }
}
