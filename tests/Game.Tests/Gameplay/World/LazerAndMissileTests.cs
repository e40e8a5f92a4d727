/*
 * Checks the lazer's damage, reach, layers and aiming, then the missile ability's pool and firing,
 * and last the flight and explosion of single missiles. Lazer and LaunchMissileAt both turn
 * forward to world up, so targets are placed at heights along Y. The lazer and single-missile
 * tests run without a ship or energy, while the ability tests use a ship whose reactor limits the
 * shots. Targets record the hits they receive, which the assertions read after Host has stepped.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;
using static HorizonMiner.Game.Tests.Gameplay.World.WorldTestKit;

namespace HorizonMiner.Game.Tests.Gameplay.World;

[Collection("Game")]
public class LazerAndMissileTests : GameFixture
{
    /// <summary>
    /// This is a layer index: objects take it as it is, while the data needs a mask with that bit
    /// set, hence 1 &lt;&lt; TargetLayer where layers to hit are given.
    /// </summary>
    private const int TargetLayer = 8;

    // A test lazer pointing up from the origin (its forward turned to world up).
    private SC_ShipAbilityLazer Lazer(float distance, float dps, bool autoAim = false, float aim = 0f)
    {
        var holder = GameObject.Create("Holder", null);
        // The beam runs along its local Z, which this turns to world Y, so the Z of the line's
        // second point reads as height above the origin.
        holder.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var data = Data<SC_SO_AbilityLazer>(0f, 0f, (EAbilityStat.LazerDistance, distance), (EAbilityStat.LazerDamagePerSecond, dps), (EAbilityStat.LazerAimDegrees, aim));
        data.LayersToCollideWith = 1 << TargetLayer;
        data.IsAutoAiming = autoAim;
        var go = GameObject.Create("Lazer", holder.Transform);
        var lazer = go.AddComponent<SC_ShipAbilityLazer>();
        lazer.LazerLineRenderer = GameObject.Create("Beam", go.Transform).AddComponent<LineRenderer>();
        lazer.Init(data, null, null);
        return lazer;
    }

    [Fact]
    public void Lazer_DealsItsDamagePerSecond_OverOneSecondOfContact()
    {
        var target = Target("Rock", new Vector3(0f, 5f, 0f), TargetLayer);
        var lazer = Lazer(distance: 10f, dps: 12f);
        lazer.Activate(true);
        // The damage is spread over the frames of contact and must add up to 12 × 1 s = 12, which
        // is why the total is compared with a tolerance and not a single hit.
        Host.StepSeconds(1f);
        Assert.Equal(12f, target.Total, 1);
        Assert.All(target.Hits, h => Assert.Equal(lazer.Tag, h.Tag));
        Assert.Equal(4.5f, lazer.LazerLineRenderer!.GetPosition(1).Z, 1);   // the beam ends at the rock's face
    }

    [Fact]
    public void Lazer_MissesWhatIsBeyondItsReach_OrOffItsLayers()
    {
        var far = Target("Far", new Vector3(0f, 15f, 0f), TargetLayer);
        // This one is well within the reach of 10 but on layer 0, outside the mask. The beam must
        // pass through it and keep its full length of 10.
        var otherLayer = Target("Other", new Vector3(0f, 3f, 0f), 0);
        var lazer = Lazer(distance: 10f, dps: 12f);
        lazer.Activate(true);
        Host.StepFrames(10);
        Assert.Empty(far.Hits);
        Assert.Empty(otherLayer.Hits);
        Assert.Equal(10f, lazer.LazerLineRenderer!.GetPosition(1).Z, 3);
    }

    /// <summary>
    /// The angle is measured from the axis, not across the whole opening: 11 degrees off passes a
    /// limit of 20. The point (3, 5) is about 5.8 away and so within reach, which leaves its angle
    /// as the reason it fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 10f, 20f, true)]
    [InlineData(1f, 5f, 10f, 20f, true)]     // about 11 degrees off
    [InlineData(3f, 5f, 10f, 20f, false)]    // about 31 degrees off
    [InlineData(0f, 10f, 10f, 20f, false)]   // at the full distance
    [InlineData(0f, -5f, 10f, 20f, false)]   // below
    public void AimCone_IsAroundWorldUp_ShorterThanTheReach(float x, float y, float distance, float degrees, bool inside) =>
        Assert.Equal(inside, SC_ShipAbilityLazer.IsInsideCone(Vector3.Zero, new Vector3(x, y, 0f), distance, degrees));

    [Fact]
    public void AutoAim_TurnsToTheNearestTargetInTheCone_AndKeepsItsAxisWithoutOne()
    {
        var lazer = Lazer(distance: 10f, dps: 1f, autoAim: true, aim: 30f);
        Host.Step();
        // With nothing in the cone the answer is the zero vector, which here stands for no target.
        Assert.Equal(Vector3.Zero, lazer.FindTargetPosition());

        // This target is about 4.1 away and 14 degrees off, and it wins over the one straight
        // ahead at 8: distance decides, not alignment. The third is nearer still, at about 3.2,
        // but some 72 degrees off and so outside the cone of 30.
        Target("Near", new Vector3(1f, 4f, 0f), TargetLayer);
        Target("Farther", new Vector3(0f, 8f, 0f), TargetLayer);
        Target("Outside", new Vector3(-3f, 1f, 0f), TargetLayer);
        Host.Step();
        Assert.Equal(new Vector3(1f, 4f, 0f), lazer.FindTargetPosition());
    }

    /// <summary>
    /// The size is lifetime divided by cooldown, rounded down: 3 / 0.5 = 6 and 3.5 / 1 gives 3. For
    /// 3 / 5 that would be 0, so it is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, 6)]
    [InlineData(5f, 3f, 1)]
    [InlineData(1f, 3.5f, 3)]
    public void MissilePool_HoldsOneLifetimeOfMissiles_AtLeastOne(float cooldown, float lifetime, int size) =>
        Assert.Equal(size, SC_ShipAbilityMissiles.PoolSize(lifetime, cooldown));

    private static GameObject MissileTemplate()
    {
        var t = GameObject.CreateTemplate("Missile");
        var body = t.AddComponent<Rigidbody>();
        t.AddComponent<SphereCollider>().Radius = 0.2f;
        var missile = t.AddComponent<SC_Missile>();
        missile.MyRigidBody = body;
        return t;
    }

    private static SC_SO_AbilityMissiles MissileData(float cooldown, float lifetime, float accel = 0f)
    {
        // The first cost of 1 is the price of each missile, so a reactor holding 3 pays for three
        // shots. The drain is 0.
        var d = Data<SC_SO_AbilityMissiles>(1f, 0f, (EAbilityStat.MissileCooldown, cooldown), (EAbilityStat.MissileDamage, 10f));
        d.TimeTillDeath = lifetime;
        d.MissileAccleration = accel;
        d.LayersToCollideWith = 1 << TargetLayer;
        return d;
    }

    [Fact]
    public void Missiles_LeaveAlternatelyFromTheSpawnPoints_OnePaidPerCooldown()
    {
        var ship = Ship(energy: 3f, missilePoints: 2);
        var ability = Ability<SC_ShipAbilityMissiles>(MissileData(cooldown: 0.5f, lifetime: 3f), ship, (_, m) => m.MissilePrefab = MissileTemplate());
        Assert.Equal(6, ability.MissileObjectPool!.Pool.Count);

        var fired = new List<float>();
        ability.Activate(false);
        for (int frame = 0; frame < 150; frame++)
        {
            Host.Step();
            foreach (var go in ability.MissileObjectPool.Pool)
            {
                var m = go.GetComponent<SC_Missile>()!;
                // A missile's life timer is still 0 only in the frame it is launched, so this
                // lists each launch once, by the X of its spawn point.
                if (go.ActiveSelf && m.CurrentTimeTillDeath == 0f && m.IsInitialised) fired.Add(go.Transform.Position.X);
            }
        }
        Assert.Equal(new[] { -1f, 1f, -1f }, fired);   // three paid missiles, then the reactor is empty
        Assert.Equal(0f, ship.Reactor!.CurrentEnergyAmount);
    }

    [Fact]
    public void NoSpawnPoints_LogsTheError_AndFiresNothing()
    {
        LogSink.AllowErrors("SC_ShipAbilityMissile: Need to have at least 1 missile spawn point setup");
        var ship = Ship(energy: 3f, missilePoints: 0);
        var ability = Ability<SC_ShipAbilityMissiles>(MissileData(0.5f, 3f), ship, (_, m) => m.MissilePrefab = MissileTemplate());
        // Fire is called directly, so neither the activation cost nor the cooldown can be the
        // reason that nothing leaves the pool.
        ability.Fire();
        Assert.Contains(SC_ShipAbilityMissiles.NoSpawnPoints, LogSink.Messages(LogLevel.Error));
        Assert.All(ability.MissileObjectPool!.Pool, go => Assert.False(go.ActiveSelf));
    }

    private SC_Missile LaunchMissileAt(Vector3 from, float accel)
    {
        var spawn = GameObject.Create("Spawn", null).Transform;
        spawn.Position = from;
        spawn.Rotation = MathUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var missile = GameObject.Instantiate(MissileTemplate()).GetComponent<SC_Missile>()!;
        // The missile is started without an ability or pool: 10 is its damage, and the data
        // supplies its life of 5 seconds and its acceleration.
        missile.Init(spawn, 10f, MissileData(1f, 5f, accel), 1 << TargetLayer, false);
        return missile;
    }

    [Fact]
    public void Missile_HittingATargetInsideTheBlast_DamagesItTwice_AndNeighboursOnce()
    {
        var target = Target("Rock", new Vector3(0f, 3f, 0f), TargetLayer);
        // The near face is at x = 1.1, clear of a missile of radius 0.2 flying up x = 0, so only
        // the blast can reach it. It is on layer 0, which shows that the blast also hurts bodies
        // outside the target layers.
        var neighbour = Target("Neighbour", new Vector3(1.2f, 3f, 0f), 0, new Vector3(0.2f, 0.2f, 0.2f));
        var far = Target("Far", new Vector3(8f, 3f, 0f), TargetLayer);
        var missile = LaunchMissileAt(new Vector3(0f, 0f, 0f), accel: 40f);
        Host.StepUntil(() => missile.HasExploded, 300);

        Assert.True(missile.HasExploded);
        // The direct hit deals 10 and the blast another 10, as the struck target is inside its own
        // explosion.
        Assert.Equal(20f, target.Total);
        Assert.Equal(10f, neighbour.Total);
        Assert.Empty(far.Hits);
        Assert.False(missile.GameObject.ActiveSelf);   // off screen headless: back to the pool at once
    }

    [Fact]
    public void Missile_PassesThroughBodiesOutsideItsTargetLayers()
    {
        // The wall lies across the flight path but on layer 0, so meeting it must neither set the
        // missile off nor hurt the wall.
        var wall = Target("Wall", new Vector3(0f, 2f, 0f), 0, new Vector3(3f, 0.3f, 3f));
        var missile = LaunchMissileAt(Vector3.Zero, accel: 40f);
        Host.StepSeconds(0.8f);
        Assert.False(missile.HasExploded);
        Assert.Empty(wall.Hits);
    }

    [Fact]
    public void Missile_ExplodesAtTheEndOfItsLife()
    {
        var missile = LaunchMissileAt(Vector3.Zero, accel: 0f);
        // Without acceleration or targets, only the life of 5 seconds can end it: at 4.9 s it is
        // intact and by 5.2 s it has exploded. The margins on both sides absorb the frame length.
        Host.StepSeconds(4.9f);
        Assert.False(missile.HasExploded);
        Host.StepSeconds(0.3f);
        Assert.True(missile.HasExploded);
    }
}
