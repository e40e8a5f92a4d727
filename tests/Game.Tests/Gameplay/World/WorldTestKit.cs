/*
 * Builds small gameplay scenes in code, so that a test can state its numbers beside its
 * assertions. Data makes the stats for an ability and Ship makes the object that carries it;
 * Ability takes both, parents the new ability under the ship and initialises it. Target makes
 * boxes whose recorder keeps the hits for the test to read back.
 */
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>Records every hit it takes.</summary>
public sealed class DamageRecorder : Behaviour, SC_I_Damageable
{
    /// <summary>
    /// Hits stay in the order they were dealt, so a test can check the sequence as well as the sum.
    /// </summary>
    public readonly List<(float Amount, Vector3 Point, string Tag)> Hits = new();
    public float Total => Hits.Sum(h => h.Amount);
    public void TakeDamage(float amount, Vector3 point, string tag) => Hits.Add((amount, point, tag));
}

internal static class WorldTestKit
{
    /// <summary>
    /// The bands keep the order of the arguments; nothing here sorts them by start height.
    /// </summary>
    public static List<SC_S_LevelBand> Bands(params (float Start, float Force, float Fade)[] bands) =>
        bands.Select(b => new SC_S_LevelBand { StartHeight = b.Start, BlackholeForce = b.Force, BlackholeForceFade = b.Fade }).ToList();

    /// <summary>A static box that takes damage, on the given layer.</summary>
    public static DamageRecorder Target(string name, Vector3 position, int layer = 0, Vector3? size = null)
    {
        var go = GameObject.Create(name, null);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return go.AddComponent<DamageRecorder>();
    }

    /// <summary>A ship with a reactor holding the given energy; its missile points and lazer point are children.</summary>
    public static SC_ShipController Ship(float energy, float recharge = 0f, int missilePoints = 0)
    {
        var go = GameObject.Create("Ship", null);
        go.Tag = "Player";
        var reactor = go.AddComponent<SC_ShipReactor>();
        reactor.MaxEnergyAmount = energy;
        // The reactor starts full, and with the default recharge of 0 its rate adds nothing back,
        // which keeps energy sums exact.
        reactor.CurrentEnergyAmount = energy;
        reactor.RechargeRatePerSecond = recharge;
        var ship = go.AddComponent<SC_ShipController>();
        ship.Reactor = reactor;
        var points = new Transform[missilePoints];
        for (int i = 0; i < missilePoints; i++)
        {
            points[i] = GameObject.Create("MissilePoint" + i, go.Transform).Transform;
            // Point 0 sits at x = -1 and later ones at x = +1, so two points flank the ship while
            // a third would share the second's place.
            points[i].LocalPosition = new Vector3(i == 0 ? -1f : 1f, 0f, 0f);
        }
        ship.MissileSpawnPoints = points;
        return ship;
    }

    /// <summary>
    /// The setup callback runs after the component is added but before Init, so children or fields
    /// that Init reads must be made there. With a null ship the ability becomes a root object and
    /// Init receives null.
    /// </summary>
    public static T Ability<T>(SC_SO_Ability data, SC_ShipController? ship, Action<GameObject, T>? setup = null) where T : SC_ShipAbility, new()
    {
        var go = GameObject.Create(typeof(T).Name, ship?.Transform);
        var ability = go.AddComponent<T>();
        setup?.Invoke(go, ability);
        ability.Init(data, ship, null);
        return ability;
    }

    public static TData Data<TData>(float activation, float drain, params (EAbilityStat Stat, float Value)[] stats) where TData : SC_SO_Ability, new()
    {
        // The ID is the type's name, so two data objects of one type share an ID; set another
        // where a test must tell them apart.
        var d = new TData
        {
            ID = typeof(TData).Name,
            EnergyActivationStat = new SC_S_AbilityStat { Stat = EAbilityStat.EnergyActivationCost, StatValue = activation },
            EnergyDrainPerSecondStat = new SC_S_AbilityStat { Stat = EAbilityStat.EnergyCostPerSecond, StatValue = drain },
        };
        foreach (var (stat, value) in stats) d.AbilityStats.Add(new SC_S_AbilityStat { Stat = stat, StatValue = value });
        return d;
    }
}
