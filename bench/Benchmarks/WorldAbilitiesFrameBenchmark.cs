/*
 * Keeps several abilities working side by side in one headless world, placed apart: the lazer and
 * its rock near the origin, the gravity field at x = 20, the launcher and its wall at x = -20.
 * Setup builds each ability's data, calls Init and then Activate, and lets the scene run until it
 * is busy. OneFrame then steps the world and mines the asteroid directly. Layer 8 marks what the
 * lazer and the missiles may hit.
 */
using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// One frame of the world's per-frame work with every ability busy at once: an auto-aiming lazer burning a
/// rock, a gravity field pushing twelve obstacles, a missile launcher firing from its pool into a wall, a
/// launched asteroid sinking under the black hole's banded pull, and the miner's yield. Must not allocate
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class WorldAbilitiesFrameBenchmark
{
    private HeadlessHost _host = null!;
    private SC_MiningAsteroid _asteroid = null!;

    /// <summary>
    /// Only adds up the damage it takes, so the rock and the wall outlast the run; Setup reads the
    /// rock's total to prove that the lazer hits.
    /// </summary>
    private sealed class Target : Behaviour, SC_I_Damageable
    {
        public float Taken;
        public void TakeDamage(float amount, Vector3 point, string tag) => Taken += amount;
    }

    /// <summary>
    /// Builds ability data from (stat, value) pairs, with the type's name as its ID.
    /// </summary>
    private static T Data<T>(params (EAbilityStat Stat, float Value)[] stats) where T : SC_SO_Ability, new()
    {
        var d = new T { ID = typeof(T).Name };
        foreach (var (stat, value) in stats) d.AbilityStats.Add(new SC_S_AbilityStat { Stat = stat, StatValue = value });
        return d;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Turns an object's forward axis to world up (+Y), the direction in which the rock and the
        // wall lie.
        var up = MathUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ);

        var rock = new GameObject("Rock") { Layer = 8 };
        // Seen from the lazer at the origin, the rock is about 6 units away and atan(0.5 / 6), or
        // 4.8 degrees, off straight up: within the lazer's distance of 14 and its 30 aim degrees.
        rock.Transform.Position = new Vector3(0.5f, 6f, 0f);
        rock.AddComponent<SphereCollider>().Radius = 0.8f;
        rock.AddComponent<Target>();

        var lazerHolder = new GameObject("LazerHolder");
        lazerHolder.Transform.Rotation = up;
        var lazerData = Data<SC_SO_AbilityLazer>((EAbilityStat.LazerDistance, 14f), (EAbilityStat.LazerDamagePerSecond, 40f), (EAbilityStat.LazerAimDegrees, 30f));
        lazerData.LayersToCollideWith = 1 << 8;
        lazerData.IsAutoAiming = true;
        var lazerObject = GameObject.Create("Lazer", lazerHolder.Transform);
        var lazer = lazerObject.AddComponent<SC_ShipAbilityLazer>();
        lazer.LazerLineRenderer = GameObject.Create("Beam", lazerObject.Transform).AddComponent<LineRenderer>();
        lazer.Init(lazerData, null, null);
        lazer.Activate(true);

        var fieldObject = new GameObject("Field");
        fieldObject.Transform.Position = new Vector3(20f, 0f, 0f);
        fieldObject.AddComponent<SphereCollider>().IsTrigger = true;
        fieldObject.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        var field = fieldObject.AddComponent<SC_ShipAbilityGravShield>();
        var fieldData = Data<SC_SO_AbilityGravShield>((EAbilityStat.GravShieldScale, 6f), (EAbilityStat.GravShieldForce, 0.5f));
        fieldData.ShieldAudioEvent = "event:/SFX/GravShield";
        field.Init(fieldData, null, null);
        field.Activate(true);
        for (int i = 0; i < 12; i++)
        {
            var o = new GameObject("Obstacle" + i) { Tag = "Obstacle" };
            // The angle is i radians, so the twelve obstacles go round the 1.5 circle about one
            // and three quarter times without two of them coinciding.
            o.Transform.Position = new Vector3(20f + MathF.Cos(i) * 1.5f, MathF.Sin(i) * 1.5f, 0f);
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            o.AddComponent<Rigidbody>().Drag = 5f;
        }

        var missileTemplate = GameObject.CreateTemplate("Missile");
        // Layer 9 is outside the 1 << 8 mask given to the launcher below, so missiles are not
        // among their own targets.
        missileTemplate.Layer = 9;
        var missileBody = missileTemplate.AddComponent<Rigidbody>();
        missileTemplate.AddComponent<SphereCollider>().Radius = 0.15f;
        missileTemplate.AddComponent<SC_Missile>().MyRigidBody = missileBody;
        var launcherObject = new GameObject("Launcher");
        launcherObject.Transform.Position = new Vector3(-20f, 0f, 0f);
        launcherObject.Transform.Rotation = up;
        var launcher = launcherObject.AddComponent<SC_ShipAbilityMissiles>();
        launcher.MissilePrefab = missileTemplate;
        // One shot per 0.25 s and a life of 2 s bound the missiles in flight to about 8, so the
        // pool can settle.
        var missileData = Data<SC_SO_AbilityMissiles>((EAbilityStat.MissileCooldown, 0.25f), (EAbilityStat.MissileDamage, 10f));
        missileData.TimeTillDeath = 2f;
        missileData.MissileAccleration = 30f;
        missileData.LayersToCollideWith = 1 << 8;
        launcher.Init(missileData, null, null);
        launcher.Activate(true);
        var wall = new GameObject("Wall") { Layer = 8 };
        wall.Transform.Position = new Vector3(-20f, 8f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        wall.AddComponent<Target>();

        var hole = new GameObject("BlackHole").AddComponent<SC_BlackHole>();
        var bands = new List<SC_S_LevelBand>();
        // Bands start at 0, 100, 200 and 300 with forces 2, 1.7, 1.4 and 1.1, so the pull weakens
        // with height.
        for (int i = 0; i < 4; i++) bands.Add(new SC_S_LevelBand { StartHeight = i * 100f, BlackholeForce = 2f - i * 0.3f, BlackholeForceFade = 20f });
        hole.Init(new SC_SO_LevelData { ID = "bench", LevelBands = bands }, new GameObject("Ship").Transform);
        var asteroidData = new SC_SO_MiningAsteroidData { ID = "bench" };
        var round = new SC_S_MiningResourceRound();
        round.MiningResourceRoundData.Add(new SC_S_MiningResourceOnAsteroid { ResourceType = EMiningResource.Iron, PercentAvailability = 0.7f });
        round.MiningResourceRoundData.Add(new SC_S_MiningResourceOnAsteroid { ResourceType = EMiningResource.Nickel, PercentAvailability = 0.3f });
        asteroidData.AsteroidResources.Add(round);
        _asteroid = new GameObject("Asteroid").AddComponent<SC_MiningAsteroid>();
        _asteroid.MiningAsteroidData = asteroidData;
        _asteroid.Initialise(null, hole, 0);
        _asteroid.SetPosition(new Vector3(0f, 1e9f, 0f));
        _asteroid.SetLaunched();

        // 300 steps of 0.02 s make 6 s, three times a missile's life, which leaves time for
        // missiles to be reused before measuring.
        _host.StepFrames(300, 0.02f);
        if (!lazer.IsLazerActive || rock.GetComponent<Target>()!.Taken <= 0f) throw new InvalidOperationException("the lazer should be burning the rock");
    }

    [Benchmark]
    public float OneFrame()
    {
        _host.Step(0.02f);
        // Returning an amount keeps the mining result in use, so the call cannot be optimised
        // away.
        return _asteroid.MineResources(0.1f)[0].Amount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
