using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// The voxel break-apart of a 3,000-voxel model (groups of 8): one frame of the explosion step (read the
/// particles, release the groups the wave reached, write them back) plus the particle simulation and the
/// frame's visibility pass, with the wave kept mid-model so every frame has groups to test.
/// </summary>
[MemoryDiagnoser]
public class RenderVoxelEffectBenchmark
{
    private HeadlessHost _host = null!;
    private SC_VoxelParticleSystem _effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();

        var data = new SC_SO_VoxelData { ID = "bench", MinSize = Vector3.Zero, MaxSize = new Vector3(19, 14, 9) };
        // 20 x 15 x 10 = 3,000 voxels in 2 x 2 x 2 groups.
        for (int gx = 0; gx < 10; gx++)
        for (int gy = 0; gy < 5; gy++)
        for (int gz = 0; gz < 8; gz++)
        {
            var group = new SC_S_VoxelDataGroup();
            for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
            for (int dz = 0; dz < 2; dz++)
            {
                int x = gx * 2 + dx, y = gy * 2 + dy, z = gz * 2 + dz;
                if (z >= 15) continue;
                group.DataItems.Add(new SC_S_VoxelData((byte)x, (byte)y, (byte)z, (byte)(1 + (x + y + z) % 8)));
            }
            if (group.DataItems.Count == 0) continue;
            data.VoxelDataGroups.Add(group);
            data.VoxelCount += group.DataItems.Count;
        }

        var go = new GameObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.MaxParticles = data.VoxelCount;
        ps.Emission.Enabled = false;
        ps.Renderer.RenderMode = ParticleRenderMode.Cube;
        _effect = go.AddComponent<SC_VoxelParticleSystem>();
        _effect.MyParticleSystem = ps;
        _effect.ParticleLifetime = 1e6f;
        _effect.ExplosionSpeed = 0.5f;
        for (int i = 0; i < 8; i++) _effect.Colours[i] = Color.White;
        go.SetActive(true);
        _effect.VoxelData = data;
        _effect.CreateParticleData(data);
        if (data.VoxelCount != 3000) throw new InvalidOperationException("expected 3,000 voxels, got " + data.VoxelCount);
        _effect.PlayExplosion(new Vector3(-1, -1, -1), true);
        _host.StepFrames(10);
    }

    [Benchmark]
    public void ExplosionFrame()
    {
        // Keep the wave front inside the model: half the groups released, half still waiting.
        if (_effect.CurrentTime > 0.6f)
        {
            _effect.CurrentTime = 0.3f;
            var groups = _effect.VoxelGroupUpdateDatas;
            for (int i = 0; i < groups.Count; i++) groups[i].HasHadVelocitiesSet = false;
        }
        _effect.NeedsUpdate = true;
        _host.Step(1f / 60f);
    }
}
