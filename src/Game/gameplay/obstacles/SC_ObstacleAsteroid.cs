/*
 * Aims an obstacle at the player once, when it is initialised, and from then on moves it along
 * that fixed line on top of the usual sinking. Initialise must run before UpdatePosition, which
 * the base calls from its physics step and only when there is a black hole.
 */
namespace HorizonMiner.Game;

/// <summary>An asteroid thrown in a straight line at where the ship was when it spawned, while it sinks.</summary>
public class SC_ObstacleAsteroid : SC_Obstacle
{
    [NonSerialized] public Vector3 DirectonToPlayer = Vector3.Zero;
    [NonSerialized] public float AppliedForce;
    [NonSerialized] public float YAimOffset;

    public override void Initialise(SC_SO_ObstacleData data, Vector3 playerPosition, SC_ObstacleController? obstacleManager,
        SC_I_RunBlackHole? blackhole, bool inPattern, bool inGameTutorial)
    {
        base.Initialise(data, playerPosition, obstacleManager, blackhole, inPattern, inGameTutorial);
        if (data is not SC_SO_ObstacleAsteroidData asteroid)
        {
            Log.Error("SC_ObstacleAsteroid: " + data.ID + " is not an asteroid definition; it only sinks");
            DirectonToPlayer = Vector3.Zero;
            AppliedForce = 0f;
            return;
        }
        YAimOffset = Rng.Range(asteroid.MinYAimOffsetFromPlayer, asteroid.MaxYAimOffsetFromPlayer);
        AppliedForce = Rng.Range(asteroid.MinAppliedForce, asteroid.MaxAppliedForce);
        var target = new Vector3(playerPosition.X, playerPosition.Y + YAimOffset, playerPosition.Z);
        var d = target - Transform.Position;
        float len = d.Length();
        // Scaled to length 1 so AppliedForce alone sets the pace; a target within 1e-6 of the
        // asteroid gives no direction, avoiding a division by zero.
        DirectonToPlayer = len > 1e-6f ? d / len : Vector3.Zero;
    }

    public override void UpdatePosition()
    {
        if (IsInPattern || RigidBody == null) { base.UpdatePosition(); return; }
        // AppliedForce works as a speed: 10 with a step of 0.02 s moves 0.2 units.
        var p = RigidBody.Position + DirectonToPlayer * AppliedForce * Time.FixedDeltaTime;
        p.Y -= SinkPerStep(RigidBody.Position.Y);
        RigidBody.MovePosition(p);
    }
}
