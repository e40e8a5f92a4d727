using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>Contact look-ups: a body's collider may sit on a child of the object that owns the body.</summary>
public static class SC_U_Contact
{
    /// <summary>The damageable on the touched collider's object, else on its body's object.</summary>
    public static SC_I_Damageable? Damageable(Collision collision)
    {
        var d = collision.GameObject.GetComponent<SC_I_Damageable>();
        if (d != null) return d;
        var body = collision.Rigidbody;
        return body != null ? body.GameObject.GetComponent<SC_I_Damageable>() : null;
    }

    public static SC_I_Damageable? Damageable(Collider collider)
    {
        var d = collider.GameObject.GetComponent<SC_I_Damageable>();
        if (d != null) return d;
        var body = collider.AttachedRigidbody;
        return body != null ? body.GameObject.GetComponent<SC_I_Damageable>() : null;
    }

    /// <summary>True when the touched collider's object or its body's object carries the tag.</summary>
    public static bool HasTag(Collision collision, string tag) =>
        collision.GameObject.CompareTag(tag) || (collision.Rigidbody != null && collision.Rigidbody.GameObject.CompareTag(tag));
}
