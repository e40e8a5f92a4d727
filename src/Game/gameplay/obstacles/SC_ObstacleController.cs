namespace HorizonMiner.Game;

/// <summary>
/// The base of the two spawners: keeps the obstacles it spawned and moves them every physics step;
/// deaths reported during a step leave the list at the start of the next.
/// </summary>
public class SC_ObstacleController : Behaviour
{
    [NonSerialized] public SC_SO_LevelData? CurrentLevelData;
    [NonSerialized] public SC_I_RunBlackHole? Blackhole;
    [NonSerialized] public bool IsInitialised;
    [NonSerialized] public SC_ObstacleManager? ObstacleManager;
    [NonSerialized] public bool InGameTutorial;
    [NonSerialized] public List<SC_Obstacle> ActiveObstacles = new();
    [NonSerialized] public List<SC_Obstacle> obstaclesToRemove = new();

    public virtual void Load(SC_SO_LevelData currentLevelData, SC_I_RunBlackHole? blackhole, SC_ObstacleManager obstacleManager)
    {
        CurrentLevelData = currentLevelData;
        Blackhole = blackhole;
        ObstacleManager = obstacleManager;
        var tutorial = SC_GameSaveFile.Instance.GetTutorialData();
        InGameTutorial = tutorial == null || !tutorial.IsSectionComplete(ETutorialSection.Game);
    }

    public virtual void Init() => IsInitialised = true;

    public virtual void SpawnDroppedItem(EObstacle obstacleType, Vector3 position) { }

    public virtual void Restart() { }

    /// <summary>The pools took every obstacle back: none of them is ours any more.</summary>
    public virtual void OnResumeFromAd()
    {
        ActiveObstacles.Clear();
        obstaclesToRemove.Clear();
    }

    public bool GetIsInitialised() => IsInitialised;

    public SC_Obstacle? SpawnObstacleFromData(SC_SO_ObstacleData data, Vector3 position, bool InPattern)
    {
        if (ObstacleManager == null) return null;
        var obstacle = ObstacleManager.SpawnObstacleFromData(data);
        if (obstacle == null) return null;
        // A pooled object handed out again must not be listed (and moved) twice.
        if (!ActiveObstacles.Contains(obstacle)) ActiveObstacles.Add(obstacle);
        obstaclesToRemove.Remove(obstacle);
        obstacle.Transform.Position = position;
        var body = obstacle.RigidBody ?? obstacle.GetComponent<HorizonMiner.Engine.Physics.Rigidbody>();
        if (body != null) body.Position = position;
        obstacle.Initialise(data, ObstacleManager.GetPlayerPosition(), this, Blackhole, InPattern, InGameTutorial);
        return obstacle;
    }

    public void OnObstacleDeath(SC_Obstacle obstacle) => obstaclesToRemove.Add(obstacle);

    protected override void FixedUpdate()
    {
        if (!IsInitialised) return;
        for (int i = 0; i < obstaclesToRemove.Count; i++) ActiveObstacles.Remove(obstaclesToRemove[i]);
        obstaclesToRemove.Clear();
        for (int i = 0; i < ActiveObstacles.Count; i++) ActiveObstacles[i].UpdateFixed();
    }
}
