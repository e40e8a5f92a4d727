using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>The run's backdrop as the ship climbs: planets in view that drift past slower than the play.</summary>
[Collection("Game")]
public class RunBackdropTests : LiveRunFixture
{
    [Fact]
    public void Planets_AreInView_AndDriftDownSlowlyWithTheirParallax_AsTheShipClimbs()
    {
        BootRun();
        var planets = Objects.FindObjectsOfType<SC_Planet>().ToList();
        Assert.NotEmpty(planets);
        var camera = Camera.Main!;
        var bodies = planets.Select(p => p.GetComponentInChildren<MeshRenderer>()!).ToList();
        Assert.Contains(bodies, b => b.IsVisible);

        Launch();
        // The ship is made hard to stop: this climb is about the sky, not the obstacles.
        Ship.MaxHealth = Ship.CurrentHealth = 1e6f;
        var startCamera = camera.Transform.Position;
        var startView = bodies.Select(b => camera.WorldToViewportPoint(b.Transform.Position)).ToList();
        for (int frame = 0; frame < 500; frame++)
        {
            if (frame % 10 == 0) Press(Key.W);
            else Step();
            var c = camera.Transform.Position;
            foreach (var planet in planets)
            {
                var at = planet.Transform.Position;
                Assert.Equal(planet.StartPosition.X + c.X * planet.ParralaxFactor, at.X, 3);
                Assert.Equal(planet.StartPosition.Y + c.Y * planet.ParralaxFactor, at.Y, 3);
                Assert.Equal(0f, at.Z);
            }
        }
        float climbed = camera.Transform.Position.Y - startCamera.Y;
        Assert.True(climbed > 40f, $"the camera climbed {climbed}");
        // A point of the play plane would have left the view several times over.
        float playPlaneDrift = climbed / (2f * 15f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        for (int i = 0; i < planets.Count; i++)
        {
            float drift = startView[i].Y - camera.WorldToViewportPoint(bodies[i].Transform.Position).Y;
            Assert.True(drift > 0.02f && drift < playPlaneDrift * 0.1f, $"{planets[i].Name} drifted {drift} of the view while the play drifted {playPlaneDrift}");
        }
        Assert.Contains(bodies, b => b.IsVisible);
    }
}
