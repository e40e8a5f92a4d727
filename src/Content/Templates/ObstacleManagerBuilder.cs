using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The game scene's obstacle set-up under its "ObstacleManager" root: the manager with its two spawners,
/// a row of ten spawn points (three left, four middle, three right) about as wide as the flying view, the kill volume that
/// rides below the ship, and the background container.
/// </summary>
public static class ObstacleManagerBuilder
{
    public const int SpawnPointCount = 10;
    public const float SpawnPointSpacing = 2f;
    public const string KillVolumeTag = "KillVolume";

    public static SC_ObstacleManager Build(GameObject root)
    {
        var managerObject = GameObject.Create("SC_ObstacleManager", root.Transform);
        var manager = managerObject.AddComponent<SC_ObstacleManager>();
        manager.RandomController = GameObject.Create("RandomController", managerObject.Transform).AddComponent<SC_ObstacleRandomController>();
        manager.PatternController = GameObject.Create("PatternController", managerObject.Transform).AddComponent<SC_ObstaclePatternController>();

        var container = GameObject.Create("SpawnPoints", managerObject.Transform);
        for (int i = 0; i < SpawnPointCount; i++)
        {
            var point = GameObject.Create("SpawnPoint_" + i, container.Transform);
            point.Transform.LocalPosition = new Vector3((i - (SpawnPointCount - 1) * 0.5f) * SpawnPointSpacing, 0f, 0f);
            var sp = point.AddComponent<SC_ObstacleSpawnPoint>();
            sp.OccupiedByLayerMask = ObstacleTemplates.ObstacleLayerMask;
            sp.Position = i < 3 ? EObstacleSpawnPosition.Left : i >= SpawnPointCount - 3 ? EObstacleSpawnPosition.Right : EObstacleSpawnPosition.Middle;
        }
        manager.SpawnPointContainerTransform = container.Transform;

        var kill = GameObject.Create("YKillVolume", managerObject.Transform);
        kill.Tag = KillVolumeTag;
        var body = kill.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        var box = kill.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(200f, 4f, 20f);
        kill.AddComponent<SC_ObstacleZKill>();
        manager.YKillPointTransform = kill.Transform;

        manager.BackgroundObstacleContainer = GameObject.Create("BackgroundObstacles", managerObject.Transform).Transform;
        return manager;
    }
}
