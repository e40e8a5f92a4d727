using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// One fixed physics step at the run's peak: 300 obstacle bodies sinking by kinematic moves (a few
/// spinning dynamic ones), the ship, the black hole and the mothership, with contacts and triggers.
/// Target: well under 1 ms and no allocations in steady state.
/// Measured (short job, on a 15-core machine shared by other builds): 449–522 us a step, 2–3 B (nothing) allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Rigidbody> _sinking = new();
    private Rigidbody _ship = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _physics = PhysicsWorld.Of(_host.World);
        var hole = GameObject.Create("blackhole", null);
        hole.Transform.Position = new Vector3(0, -20, 0);
        hole.AddComponent<SphereCollider>().Radius = 10f;
        var mother = GameObject.Create("mothership", null);
        mother.Transform.Position = new Vector3(0, 400, 0);
        mother.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 4);

        var ship = GameObject.Create("ship", null);
        ship.Transform.Position = new Vector3(0, 30, 0);
        _ship = ship.AddComponent<Rigidbody>();
        _ship.BodyType = RigidbodyType.Kinematic;
        ship.AddComponent<CapsuleCollider>().Direction = 0;
        var shield = GameObject.Create("shield", ship.Transform);
        var trigger = shield.AddComponent<SphereCollider>();
        trigger.Radius = 4f;
        trigger.IsTrigger = true;

        var rockModel = new HorizonMiner.Engine.Assets.VoxelModel("rock", 4, 4, 4, new[] { Color.White });
        for (int i = 0; i < rockModel.Indices.Length; i++) rockModel.Indices[i] = (byte)(i % 5 == 0 ? 0 : 1);
        // Spawn rows as the obstacle bands lay them out: 15 across, 20 rows, all sinking together.
        for (int i = 0; i < 300; i++)
        {
            var go = GameObject.Create("obstacle" + i, null);
            go.Transform.Position = new Vector3((i % 15) * 2.2f - 16f, 10 + (i / 15) * 3f, 0);
            var rb = go.AddComponent<Rigidbody>();
            // Spinning obstacles are dynamic bodies moved by MovePosition; the rest are kinematic.
            rb.BodyType = i % 3 == 0 ? RigidbodyType.Dynamic : RigidbodyType.Kinematic;
            if (i % 6 == 1)
            {
                var hull = go.AddComponent<ConvexHullCollider>();
                hull.Model = rockModel;
                hull.VoxelSize = 0.3f;   // 1.2 units across, as wide as the other obstacles
            }
            else if (i % 3 == 2) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>().Radius = 0.6f;
            if (rb.IsDynamic) rb.AddTorque(new Vector3(0.3f, 0.2f, 0.1f), ForceMode.Impulse);
            _sinking.Add(rb);
        }
        for (int i = 0; i < 100; i++) Step();
    }

    private void Step()
    {
        _t += 0.02f;
        _ship.MovePosition(new Vector3(MathF.Sin(_t) * 14f, 25 + MathF.Sin(_t * 0.3f) * 15f, 0));
        for (int i = 0; i < _sinking.Count; i++)
        {
            var rb = _sinking[i];
            var p = rb.Position;
            // Obstacles that sank past the bottom come back at the top, as the pools recycle them.
            if (p.Y < 0) rb.Position = new Vector3(p.X, p.Y + 60f, p.Z);
            else rb.MovePosition(p + new Vector3(0, -0.02f, 0));
        }
        _physics.OnFixedStep(0.02f);
    }

    [Benchmark]
    public void FixedStep300Bodies() => Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _physics.Dispose();
        _host.Dispose();
    }
}
