using System.Collections;
using BenchmarkDotNet.Attributes;
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// One frame of a climb through the hardest level's obstacles at their peak count: the spawn row and kill
/// volume follow a ship climbing at 15 units a second, the spawners fill free points and move every
/// obstacle (sinking, aimed asteroids, lazers), contacts damage and kill them, the kill volume recycles
/// what falls behind, and the camera's visibility pass decides which deaths are shown. The physics step
/// of all those bodies is included. Must not allocate in steady state.
/// Short job: about 55 us a frame with 20 to 30 obstacles in play. <see cref="ObstacleDeath"/> is one
/// whole shown death within the climb (it made a routine and its body, about 170 bytes, before the
/// death ended in the obstacle's own late update).
/// </summary>
[MemoryDiagnoser]
public class ObstacleFrameBenchmark
{
    private HeadlessHost _host = null!;
    private Transform _ship = null!;
    private Transform _camera = null!;
    private SC_ObstacleManager _manager = null!;

    private sealed class Pull : SC_I_RunBlackHole
    {
        public IEnumerator Load() { yield break; }
        public void Init(SC_SO_LevelData level, Transform shipTransform) { }
        public void ClearInitialised() { }
        public float GetForceForHeight(float height) => 1.5f;
    }

    /// <summary>Obstacles made per kind at load.</summary>
    public const int PoolSize = 24;

    public int ObstacleCount => _manager.RandomController!.ActiveObstacles.Count + _manager.PatternController!.ActiveObstacles.Count;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.MakeCurrent();
        SC_GameSaveFile.Instance.SetDefaultValues();
        ObstacleTemplates.Register(_host.World);
        new GameObject("Assets").AddComponent<SC_AssetManager>();
        var profile = new GameObject("Profile").AddComponent<SC_AppInstance>();
        foreach (var kind in ObstacleTemplates.Kinds)
            profile.Obstacles.Add((SC_SO_ObstacleData)AssetLoader.Current.LoadNow<SC_SO_Data>(ObstacleTemplates.DataPrefix + kind).Result!);
        var level = (SC_SO_LevelData)AssetLoader.Current.LoadNow<SC_SO_Data>("data/levels/Level_Hard_03").Result!;
        // Every pool made as large as the climb ever needs it (the largest, small asteroids, peaks at 20 in
        // play): a pool grows by a whole new obstacle when all of its own are out, now and then long after
        // the climb below, and that is the pool filling up, not the frame.
        level.InitialPoolSizePerObstacle = PoolSize;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        _camera = cam.Transform;
        _ship = new GameObject("Ship") { Tag = "Player" }.Transform;
        _ship.Position = new Vector3(0f, level.ShipSpawnHeight, 0f);

        _manager = ObstacleManagerBuilder.Build(new GameObject("ObstacleManager"));
        var load = _manager.Load(level, new Pull());
        bool done = false;
        _host.World.StartRoutine(Wrap(load, () => done = true));
        if (!_host.StepUntil(() => done, 600, 0.02f)) throw new InvalidOperationException("obstacles did not load");
        _manager.ShipTransform = _ship;
        _manager.IsInitialised = true;
        _manager.RandomController!.Init();
        _manager.PatternController!.Init();
        _manager.SetFlyingState();
        // Climb until the obstacles in play have reached the level's peak.
        int peak = 0;
        for (int i = 0; i < 1500; i++) { Frame(); peak = Math.Max(peak, ObstacleCount); }
        Console.WriteLine("// obstacles in play: " + ObstacleCount + ", peak during the climb: " + peak);
    }

    private static IEnumerator Wrap(IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    [Benchmark]
    public void Frame()
    {
        var p = _ship.Position;
        p.Y += 15f * 0.02f;
        _ship.Position = p;
        _camera.Position = new Vector3(p.X, p.Y + 2.5f, -15f);
        _host.Step(0.02f);
    }

    /// <summary>
    /// The climb's frames until an obstacle is in view, that one swallowed by the black hole (no drops, so no
    /// pool grows), and the frames until its explosion has played and it is back in its pool. Must not
    /// allocate.
    /// </summary>
    [Benchmark]
    public void ObstacleDeath()
    {
        SC_Obstacle? victim = null;
        for (int i = 0; i < 1000 && (victim = InView(_manager.RandomController!.ActiveObstacles) ?? InView(_manager.PatternController!.ActiveObstacles)) == null; i++)
            Frame();
        if (victim == null) throw new InvalidOperationException("no obstacle came into view to die");
        victim.TakeDamage(1_000_000f, victim.Transform.Position, SC_Obstacle.BlackHoleTag);
        for (int i = 0; i < 1000 && victim.GameObject.ActiveSelf; i++) Frame();
    }

    private static SC_Obstacle? InView(List<SC_Obstacle> obstacles)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsDying && o.GameObject.ActiveSelf && o.ObstacleRenderer is { IsVisible: true } && o.CurrentParticleAmount == EParticleAmount.All) return o;
        }
        return null;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
