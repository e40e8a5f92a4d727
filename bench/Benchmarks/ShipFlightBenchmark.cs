/*
 * Times a fixed-size step of a headless world holding one ship built by hand. Setup assembles
 * body, thrusters, engine, reactor and controller, sets their ready flags directly, then presses a
 * pointer that stays down, so each measured step continues the same flight. Pull takes the black
 * hole's place, and Setup ends by checking that the engine runs.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// One frame of the run's ship in flight, steered by a held touch: controller keys, the engine's physics
/// step (touch test, thrust, fuel, pull, tilt, thruster speeds) with two thruster plumes, the reactor
/// recharging and the kinematic body's move. Must not allocate in steady state.
/// </summary>
[MemoryDiagnoser]
public class ShipFlightBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Pull : SC_I_RunBlackHole
    {
        public IEnumerator Load() { yield break; }
        public void Init(SC_SO_LevelData level, Transform shipTransform) { }
        public void ClearInitialised() { }
        /// <summary>
        /// The same pull at every height, so this part of the load does not change as the ship
        /// moves.
        /// </summary>
        public float GetForceForHeight(float height) => 2f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var go = new GameObject("Ship") { Tag = "Player" };
        var body = go.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        go.AddComponent<CapsuleCollider>();

        var thruster = GameObject.CreateTemplate("Thruster");
        var ps = thruster.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Emission.RateOverTime = 90f;
        ps.VelocityOverLifetime.Enabled = true;

        var engine = go.AddComponent<SC_ShipEngine>();
        engine.MyRigidbody = body;
        // Two points parented to the ship give the two plumes, which need to follow it.
        engine.ThrusterPoints = new[] { GameObject.Create("T0", go.Transform).Transform, GameObject.Create("T1", go.Transform).Transform };
        engine.ThrusterPrefab = thruster;
        engine.MaxVerticalSpeed = 10f;
        engine.MaxHorizontalSpeed = 10f;
        engine.VerticalAccleration = 0.6f;
        engine.HorizontalAccleration = 0.7f;
        // Fuel starts full and so large that, used at a rate of 1, it does not run out during the
        // benchmark.
        engine.FuelMax = engine.CurrentFuel = 1e9f;
        engine.FuelUseRate = 1f;
        engine.MaxRollAmount = 25f;
        engine.MaxYawAmount = 15f;
        engine.Blackhole = new Pull();
        engine.IsFlying = true;
        engine.IsInitialised = true;

        var reactor = go.AddComponent<SC_ShipReactor>();
        reactor.MaxEnergyAmount = 1e9f;
        reactor.RechargeRatePerSecond = 1f;
        reactor.IsInitialised = true;

        var ship = go.AddComponent<SC_ShipController>();
        ship.Engine = engine;
        ship.Reactor = reactor;
        ship.IsInitialised = true;

        _host.World.GetSystem<InputState>()!.SetPointer(0, Screen.Width * 0.7f, Screen.Height * 0.5f, true);
        // 120 steps of 0.02 s fly 2.4 s of game time, so start-up work is over before measuring.
        _host.StepFrames(120, 0.02f);
        // Fails the setup rather than let the benchmark time a ship that is not thrusting.
        if (!engine.IsEngineActive) throw new InvalidOperationException("the engine should be running");
    }

    [Benchmark]
    public void FlyOneFrame() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
