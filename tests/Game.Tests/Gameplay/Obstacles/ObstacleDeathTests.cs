using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>
/// An obstacle's shown death, frame by frame and in bytes: it ends (switched off, back in its pool) on the first frame whose game time has reached the explosion's lifetime since the hit,
/// at any frame time, and a pooled obstacle dying over and over allocates nothing.
/// </summary>
[Collection("Game")]
public sealed class ObstacleDeathTests : ObstacleFixture
{
    private (SC_Obstacle Obstacle, DropRecorder Controller) SeenSatellite()
    {
        var controller = new GameObject("Controller").AddComponent<DropRecorder>();
        var obstacle = Spawn(EObstacle.Satellite, Vector3.Zero, controller);
        Assert.True(Host.StepUntil(() => obstacle.ObstacleRenderer!.IsVisible, 10));
        return (obstacle, controller);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void ShownDeath_EndsOnTheFirstFrameItsLifetimeHasPassed(float dt)
    {
        var (obstacle, _) = SeenSatellite();
        Assert.True(obstacle.ParticleLifetime > 0.5f);
        double hit = World.Time.TimeSinceStart;
        obstacle.TakeDamage(1_000_000f, Vector3.Zero, "Missile");
        Assert.True(obstacle.IsDying);

        double before = hit;
        for (int i = 0; i < 1000 && obstacle.GameObject.ActiveSelf; i++)
        {
            before = World.Time.TimeSinceStart;
            Host.Step(dt);
        }
        Assert.False(obstacle.GameObject.ActiveSelf);
        Assert.True(before < hit + obstacle.ParticleLifetime, $"still showing at {before - hit:F4} s");
        Assert.True(World.Time.TimeSinceStart >= hit + obstacle.ParticleLifetime, $"gone at {World.Time.TimeSinceStart - hit:F4} s");
    }

    [Fact]
    public void ShownDeath_OfAPooledObstacle_AllocatesNothing()
    {
        var (obstacle, controller) = SeenSatellite();
        var data = obstacle.ObstacleData!;
        void Die()
        {
            // Taken from the pool again, seen, hit, and its explosion played out.
            obstacle.GameObject.SetActive(true);
            obstacle.Initialise(data, Vector3.Zero, controller, BlackHole, false, false);
            Host.Step(0.05f);
            obstacle.TakeDamage(1_000_000f, Vector3.Zero, "Missile");
            for (int i = 0; i < 200 && obstacle.GameObject.ActiveSelf; i++) Host.Step(0.05f);
            Assert.False(obstacle.GameObject.ActiveSelf);
        }
        // Warmed past the count at which the runtime recompiles hot code.
        for (int i = 0; i < 40; i++) Die();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Die();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
