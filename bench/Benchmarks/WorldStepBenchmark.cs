/*
 * Fills a headless world with a grid of objects and times one step of it. The three nested
 * behaviours override Update, both FixedUpdate and LateUpdate, or nothing, so the step meets
 * components with different callbacks.
 */
using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Benchmarks;

/// <summary>An idle scene of 1,000 objects with components must step without allocating.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmark
{
    private HeadlessHost _host = null!;

    public sealed class Spinner : Behaviour
    {
        public float Speed = 10f;
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(Speed * Time.DeltaTime * 0.01f, 0, 0);
    }

    /// <summary>
    /// Counts up per fixed step and down per frame, so Count holds the difference between the two.
    /// </summary>
    public sealed class Ticker : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
        protected override void LateUpdate() => Count--;
    }

    public sealed class Idle : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("obj" + i);
            // Ten columns: i = 237 lands at (7, 23), as i / 10 is an integer division.
            go.Transform.Position = new Vector3(i % 10, i / 10, 0);
            go.AddComponent<Spinner>();
            if (i % 3 == 0) go.AddComponent<Ticker>();
            go.AddComponent<Idle>();
        }
        _host.StepFrames(10);
    }

    [Benchmark]
    public void StepFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
