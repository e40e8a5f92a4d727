using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>
/// One point of the spawn row. Busy while locked (until the row has moved the lock distance up or down)
/// or while a body of its layer mask overlaps it.
/// </summary>
public class SC_ObstacleSpawnPoint : Behaviour
{
    public const float OccupiedRadius = 1.5f;

    public LayerMask OccupiedByLayerMask;
    public EObstacleSpawnPosition Position;
    [NonSerialized] public bool OccupiedOverride;
    [NonSerialized] public float OccupiedStartHeight;
    [NonSerialized] public float OccupiedDistance;

    private static readonly Collider[] s_overlaps = new Collider[1];

    public bool GetIsOccupied()
    {
        if (OccupiedOverride) return true;
        return Physics.World.OverlapSphereNonAlloc(Transform.Position, OccupiedRadius, s_overlaps, OccupiedByLayerMask) > 0;
    }

    public void SetOccupiedDistance(float distance)
    {
        OccupiedOverride = true;
        OccupiedDistance = distance;
        OccupiedStartHeight = Transform.Position.Y;
    }

    protected override void Update() => UpdateLock();

    /// <summary>Ends the lock once the point has travelled further than the distance, either way.</summary>
    public void UpdateLock()
    {
        if (!OccupiedOverride) return;
        float y = Transform.Position.Y;
        if (y < OccupiedStartHeight - OccupiedDistance || y > OccupiedStartHeight + OccupiedDistance) OccupiedOverride = false;
    }

    /// <summary>Locks the point for a time instead of a distance.</summary>
    public IEnumerator SetOccupiedForTime(float time)
    {
        OccupiedOverride = true;
        OccupiedDistance = float.PositiveInfinity;
        yield return new WaitForSeconds(time);
        OccupiedOverride = false;
    }

    public EObstacleSpawnPosition GetSpawnPosition() => Position;
}
