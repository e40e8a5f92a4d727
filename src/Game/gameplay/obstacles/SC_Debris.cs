namespace HorizonMiner.Game;

/// <summary>Debris; the large kind may carry a lazer that switches on and off.</summary>
public class SC_Debris : SC_Obstacle
{
    public SC_ObstacleLazer? ObstacleLazer;

    public override void Initialise(SC_SO_ObstacleData data, Vector3 playerPosition, SC_ObstacleController? obstacleManager,
        SC_I_RunBlackHole? blackhole, bool inPattern, bool inGameTutorial)
    {
        base.Initialise(data, playerPosition, obstacleManager, blackhole, inPattern, inGameTutorial);
        ObstacleLazer?.Init();
    }

    public override void OnObstacleDeath()
    {
        base.OnObstacleDeath();
        ObstacleLazer?.OnObstacleDeath();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Back in the pool without a death: the beam must not come back on by itself.
        if (ObstacleLazer != null && ObstacleLazer.IsInitialised) ObstacleLazer.OnObstacleDeath();
    }
}
