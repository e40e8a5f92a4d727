using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Physics;

public enum RigidbodyType { Dynamic, Kinematic, Static }

/// <summary>How a force or torque changes a dynamic body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent), integrated over the next fixed step.</summary>
    Force,
    /// <summary>Continuous acceleration (mass-independent), integrated over the next fixed step.</summary>
    Acceleration,
    /// <summary>Instant change of momentum.</summary>
    Impulse,
    /// <summary>Instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public Vector3 Normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation;
}

/// <summary>
/// One side of a contact as its receiver sees it: the other collider and where they touch.
/// The instance is reused for the pair; copy what you need to keep after the callback.
/// </summary>
public sealed class Collision
{
    internal Collision() { }

    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount => 1;
    public ContactPoint FirstContact { get; internal set; }
    public ContactPoint GetContact(int index) =>
        index == 0 ? FirstContact : throw new ArgumentOutOfRangeException(nameof(index));
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

// Contact callbacks go to every behaviour on the collider's object and on its rigidbody's object.
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
