/*
 * Supplies the world-building and stepping helpers that physics tests share. A test places objects
 * with Body, attaches a recorder with Log, then advances Host through Steps or MoveEachStep, both
 * of which use Dt as the frame length. The engine calls the recorder's handlers while those frames
 * run, and the test reads Events or Count afterwards.
 */
using HorizonMiner.Engine.Tests.Core;
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Engine.Tests.Physics;

/// <summary>Notes every contact callback its object receives.</summary>
public sealed class ContactLog : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>
    /// Entries stay in arrival order. Trigger entries hold Vector3.Zero as Point because their
    /// callback passes a collider and no contact, so don't read it as a position.
    /// </summary>
    public readonly List<(string Kind, string Other, Vector3 Point)> Events = new();
    /// <summary>
    /// Runs after the entry is added, so the handler already finds this contact in Events.
    /// </summary>
    public Action<Collision>? OnEnter;

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnCollisionEnter(Collision c) { Events.Add(("enter", c.GameObject.Name, c.FirstContact.Point)); OnEnter?.Invoke(c); }
    public void OnCollisionStay(Collision c) => Events.Add(("stay", c.GameObject.Name, c.FirstContact.Point));
    public void OnCollisionExit(Collision c) => Events.Add(("exit", c.GameObject.Name, c.FirstContact.Point));
    public void OnTriggerEnter(Collider other) => Events.Add(("trigger-enter", other.GameObject.Name, Vector3.Zero));
    public void OnTriggerExit(Collider other) => Events.Add(("trigger-exit", other.GameObject.Name, Vector3.Zero));
}

public abstract class PhysicsTestBase : EngineTest
{
    public const float Dt = 0.02f;   // one fixed step per frame

    /// <summary>
    /// A null type adds no Rigidbody, leaving a bare collider. boxSize wins over sphereRadius, and
    /// a radius of zero or less becomes 0.5.
    /// </summary>
    protected static GameObject Body(string name, Vector3 position, RigidbodyType? type, float sphereRadius = 0f, Vector3? boxSize = null, bool trigger = false, int layer = 0)
    {
        var go = GameObject.Create(name, null);
        go.Layer = layer;
        go.Transform.Position = position;
        if (type is { } t) go.AddComponent<Rigidbody>().BodyType = t;
        Collider c;
        if (boxSize is { } size) c = AddBox(go, size);
        else
        {
            var s = go.AddComponent<SphereCollider>();
            s.Radius = sphereRadius > 0 ? sphereRadius : 0.5f;
            c = s;
        }
        c.IsTrigger = trigger;
        return go;
    }

    private static BoxCollider AddBox(GameObject go, Vector3 size)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    protected static ContactLog Log(GameObject go) => go.GetComponent<ContactLog>() ?? go.AddComponent<ContactLog>();

    protected void Steps(int n) => Host.StepFrames(n, Dt);

    /// <summary>Moves a kinematic body by a fixed displacement every step for n steps.</summary>
    protected void MoveEachStep(GameObject go, Vector3 delta, int n)
    {
        var rb = go.GetComponent<Rigidbody>()!;
        for (int i = 0; i < n; i++)
        {
            // Position is read again on each pass, so delta is added to where the last step left
            // the body.
            rb.MovePosition(rb.Position + delta);
            Host.Step(Dt);
        }
    }

}
