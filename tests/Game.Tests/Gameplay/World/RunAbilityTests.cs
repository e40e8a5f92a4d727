/*
 * Plays the ship's abilities in a live run and measures what is drawn and hit: missile paths, the
 * laser beam, the boost plume and the shield bubble. Most tests boot the run, fit the ability,
 * launch and press Space, in that order, then sample positions over stepped frames; the boost
 * scene test boots a scene of its own instead. Helpers find an obstacle above the ship, slide the
 * ship under it and reduce a plume's sparks to a length and a gap. Limits are in world units
 * unless a screen or view position is compared.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>
/// The abilities fitted to the run's own ship, switched on with the ability key mid-climb, as a player
/// sees them: where they start, where they go, what they hit.
/// </summary>
[Collection("Game")]
public class RunAbilityTests : LiveRunFixture
{
    private Camera MainCamera => Camera.Main!;

    /// <summary>The top of the ship's hull, in the middle: its nose.</summary>
    private Vector3 Nose()
    {
        // The bounds are a box along the world axes, so its top centre matches the nose only while
        // the ship points up the screen.
        var hull = Ship.MeshObject!.GetComponent<MeshRenderer>()!.WorldBounds;
        return new Vector3(hull.Center.X, hull.Max.Y, Ship.Transform.Position.Z);
    }

    /// <summary>An obstacle that sinks straight down (no pickup, no aimed asteroid), alive, seen, above the ship.</summary>
    private SC_Obstacle? ObstacleAbove(float minAbove, float maxAbove) => Objects.FindObjectsOfType<SC_Obstacle>().FirstOrDefault(o =>
        o.IsIntialised && !o.IsDying && o.GameObject.ActiveInHierarchy && o.ObstacleRenderer is { IsVisible: true }
        && o.ObstacleData!.ObstacleType is EObstacle.DebrisSmall or EObstacle.DebrisLarge or EObstacle.Satellite
        && o.Transform.Position.Y - Ship.Transform.Position.Y is var above && above > minAbove && above < maxAbove);

    /// <summary>
    /// Climbs until an obstacle lies between the two heights above the ship, for at most 3000 steps
    /// of 0.02 s, a minute of play. It returns the first match found, which need not be the
    /// nearest.
    /// </summary>
    private SC_Obstacle WaitForObstacleAbove(float minAbove, float maxAbove)
    {
        SC_Obstacle? found = null;
        Assert.True(Host.StepUntil(() =>
        {
            // W is tapped again every tenth frame to keep the ship climbing towards new obstacles.
            if (Host.World.Time.FrameCount % 10 == 0) Press(Key.W);
            return (found = ObstacleAbove(minAbove, maxAbove)) != null;
        }, 3000, 0.02f), "no obstacle came into view above the ship");
        return found!;
    }

    /// <summary>Slides the ship sideways (its height kept) so that the given point of it sits under x.</summary>
    private void PutUnder(float x, Transform point)
    {
        // Moves the ship by the point's own offset from x, not the ship's. With x at 3, the point
        // at 1.2 and the ship at 1, the ship goes to 2.8 and the point to 3.
        var body = Ship.GetRigidbody()!;
        body.Position += new Vector3(x - point.Position.X, 0f, 0f);
        // One frame lets the transforms catch up with the moved body before a caller reads them.
        Step();
    }

    [Fact]
    public void Missiles_FromTheShip_TravelUpTheScreen_AndBurstOnTheObstacleInTheirPath()
    {
        BootRun();
        var launcher = (SC_ShipAbilityMissiles)FitAbility("Missiles");
        Launch();
        var target = WaitForObstacleAbove(5f, 9f);
        float healthBefore = target.Health;
        var points = Ship.GetMissileSpawnPoints()!;
        Assert.Equal(2, points.Length);
        // Only the first spawn point is lined up, so a missile from the second may pass the
        // obstacle by.
        PutUnder(target.Transform.Position.X, points[0]);

        Press(Key.Space);
        Assert.True(launcher.GetIsAbilityActive());
        var flights = new Dictionary<SC_Missile, List<(Vector3 World, float ScreenY)>>();
        var bursts = new List<(SC_Missile Missile, Vector3 At, Vector3 TargetAt, bool TargetHurt)>();
        for (int frame = 0; frame < 120; frame++)
        {
            Step();
            // The pool also holds missiles not in use, hence the checks on HasExploded and
            // ActiveSelf below.
            foreach (var go in launcher.MissileObjectPool!.Pool)
            {
                var missile = go.GetComponent<SC_Missile>()!;
                flights.TryGetValue(missile, out var flight);
                if (missile.HasExploded)
                {
                    // Records a burst once per missile, and only for one seen in flight. Its place
                    // is the last flight sample, from a frame before the explosion was noticed, so
                    // it can lie slightly short of the true point.
                    if (flight != null && bursts.All(b => b.Missile != missile)) bursts.Add((missile, flight[^1].World, target.Transform.Position, target.Health < healthBefore || target.IsDying));
                    continue;
                }
                if (!go.ActiveSelf) continue;
                if (flight == null) flights[missile] = flight = new();
                flight.Add((go.Transform.Position, MainCamera.WorldToScreenPoint(go.Transform.Position).Y));
            }
        }

        Assert.True(flights.Count >= 2, $"{flights.Count} missiles left the ship");
        foreach (var (missile, flight) in flights)
        {
            Assert.True(flight.Count >= 5, missile.Name + " flew " + flight.Count + " frames");
            Assert.All(flight, f => Assert.InRange(f.World.Z, -0.5f, 0.5f));
            for (int i = 1; i < flight.Count; i++) Assert.True(flight[i].World.Y > flight[i - 1].World.Y, $"{missile.Name} fell back at {flight[i].World}");
            // Takes the eleventh sample, or the last of a shorter flight. Screen height is checked
            // besides world height because the camera climbs too: a missile slower than the view
            // would rise in the world yet drop down the screen.
            Assert.True(flight[Math.Min(10, flight.Count - 1)].ScreenY > flight[0].ScreenY, $"{missile.Name} dropped down the screen as it left");
            Assert.True(flight[^1].ScreenY > flight[0].ScreenY + 20f, $"{missile.Name} went from screen y {flight[0].ScreenY} to {flight[^1].ScreenY}");
        }
        Assert.NotEmpty(bursts);
        var first = bursts[0];
        // The distance runs between centres, so the limit leaves room for the obstacle's own size.
        Assert.True(Vector3.Distance(first.At, first.TargetAt) < 3f, $"the first missile burst at {first.At}, the obstacle was at {first.TargetAt}");
        Assert.True(first.TargetHurt, "the obstacle in the missile's path took no damage");
    }

    [Fact]
    public void Lazer_StartsAtTheNose_AndCastsInThePlayPlane_WithAndWithoutATarget()
    {
        BootRun();
        var lazer = (SC_ShipAbilityLazer)FitAbility("Lazer");
        Launch();
        Press(Key.Space);
        Assert.True(lazer.GetIsActive());
        var beam = lazer.LazerLineRenderer!;

        // Compares the drawn line with the nose, the play plane, the wanted direction and the
        // spawn point's ray. A dot product above 0.99 allows about 8 degrees, and 0.999 under 3,
        // so the drawn beam and the ray that hits must nearly coincide.
        void AssertBeam(string when, Vector3 towards)
        {
            var start = beam.GetWorldPosition(0);
            var end = beam.GetWorldPosition(1);
            Assert.True(Vector3.Distance(start, Nose()) < 0.5f, $"{when}: the beam starts at {start}, the nose is at {Nose()}");
            var direction = Vector3.Normalize(end - start);
            Assert.True(MathF.Abs(direction.Z) < 0.02f, $"{when}: the beam leaves the play plane along {direction}");
            Assert.True(Vector3.Dot(direction, towards) > 0.99f, $"{when}: the beam points along {direction}, not {towards}");
            var ray = Ship.GetLaszerSpawnPoint()!;
            Assert.True(Vector3.Distance(ray.Position, start) < 0.01f && Vector3.Dot(ray.Forward, direction) > 0.999f, $"{when}: the ray runs from {ray.Position} along {ray.Forward}");
        }

        // FindTargetPosition answers Vector3.Zero when nothing is in reach, so this waits for a
        // clear path. The step after it lets the beam be redrawn without a target.
        Assert.True(Host.StepUntil(() => lazer.FindTargetPosition() == Vector3.Zero, 200, 0.02f));
        Step();
        AssertBeam("with no target", Vector3.UnitY);
        Press(Key.Space);   // off while the ship climbs to an obstacle: the reactor would run dry
        Assert.False(lazer.GetIsActive());

        var target = WaitForObstacleAbove(4f, 9f);
        PutUnder(target.Transform.Position.X, Ship.GetLaszerSpawnPoint()!);
        // Another rock may drift in between: the beam burns whichever obstacle it reaches first.
        var healthBefore = Objects.FindObjectsOfType<SC_Obstacle>().ToDictionary(o => o, o => o.Health);
        Press(Key.Space);
        // The beam needs a few frames to be drawn to its target and to do damage.
        Step(3);
        Assert.True(lazer.GetIsActive());
        var aim = lazer.FindTargetPosition();
        AssertBeam("with a target", Vector3.Normalize(aim - Ship.GetLaszerSpawnPoint()!.Position));
        // Takes the living obstacle nearest the beam's end instead of the one waited for.
        // Obstacles that appeared after the health snapshot are not considered.
        var hit = healthBefore.Keys.Where(o => o.IsAlive()).OrderBy(o => Vector3.Distance(o.Transform.Position, aim)).First();
        Assert.True(Vector3.Distance(hit.Transform.Position, aim) < 2f, $"the beam ends at {aim}, by no obstacle");
        Assert.True(hit.Health < healthBefore[hit] || hit.IsDying, "the obstacle the beam reaches above the nose took no damage");
    }

    /// <summary>
    /// A thruster's plume: its farthest live spark from the nozzle, and the widest gap between neighbouring
    /// sparks along its body (the nearest 85 %; the last sparks thin out as they fade) — a plume thinned to
    /// scattered dots shows as no plume at all.
    /// </summary>
    private static (float Length, float Gap) Plume(ParticleSystem thruster, Vector3 nozzle)
    {
        var distances = new List<float>();
        foreach (var p in thruster.LiveParticles) distances.Add(Vector3.Distance(thruster.WorldPosition(p), nozzle));
        // No sparks gives a gap no limit accepts, so an empty plume cannot pass as a dense one.
        // Even one such frame ruins a mean taken over 25.
        if (distances.Count == 0) return (0f, float.MaxValue);
        distances.Sort();
        // Starts with the stretch from nozzle to first spark, so a plume detached from its nozzle
        // counts as a gap too.
        float gap = distances[0];
        // Of 20 sparks the nearest 17 are compared. The minimum of 1 covers a single spark, whose
        // gap is then its distance from the nozzle.
        int body = Math.Max(1, (int)(distances.Count * 0.85f));
        for (int i = 1; i < body; i++) gap = MathF.Max(gap, distances[i] - distances[i - 1]);
        return (distances[^1], gap);
    }

    /// <summary>The ship's plume over half a second of climbing with W held down: mean length and gap over its thrusters and frames.</summary>
    private (float Length, float Gap) ClimbingPlume()
    {
        float length = 0f, gap = 0f;
        var engine = Ship.Engine!;
        Host.Input.SetKey(Key.W, true);
        for (int frame = 0; frame < 50; frame++)
        {
            Step();
            if (frame < 25) continue;   // the speed settles
            for (int i = 0; i < engine.Thrusters.Length; i++)
            {
                var (l, g) = Plume(engine.Thrusters[i]!, engine.ThrusterPoints[i].Position);
                // Adding each sample already divided by the total number of samples yields the
                // mean: with two thrusters each counts for 1/50.
                length += l / (25 * engine.Thrusters.Length);
                gap += g / (25 * engine.Thrusters.Length);
            }
        }
        // Releases the key and steps once, so the next measurement starts with W up.
        Host.Input.SetKey(Key.W, false);
        Step();
        return (length, gap);
    }

    [Fact]
    public void Boost_DrawsALongerPlume_StillOnePlume()
    {
        BootRun();
        var boost = (SC_ShipAbilityBoost)FitAbility("Boost");
        Launch();
        Step(50);
        // Measured on the same ship before the boost is switched on, as the baseline for the ratio
        // below.
        var plain = ClimbingPlume();
        Press(Key.Space);
        Assert.True(boost.IsBoostActive);
        var boosted = ClimbingPlume();
        // Checked again because a boost that ended midway would mix plain frames into the boosted
        // mean.
        Assert.True(boost.IsBoostActive);

        Assert.True(plain.Length > 1f, $"the plume is {plain.Length} long");
        Assert.True(boosted.Length > plain.Length * 1.6f, $"the boosted plume is {boosted.Length} long, the plain one {plain.Length}");
        // Sparks touch or nearly so (they are about half a unit across when born).
        Assert.True(plain.Gap < 0.5f && boosted.Gap < 0.5f, $"gaps of {plain.Gap} and {boosted.Gap} between the sparks");
    }

    [Fact]
    public void BoostTestScene_ShowsTheBoostedPlume()
    {
        // The scene name is static state read during start-up, so it is set before the scenes are
        // registered and booted.
        HorizonMiner.Content.GameContent.BootScene = "T_ABILITY_BOOST";
        HorizonMiner.Content.GameContent.RegisterScenes(World);
        Assert.True(HorizonMiner.Content.GameContent.Boot(World));
        SC_ShipAbilityBoost? boost = null;
        // No key is pressed here: the scene has to switch the boost on by itself within 300 steps.
        Assert.True(Host.StepUntil(() => (boost = Objects.FindObjectOfType<SC_ShipAbilityBoost>()) is { IsBoostActive: true }, 300, 0.02f));
        Step(50);
        // The boost may own several particle systems, inactive ones included; the one with the
        // most particles is taken as the plume.
        var plume = boost!.GetComponentsInChildren<ParticleSystem>(true).OrderByDescending(p => p.ParticleCount).FirstOrDefault();
        Assert.True(plume != null && plume.ParticleCount > 0, "the boost shows no plume");
        float length = 0f, gap = 0f;
        for (int frame = 0; frame < 25; frame++)
        {
            Step();
            var (l, g) = Plume(plume!, plume!.Transform.Position);
            length += l / 25;
            gap += g / 25;
        }
        Assert.True(length > 4f && gap < 0.5f, $"a plume {length} long with gaps of {gap}");
        // The plume trails downwards, so its far end is put at its mean length below the nozzle. A
        // view height of 0 is the bottom edge.
        Assert.True(Camera.Main!.WorldToViewportPoint(plume.Transform.Position - new Vector3(0f, length, 0f)).Y > 0f, "the plume runs off the bottom of the view");
    }

    [Theory]
    [InlineData("Shield")]
    [InlineData("GravShield")]
    public void Shields_WrapTheShip_InATranslucentLitEnergySurface(string name)
    {
        BootRun();
        var ability = FitAbility(name);
        Launch();
        Step(20);
        Press(Key.Space);
        Assert.True(ability.GetIsAbilityActive());
        Step();

        // The two shields keep their renderer in different members. Another shield added to the
        // test data needs its own case, or this throws.
        var renderer = ability switch
        {
            SC_ShipAbilityShield shield => shield.ShieldMeshRenderer!,
            SC_ShipAbilityGravShield field => field.MyMeshRenderer!,
            _ => throw new InvalidOperationException(name),
        };
        Assert.True(renderer.Enabled && renderer.GameObject.ActiveInHierarchy);
        var material = renderer.SharedMaterial!;
        Assert.Equal(ShaderKind.Lit, material.Shader);
        Assert.Equal(BlendMode.Alpha, material.Blend);
        // Bounds the opacity on both sides: too low and the shield is not seen, too high and it
        // hides the ship.
        Assert.InRange(material.Color.A, 0.1f, 0.7f);
        Assert.NotNull(material.MainTexture);
        Assert.True(material.TryGetFloat(Material.RimProperty, out var rim) && rim > 0f);

        var hull = Ship.MeshObject!.GetComponent<MeshRenderer>()!.WorldBounds;
        var bubble = renderer.WorldBounds;
        Assert.True(Vector3.Distance(bubble.Center, hull.Center) < 0.5f, $"the bubble sits at {bubble.Center}, the ship at {hull.Center}");
        // Width and height alone are compared, as depth does not show in this view.
        Assert.True(bubble.Size.X >= hull.Size.X && bubble.Size.Y >= hull.Size.Y, $"a bubble of {bubble.Size} round a ship of {hull.Size}");
        // Seen whole, round the ship, not a haze filling the screen.
        float left = MainCamera.WorldToViewportPoint(bubble.Center - new Vector3(bubble.Extents.X, 0f, 0f)).X;
        float right = MainCamera.WorldToViewportPoint(bubble.Center + new Vector3(bubble.Extents.X, 0f, 0f)).X;
        // The view runs from 0 to 1 across, so both edges of the bubble must lie strictly inside
        // it.
        Assert.True(left > 0f && right < 1f, $"the bubble spans the view from {left} to {right}");
    }
}
