using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>
/// The spawn row of the shipped run scene follows the real ship: it leads a drifting ship by the level's
/// factor times the ship's sideways speed in units per second.
/// </summary>
[Collection("Game")]
public class SpawnRowLeadTests : RunFixture
{
    private SC_ObstacleManager Obstacles => Objects.FindObjectOfType<SC_ObstacleManager>()!;

    private void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Step();
        Host.Input.SetKey(key, false);
        Step();
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void RowLeadsADriftingShip_ByItsSpeedInUnitsPerSecond(Key steer, float side)
    {
        BootRun();
        Asteroids.Launch();
        Step(2);
        Press(steer);
        // Long enough for the sideways speed to settle near the ship's top speed.
        Step(400);

        var ship = Ship.Transform;
        float before = ship.Position.X;
        Step();
        float speed = (ship.Position.X - before) / 0.02f;
        float topSpeed = Ship.Engine!.MaxHorizontalSpeed;
        Assert.InRange(speed * side, 0.9f * topSpeed, topSpeed + 0.01f);

        var level = Obstacles.CurrentLevel!;
        var row = Obstacles.SpawnPointContainerTransform!.Position;
        float lead = row.X - ship.Position.X - level.SpawnPointPlayerOffset.X;
        Assert.Equal(level.SpawnPointVelocityXOffset * speed, lead, 2);
        Assert.Equal(ship.Position.Y + level.SpawnPointPlayerOffset.Y, row.Y, 3);
    }

    [Fact]
    public void RowOfAShipStandingStill_SitsRightAboveIt()
    {
        BootRun();
        Asteroids.Launch();
        Step(50);
        var row = Obstacles.SpawnPointContainerTransform!.Position;
        Assert.Equal(Ship.Transform.Position.X + Obstacles.CurrentLevel!.SpawnPointPlayerOffset.X, row.X, 3);
    }
}
