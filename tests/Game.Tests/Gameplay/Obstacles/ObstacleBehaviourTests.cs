/*
 * Drives obstacles through damage, contact, kill volume, pause and highlighting, and reads the
 * outcome from the obstacle, from a recording controller or from a target that logs its hits. The
 * usual path is to adjust a copy of the definition, spawn from it, step until the camera has drawn
 * the obstacle, hit it, then assert at once or after more steps. Being drawn comes first because
 * an obstacle hit unseen vanishes without dropping anything. The messenger, the time scale and
 * other statics are shared across tests, so the class belongs to the collection that does not run
 * in parallel.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

[Collection("Game")]
public class ObstacleBehaviourTests : ObstacleFixture
{
    /// <summary>
    /// Makes a new controller on each call, so a test that checks drops must keep the instance it
    /// passed to Spawn; the others can pass a throwaway one.
    /// </summary>
    private DropRecorder Recorder() => new GameObject("Controller").AddComponent<DropRecorder>();

    /// <summary>Steps until the camera has drawn the obstacle once, so its death is shown.</summary>
    private void MakeSeen(SC_Obstacle obstacle) => Assert.True(Host.StepUntil(() => obstacle.ObstacleRenderer!.IsVisible, 10));

    /// <summary>
    /// Health and drops are written to a copy, so the definition passed in keeps its values. With
    /// no drops given, the list becomes empty and the obstacle can drop nothing.
    /// </summary>
    private static SC_SO_ObstacleData WithDrops(SC_SO_ObstacleData data, float health, params (EObstacle Kind, float Chance, bool Stop)[] drops)
    {
        // Created from the runtime type, so a derived definition keeps its own type and fields.
        var copy = (SC_SO_ObstacleData)Activator.CreateInstance(data.GetType())!;
        // GetFields without flags yields public fields only, and the copy is shallow: an object
        // held in a field is shared with the source until it is replaced, as ItemsToDrop is below.
        foreach (var f in data.GetType().GetFields()) f.SetValue(copy, f.GetValue(data));
        copy.Health = health;
        copy.ItemsToDrop = drops.Select(d => new SC_S_ObstacleDropItem { ObstacleToDrop = d.Kind, DropChance = d.Chance, IfSuccessfulDontDropOthers = d.Stop }).ToArray();
        return copy;
    }

    /// <summary>
    /// The boundary is inclusive: 10 damage on 10 health kills and leaves 0, while 9.99 leaves 0.01
    /// and the obstacle lives.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(9.99f, false)]
    public void Damage_KillsAtExactlyItsHealth(float amount, bool dies)
    {
        var data = WithDrops(Definition(EObstacle.Satellite), 10f);
        var obstacle = Spawn(EObstacle.Satellite, Vector3.Zero, Recorder(), data: data);
        MakeSeen(obstacle);
        obstacle.TakeDamage(amount, Vector3.Zero, "Missile");
        Assert.Equal(dies, obstacle.IsDying);
        Assert.Equal(dies ? 0f : 10f - amount, obstacle.Health, 4);
    }

    /// <summary>
    /// Columns are the first item's chance, its stop flag, the second item's chance and the
    /// expected drops. The second chance is 1 in the first three rows, so a missing gem can only
    /// mean that the walk stopped before it.
    /// </summary>
    public static TheoryData<float, bool, float, EObstacle[]> DropCases => new()
    {
        { 1f, true, 1f, new[] { EObstacle.FuelCanister } },                          // the first success stops the walk
        { 0f, true, 1f, new[] { EObstacle.Gem } },                                   // a failed roll never stops it
        { 1f, false, 1f, new[] { EObstacle.FuelCanister, EObstacle.Gem } },
        { 0f, false, 0f, Array.Empty<EObstacle>() },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void Drops_AreRolledInOrder_AndAFlaggedSuccessStopsTheRest(float chanceA, bool stopA, float chanceB, EObstacle[] expected)
    {
        var recorder = Recorder();
        var data = WithDrops(Definition(EObstacle.Satellite), 5f, (EObstacle.FuelCanister, chanceA, stopA), (EObstacle.Gem, chanceB, false));
        var obstacle = Spawn(EObstacle.Satellite, Vector3.Zero, recorder, data: data);
        MakeSeen(obstacle);
        // r = 0 passes a chance of 0, so the "never" rows need a draw above it: any other seed does.
        Rng.Reseed(7);
        // The reseed comes right before the hit, so draws made while spawning and stepping cannot
        // shift these rolls. The drops are read without another step, so they must be made inside
        // this call.
        obstacle.TakeDamage(100f, Vector3.Zero, "Missile");
        Assert.Equal(expected, recorder.Drops);
    }

    [Fact]
    public void SwallowedByTheBlackHole_DropsNothing_EvenWithACertainDrop()
    {
        var recorder = Recorder();
        var data = WithDrops(Definition(EObstacle.Satellite), 5f, (EObstacle.FuelCanister, 1f, false));
        var obstacle = Spawn(EObstacle.Satellite, Vector3.Zero, recorder, data: data);
        MakeSeen(obstacle);
        // The drop has a chance of 1 and the obstacle has been seen, so only the "BlackHole" tag
        // can be what holds the drop back.
        obstacle.TakeDamage(1_000_000f, Vector3.Zero, "BlackHole");
        Assert.True(obstacle.IsDying);
        Assert.Empty(recorder.Drops);
    }

    [Fact]
    public void KilledOffScreen_VanishesAtOnce_WithoutDrops_AndLeavesTheActiveList()
    {
        var recorder = Recorder();
        recorder.Init();
        var data = WithDrops(Definition(EObstacle.Satellite), 5f, (EObstacle.FuelCanister, 1f, false));
        var obstacle = Spawn(EObstacle.Satellite, new Vector3(0f, 0f, -60f), recorder, data: data);   // behind the camera
        // Put in the list by hand, so the last assertion has an entry whose removal it can prove.
        recorder.ActiveObstacles.Add(obstacle);
        // Plain steps instead of MakeSeen, which would fail here because the obstacle never comes
        // into view.
        Host.StepFrames(2);
        obstacle.TakeDamage(100f, Vector3.Zero, "Missile");
        Assert.False(obstacle.GameObject.ActiveSelf);
        Assert.Empty(recorder.Drops);
        // The object is switched off within the hit itself, but its removal from the list is only
        // checked after the controller has had frames to run.
        Host.StepFrames(3, 0.02f);
        Assert.Empty(recorder.ActiveObstacles);
    }

    /// <summary>
    /// With Some the object is switched off inside the damage call; with All it stays active for
    /// the explosion while its mesh is already hidden. The gem drops in both cases.
    /// </summary>
    [Theory]
    [InlineData(EParticleAmount.Some, false)]
    [InlineData(EParticleAmount.All, true)]
    public void Death_DropsInItsFrame_AndVanishesAtOnceWithoutTheExplosion(EParticleAmount particles, bool stillShowing)
    {
        var recorder = Recorder();
        var data = WithDrops(Definition(EObstacle.Satellite), 5f, (EObstacle.Gem, 1f, false));
        var obstacle = Spawn(EObstacle.Satellite, Vector3.Zero, recorder, data: data);
        obstacle.OnParticleSettingChanged(particles);
        MakeSeen(obstacle);
        obstacle.TakeDamage(100f, Vector3.Zero, "Missile");
        Assert.Equal(new[] { EObstacle.Gem }, recorder.Drops);
        Assert.Equal(stillShowing, obstacle.GameObject.ActiveSelf);
        Assert.False(obstacle.MeshObject!.ActiveSelf);
        if (stillShowing)
        {
            // The extra 0.1 s carries the run past the end of the explosion.
            Host.StepSeconds(obstacle.ParticleLifetime + 0.1f);
            Assert.False(obstacle.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A hit of 20 becomes 10 only when both conditions hold; the other two rows break one
    /// condition each and keep the full 20.
    /// </summary>
    [Theory]
    [InlineData(true, "Player", 10f)]
    [InlineData(true, "Obstacle", 20f)]
    [InlineData(false, "Player", 20f)]
    public void ContactDamage_IsHalvedForTheShip_DuringTheTutorialRun(bool inTutorial, string otherTag, float expected)
    {
        var data = Definition(EObstacle.DebrisSmall);
        data = WithDrops(data, 50f);
        // Safe to change here because data now refers to the copy, not the definition.
        data.DamageOnHit = 20f;
        var obstacle = Spawn(EObstacle.DebrisSmall, Vector3.Zero, Recorder(), inTutorial, data);
        var other = SlidingShip.Create(new Vector3(-3f, 0f, 0f), new Vector3(10f, 0f, 0f), otherTag);
        // 30 frames of 0.02 s make 0.6 s; at 10 units per second that is 6 units, enough to carry
        // the ship from x = -3 across the obstacle at the origin.
        Host.StepFrames(30, 0.02f);
        Assert.NotEmpty(other.Hits);
        Assert.Equal(expected, other.Hits[0].Amount);
        Assert.Equal("Obstacle", other.Hits[0].Tag);
        // One hit for the whole crossing: staying in contact must not deal the damage again.
        Assert.Single(other.Hits);
    }

    [Fact]
    public void DyingObstacle_DealsNoFurtherContactDamage()
    {
        var data = WithDrops(Definition(EObstacle.DebrisSmall), 5f);
        var obstacle = Spawn(EObstacle.DebrisSmall, Vector3.Zero, Recorder(), data: data);
        MakeSeen(obstacle);
        obstacle.TakeDamage(100f, Vector3.Zero, "Missile");
        // Created after the kill, so the whole crossing happens while the obstacle is already
        // dying.
        var other = SlidingShip.Create(new Vector3(-3f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Host.StepFrames(30, 0.02f);
        Assert.Empty(other.Hits);
    }

    [Fact]
    public void Pickup_TouchedByTheShip_GivesItsResourcesOnce_AndIgnoresTheShipsDamage()
    {
        var resources = new List<(EMiningResource, float)>();
        SC_U_Messenger<EMiningResource, float>.AddListener(SC_U_MessengerEvents.RESOURCE_PICKUP, (r, a) => resources.Add((r, a)));
        var gem = (SC_ObstaclePickup)Spawn(EObstacle.Gem, Vector3.Zero, Recorder());
        MakeSeen(gem);
        // The same amount kills the second gem below under the "Missile" tag, so it is the
        // "Player" tag that is ignored.
        gem.TakeDamage(100f, Vector3.Zero, "Player");
        Assert.False(gem.IsDying);

        var ship = SlidingShip.Create(new Vector3(-3f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Host.StepFrames(30, 0.02f);
        Assert.True(gem.IsDying);
        // Comparing the whole list also proves that the pickup was announced only once during the
        // crossing.
        Assert.Equal(new[] { (EMiningResource.Platinum, 10f) }, resources);
        Assert.True(gem.IsDying);
        Assert.Empty(ship.Hits);

        // Placed 6 units up, clear of the ship sliding along y = 0, so only the missile can kill
        // it.
        var other = (SC_ObstaclePickup)Spawn(EObstacle.Gem, new Vector3(0f, 6f, 0f), Recorder());
        MakeSeen(other);
        other.TakeDamage(100f, Vector3.Zero, "Missile");
        Assert.True(other.IsDying);
    }

    [Fact]
    public void KillVolume_KillsAnyObstacleThatEntersIt()
    {
        var obstacle = Spawn(EObstacle.AsteroidLarge, Vector3.Zero, Recorder());
        var kill = new GameObject("Kill");
        kill.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        var box = kill.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on the obstacle, so the two overlap from the start and a few physics steps are
        // enough to report the trigger.
        box.Size = new Vector3(10f, 10f, 10f);
        kill.AddComponent<SC_ObstacleZKill>();
        Host.StepFrames(3, 0.02f);
        Assert.Equal(0f, obstacle.Health);
    }

    [Fact]
    public void Asteroid_FliesStraightAtWhereTheShipWas_WhileSinking()
    {
        // A pull of 1 sinks the asteroid 1 unit per second, which is the 0.02 taken off the
        // expected height for one 0.02 s frame.
        BlackHole.Force = 1f;
        var data = (SC_SO_ObstacleAsteroidData)Definition(EObstacle.AsteroidSmall);
        var template = HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<GameObject>("templates/obstacles/AsteroidSmall").Result!;
        // Built by hand rather than through Spawn, so the test can choose the ship position given
        // to Initialise.
        var asteroid = (SC_ObstacleAsteroid)GameObject.Instantiate(template, new Vector3(0f, 30f, 0f), Quaternion.Identity, null).GetComponent<SC_Obstacle>()!;
        asteroid.LoadSync(SyncData(data));
        asteroid.Initialise(data, new Vector3(10f, 0f, 0f), Recorder(), BlackHole, false, false);
        // The aim point is the ship's position raised by YAimOffset. With an offset of 0 the
        // direction would be (10, -30, 0) normalised, about (0.316, -0.949, 0).
        var target = new Vector3(10f, asteroid.YAimOffset, 0f);
        Assert.Equal(Vector3.Normalize(target - new Vector3(0f, 30f, 0f)), asteroid.DirectonToPlayer);
        asteroid.UpdateFixed();
        Host.StepFrames(1, 0.02f);
        var expected = new Vector3(0f, 30f, 0f) + asteroid.DirectonToPlayer * asteroid.AppliedForce * 0.02f - new Vector3(0f, 0.02f, 0f);
        Assert.Equal(expected.X, asteroid.Transform.Position.X, 3);
        Assert.Equal(expected.Y, asteroid.Transform.Position.Y, 3);
    }

    // The beam in world space, from the shipped lazer debris: it starts at the lazer and ends where its ray
    // stops, at its full reach over nothing (rock: none) or at the face of a rock ahead (a unit box whose
    // centre is that far along the lazer's forward: the face is half a unit nearer).
    [Theory]
    [InlineData(null, 5f)]
    [InlineData(3f, 2.5f)]
    [InlineData(1.5f, 1f)]
    public void Lazer_BeamRunsFromTheLazerToWhereItsRayStops(float? rock, float length)
    {
        // Placed away from the origin, so a beam left in local coordinates would miss the expected
        // world points.
        var debris = (SC_Debris)Spawn(EObstacle.DebrisLargeLazer, new Vector3(4f, 20f, 0f), Recorder());
        var lazer = debris.ObstacleLazer!;
        var line = lazer.LazerLineRenderer!;
        Assert.Equal(5f, lazer.LazerDistance);
        var target = rock is float d ? HorizonMiner.Game.Tests.Gameplay.World.WorldTestKit.Target("Rock", lazer.Transform.Position + lazer.Transform.Forward * d) : null;
        lazer.Activate();
        // Called directly with no host step, so the debris cannot drift before the points are
        // compared. This one call must both place the beam and hit the rock.
        lazer.UpdateLazer(0.02f);

        var start = line.Transform.TransformPoint(line.GetPosition(0));
        var end = line.Transform.TransformPoint(line.GetPosition(1));
        Assert.True(Vector3.Distance(lazer.Transform.Position, start) < 1e-3f, $"starts at {start}, the lazer is at {lazer.Transform.Position}");
        var expected = lazer.Transform.Position + lazer.Transform.Forward * length;
        Assert.True(Vector3.Distance(expected, end) < 1e-3f, $"ends at {end}, its ray stops at {expected}");
        if (target != null) Assert.NotEmpty(target.Hits);
    }

    [Fact]
    public void Lazer_FreezesWhilePaused_AndGoesOffWithItsDebris()
    {
        var debris = (SC_Debris)Spawn(EObstacle.DebrisLargeLazer, Vector3.Zero, Recorder());
        var lazer = debris.ObstacleLazer!;
        Assert.True(lazer.IsInitialised);
        lazer.Activate();
        float phase = lazer.CurrentTime;
        HorizonMiner.Engine.Core.Time.TimeScale = 0f;
        try
        {
            Host.StepFrames(5);
            // The phase is compared exactly: with the time scale at 0 it must not advance at all.
            Assert.Equal(phase, lazer.CurrentTime);
        }
        finally { HorizonMiner.Engine.Core.Time.TimeScale = 1f; }
        debris.TakeDamage(1000f, Vector3.Zero, "BlackHole");
        // The lazer is checked only after the explosion has played out, when the debris itself is
        // switched off.
        Host.StepSeconds(debris.ParticleLifetime + 0.1f);
        Assert.False(lazer.IsInitialised);
        Assert.False(lazer.IsLazerActive);
    }

    [Fact]
    public void Highlight_MakesAFollowingCameraOnTheObstacle_AndItsDeathRemovesIt()
    {
        var highlighted = new List<GameObject>();
        SC_U_Messenger<GameObject>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_OBSTACLE, highlighted.Add);
        var manager = new GameObject("Manager").AddComponent<SC_ObstacleManager>();
        var debris = Spawn(EObstacle.DebrisSmall, Vector3.Zero, Recorder());
        manager.SetDimmerDataForObstacle(debris);
        // Read straight after the call, so the highlight message must be sent synchronously.
        Assert.Equal(new[] { debris.GameObject }, highlighted);
        var camera = debris.CameraObject!;
        Assert.Same(debris.Transform, camera.Transform.Parent);
        Host.StepFrames(3);
        Assert.Same(debris.Transform, camera.GetComponentInChildren<HorizonMiner.Engine.Cameras.VirtualCamera>(true)!.Follow);
        MakeSeen(debris);
        // With particles off there is no explosion to wait for, so a single step after the hit is
        // enough for the camera to be gone.
        debris.OnParticleSettingChanged(EParticleAmount.Off);
        debris.TakeDamage(1000f, Vector3.Zero, "Missile");
        Host.Step();
        Assert.False(camera.IsAlive());
    }

    [Fact]
    public void Highlight_WithoutACameraTemplate_OnlyLogsAnError()
    {
        // Registered before the call that logs it, so the expected error is already allowed when
        // it arrives.
        LogSink.AllowErrors("SC_Obstacle: Trying to activate a camera on an obstacle without a camera prefab defined");
        var satellite = Spawn(EObstacle.Satellite, Vector3.Zero, Recorder());
        satellite.ActivateCamera();
        Assert.Null(satellite.CameraObject);
        Assert.True(LogSink.Contains("SC_Obstacle: Trying to activate a camera on an obstacle without a camera prefab defined", LogLevel.Error));
    }
}
