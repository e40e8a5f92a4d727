using HorizonMiner.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HorizonMiner.Engine.Physics;

/// <summary>
/// A body the physics world moves. Dynamic bodies respond to forces and contacts and drive their
/// transform; kinematic bodies are moved by <see cref="MovePosition"/>/<see cref="MoveRotation"/>
/// (or their transform) and push dynamic bodies; static bodies never move by themselves.
/// Colliders on this object and its children (up to another rigidbody) make up its shape.
/// Gravity is off unless <see cref="UseGravity"/> is set.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public RigidbodyType BodyType = RigidbodyType.Dynamic;
    public bool UseGravity;
    public float Mass = 1f;
    /// <summary>Linear drag: the velocity loses Drag × dt of itself each step.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public RigidbodyConstraints Constraints;

    internal JBody? Body;
    internal PhysicsWorld? Owner;
    internal int Id;
    internal readonly List<Collider> Colliders = new(1);
    internal int SyncedVersion = -1;

    // What was last pushed to the Jitter body, to notice authored changes.
    internal RigidbodyType AppliedType = (RigidbodyType)(-1);
    internal float AppliedMass = float.NaN;
    internal RigidbodyConstraints AppliedConstraints = (RigidbodyConstraints)(-1);
    internal bool AppliedGravity;
    internal float AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedDt = float.NaN;
    internal bool MassDirty = true;

    internal Vector3 ForceAccel;       // accumulated force / mass + acceleration, for the next step
    internal Vector3 Torque;           // accumulated continuous torque
    internal Vector3 AngularAccel;     // accumulated angular acceleration
    internal Vector3 PendingVelocityChange, PendingAngularChange; // impulses given before the body existed
    internal Vector3 PendingTorqueImpulse;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 ImpliedVelocity, ImpliedAngularVelocity;
    internal Vector3 PreMoveVelocity;

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : (BodyType == RigidbodyType.Kinematic ? RigidbodyType.Dynamic : BodyType);
    }

    public bool IsDynamic => BodyType == RigidbodyType.Dynamic;

    protected override void OnEnable() => PhysicsWorld.Of(World.Require()).Register(this);
    protected override void OnDisable() => Owner?.Unregister(this);
    protected override void OnDestroy() => Owner?.Unregister(this);

    /// <summary>The body's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Owner?.SyncBodyFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Owner?.SyncBodyFromTransform(this);
        }
    }

    /// <summary>
    /// Units per second. For a kinematic body, the velocity its last move implied
    /// (zero after a step without a move). Setting it only affects dynamic bodies.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (BodyType != RigidbodyType.Dynamic) return BodyType == RigidbodyType.Kinematic ? ImpliedVelocity : Vector3.Zero;
            return Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? (Vector3)Body.Velocity + PendingVelocityChange : PendingVelocityChange;
        }
        set
        {
            if (BodyType != RigidbodyType.Dynamic) return;
            if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) { Body.Velocity = value; PendingVelocityChange = Vector3.Zero; }
            else PendingVelocityChange = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (BodyType != RigidbodyType.Dynamic) return BodyType == RigidbodyType.Kinematic ? ImpliedAngularVelocity : Vector3.Zero;
            return Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? (Vector3)Body.AngularVelocity + PendingAngularChange : PendingAngularChange;
        }
        set
        {
            if (BodyType != RigidbodyType.Dynamic) return;
            if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) { Body.AngularVelocity = value; PendingAngularChange = Vector3.Zero; }
            else PendingAngularChange = value;
        }
    }

    /// <summary>Forces act on dynamic bodies only (kinematic and static bodies ignore them).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (BodyType != RigidbodyType.Dynamic || !IsFinite(force)) return;
        float mass = Mass > 0 ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: ForceAccel += force / mass; break;
            case ForceMode.Acceleration: ForceAccel += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (BodyType != RigidbodyType.Dynamic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAccel += torque; break;
            case ForceMode.Impulse:
                if (Body != null && Owner != null) Owner.ApplyTorqueImpulse(this, torque);
                else PendingTorqueImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) Body.AngularVelocity = (Vector3)Body.AngularVelocity + torque;
                else PendingAngularChange += torque;
                break;
        }
    }

    private void ChangeVelocity(Vector3 dv)
    {
        if (Body != null && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) Body.Velocity = (Vector3)Body.Velocity + dv;
        else PendingVelocityChange += dv;
    }

    /// <summary>Moves the body to the position over the next fixed step (its velocity is the implied one).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        HasMovePosition = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to the rotation over the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
