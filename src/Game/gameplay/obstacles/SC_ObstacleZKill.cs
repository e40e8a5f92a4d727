using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>The volume kept below the ship: any obstacle that touches it dies (dropping items unless tagged "BlackHole").</summary>
public class SC_ObstacleZKill : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    public float DamageOnHit = 100000f;

    public void OnCollisionEnter(Collision collision)
    {
        var obstacle = FindObstacle(collision.GameObject);
        obstacle?.TakeDamage(DamageOnHit, collision.FirstContact.Point, GameObject.Tag);
    }

    // The volume is a trigger in the game scene, so it never shoves what it kills.
    public void OnTriggerEnter(Collider other)
    {
        var obstacle = FindObstacle(other.GameObject);
        obstacle?.TakeDamage(DamageOnHit, other.Transform.Position, GameObject.Tag);
    }

    private static SC_Obstacle? FindObstacle(GameObject go)
    {
        var o = go.GetComponent<SC_Obstacle>();
        if (o != null) return o;
        var rb = go.GetComponentInParent<Rigidbody>();
        return rb != null ? rb.GetComponent<SC_Obstacle>() : null;
    }
}
