/*
 * Checks the particle system through its public surface: particles are written with SetParticles
 * or emitted, the host is stepped by a known time, and the survivors are read back or counted.
 * Make builds a configured system, with emission off unless asked so that counts depend on the
 * test's own particles, and Block supplies particles recognisable by position. Two tests also
 * measure that control calls and simulation allocate nothing once running.
 */
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Particles;

/// <summary>
/// Sharing this xUnit collection with ContactTests keeps the two classes from running in parallel
/// with each other, since both measure allocations.
/// </summary>
[Collection("Allocation")]
public class ParticleSystemTests : EngineTest
{

    /// <summary>
    /// The object is inactive while its settings are written, so the limit, PlayOnAwake and
    /// emission are in place before the system is first activated with them.
    /// </summary>
    private static ParticleSystem Make(int max = 100, bool emit = false, bool playOnAwake = false)
    {
        var go = GameObject.Create("PS", null);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = max;
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Emission.Enabled = emit;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Position.X equals the array index, which lets tests recognise a particle after others have
    /// been removed.
    /// </summary>
    private static Particle[] Block(int n, float life = 5f)
    {
        var arr = new Particle[n];
        for (int i = 0; i < n; i++)
            arr[i] = new Particle { Position = new Vector3(i, 0, 0), StartSize = 0.1f, StartLifetime = life, RemainingLifetime = life, StartColor = new Color32((byte)i, 0, 0) };
        return arr;
    }

    [Fact]
    public void SetThenGet_RoundTripsEveryField_AndSimulationMovesByVelocity()
    {
        var ps = Make();
        var arr = Block(10);
        arr[3].Velocity = new Vector3(0, 10, 0);
        ps.SetParticles(arr, 10);
        ps.Play();
        var back = new Particle[10];
        Assert.Equal(10, ps.GetParticles(back));
        Assert.Equal(arr, back);
        Host.Step(0.1f);
        // Particle 3 starts at (3, 0, 0) and moves 10 × 0.1 = 1 along Y; lifetime drops from 5 to
        // 4.9.
        ps.GetParticles(back);
        Assert.Equal(new Vector3(3, 1, 0), back[3].Position);
        Assert.Equal(4.9f, back[0].RemainingLifetime, 4);
    }

    [Fact]
    public void DeadParticles_LeaveAndTheOthersKeepTheirOrder()
    {
        var ps = Make();
        var arr = Block(5);
        // Particles 1 and 3 have less life left than the 0.1 s step, so both expire in it and
        // indices 0, 2 and 4 remain.
        arr[1].RemainingLifetime = 0.05f;
        arr[3].RemainingLifetime = 0.05f;
        ps.SetParticles(arr);
        ps.Play();
        Host.Step(0.1f);
        var back = new Particle[5];
        Assert.Equal(3, ps.GetParticles(back));
        Assert.Equal(new[] { 0f, 2f, 4f }, back.Take(3).Select(p => p.Position.X));
    }

    [Fact]
    public void SetParticles_BeyondMaxParticles_KeepsTheFirstAndWarns()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var ps = Make(max: 4);
            ps.SetParticles(Block(6));
            Assert.Equal(4, ps.ParticleCount);
            Assert.Contains(sink.Entries, e => e.Message.Contains("at most 4"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Emission_RateAndBursts_EmitTheRightCounts()
    {
        var ps = Make(max: 1000, emit: true);
        ps.Emission.RateOverTime = 20f;
        ps.Emission.Bursts.Add(new ParticleBurst(0.5f, 7));
        ps.Main.StartLifetime = 100f;
        ps.Main.Duration = 10f;
        ps.Play();
        Host.StepFrames(25, 0.02f);   // 0.5 s
        // 20 per second over 0.5 s gives 10, and the burst timed at 0.5 s must be included by the
        // last frame. The 100 s lifetime prevents deaths from lowering the count.
        Assert.Equal(10 + 7, ps.ParticleCount);
    }

    [Fact]
    public void Stop_WithClear_EmptiesAtOnce_WhileAPlainStopLetsParticlesLive()
    {
        var ps = Make();
        ps.SetParticles(Block(3));
        ps.Play();
        ps.Stop();
        Assert.Equal(3, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Host.Step(0.1f);
        Assert.Equal(3, ps.ParticleCount);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void VelocityOverLifetime_AddsItsConstantSpeed()
    {
        var ps = Make();
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Z = -4f;
        ps.SetParticles(Block(1));
        ps.Play();
        // 0.25 s at -4 units per second moves the particle from 0 to -1.
        Host.Step(0.5f / 2);
        var back = new Particle[1];
        ps.GetParticles(back);
        Assert.Equal(-1f, back[0].Position.Z, 4);
    }

    [Fact]
    public void PlayStopAndClear_ReachEveryChildSystem_WithoutAllocating()
    {
        var parent = Make(emit: true);
        var child = Make(emit: true);
        child.Transform.SetParent(parent.Transform);
        var grandchild = Make(emit: true);
        grandchild.Transform.SetParent(child.Transform);
        // The grandchild is inactive here, yet Play and Stop on the root must still reach it.
        grandchild.GameObject.SetActive(false);
        parent.Play();
        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(child.IsPlaying);
        Assert.False(grandchild.IsPlaying);
        // An effect's systems are played and stopped with their children every time it runs.
        Assert.Equal(0, Allocations.Measure(() =>
        {
            parent.Play();
            parent.Stop();
            parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            parent.Clear();
        }, 10));
    }

    [Fact]
    public void SteadyStateSimulation_AllocatesNothing()
    {
        var ps = Make(max: 3000, emit: true);
        ps.Emission.RateOverTime = 500f;
        ps.Main.StartLifetime = 1f;
        ps.Play();
        // Warms up for 2.4 s, past the 1 s lifetime, so births and deaths are balanced at roughly
        // 500 live particles, well below the 3000 limit, before measuring starts.
        Host.StepFrames(120, 0.02f);
        Assert.Equal(0, Allocations.Measure(() => ps.Simulate(0.02f), 60));
    }

}
