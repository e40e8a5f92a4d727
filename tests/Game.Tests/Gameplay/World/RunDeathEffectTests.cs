using HorizonMiner.Engine.Particles;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>
/// The break-apart of everything that dies in a run, away from the world's origin: its voxels must burst
/// where it died, not around the origin.
/// </summary>
[Collection("Game")]
public class RunDeathEffectTests : LiveRunFixture
{
    // The particles of an effect whose explosion has just been written, against where the object died.
    private static void AssertBurstsAt(SC_VoxelParticleSystem effect, Vector3 diedAt, string what)
    {
        var system = effect.MyParticleSystem!;
        var (centre, count) = ParticleCentre(system);
        Assert.True(count > 0, what + " shows no voxels");
        Assert.True(Vector3.Distance(centre, diedAt) < 1f, $"{what} died at {diedAt} but its {count} voxels are centred at {centre}");
    }

    [Fact]
    public void ObstacleAsteroidAndShip_BreakApartWhereEachDies()
    {
        BootRun();
        Launch();

        // An obstacle on screen, shot to pieces by the ship.
        SC_Obstacle? obstacle = null;
        Assert.True(Host.StepUntil(() => (obstacle = Objects.FindObjectsOfType<SC_Obstacle>()
            .FirstOrDefault(o => o.IsIntialised && !o.IsDying && o.GetIsLoaded() && o.ObstacleRenderer is { IsVisible: true }
                                 && o.ObstacleData!.ObstacleType is not (EObstacle.FuelCanister or EObstacle.EnergyCanister or EObstacle.Gem))) != null, 1500, 0.02f),
            "no obstacle came into view");
        var obstacleAt = obstacle!.Transform.Position;
        Assert.True(obstacleAt.Length() > 20f, obstacleAt.ToString());
        obstacle.TakeDamage(obstacle.Health, obstacleAt, "Player");
        AssertBurstsAt(obstacle.VoxelParticleSystem!, obstacleAt, obstacle.Name);

        // The mining asteroid, pushed aside on its way down, swallowed where it meets the black hole.
        var asteroid = Asteroid;
        asteroid.SetPosition(new Vector3(6f, 4f, 0f));
        Assert.True(Host.StepUntil(() => asteroid.IsDying, 600, 0.02f), "the asteroid never reached the black hole");
        var asteroidAt = asteroid.Transform.Position;
        Assert.True(MathF.Abs(asteroidAt.X - 6f) < 0.01f, asteroidAt.ToString());
        AssertBurstsAt(asteroid.VoxelParticleSystem!, asteroidAt, "the mining asteroid");

        // The ship, flown off to the side and wrecked mid-climb.
        var body = Ship.GetRigidbody()!;
        body.Position = body.Position + new Vector3(5f, 0f, 0f);
        Step();
        var shipAt = Ship.Transform.Position;
        Ship.TakeDamage(Ship.GetMaxHealth() * 2f, shipAt + new Vector3(0f, 1f, 0f), "Obstacle");
        AssertBurstsAt(Ship.VoxelParticleSystem!, shipAt, "the ship");
    }
}
