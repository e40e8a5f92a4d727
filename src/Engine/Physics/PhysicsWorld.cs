/*
 * Keeps a world's rigidbodies and colliders in step with a Jitter simulation, reports contacts,
 * and answers ray and sphere queries. Registering a collider just records it; its shape is built
 * later by SyncTransforms, which the fixed step and the queries run first so that they see current
 * transforms. OnFixedStep then applies settings, forces and moves, steps Jitter, writes poses
 * back, and lets DetectContacts queue events for DispatchEvents. The sweep and the queries both
 * read the box cached in each collider's WorldBox, so code that changes a body's pose must refresh
 * it. The static class at the end forwards to the current world's instance.
 */
using HorizonMiner.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace HorizonMiner.Engine.Physics;

/// <summary>
/// The physics of one world, stepped after the behaviours' FixedUpdate of each fixed step.
/// Jitter2 integrates and resolves dynamic bodies; contacts and triggers are found here for every
/// pair that really touches (dynamic, kinematic or static, except static with static), because
/// Jitter reports no contact between two non-dynamic bodies and does report speculative ones.
/// Step: authored changes and moved transforms are pushed to the bodies → forces and kinematic
/// moves become velocities → Jitter steps (single-threaded, contacts solved in a repeatable order)
/// → poses go back to the transforms → contacts are detected (with a small hysteresis so resting contacts do not flicker) → enter,
/// stay and exit callbacks run after the whole detection, in a deterministic order.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Shapes start touching when they overlap and stop once they are further apart than this.</summary>
    public const float ExitTolerance = 0.01f;

    private readonly JWorld _jitter;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(64);
    /// <summary>
    /// Leads from a Jitter shape back to its collider, compared by reference. Refresh adds the
    /// entry and Detach removes it; ResponseFilter depends on it being current.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Bit j of entry i is set when layers i and j collide. The table is kept symmetric, so a
    /// lookup in one row is enough.
    /// </summary>
    private readonly uint[] _collides = new uint[LayerMask.LayerCount];
    /// <summary>
    /// Holds the same live pairs as _pairList: this one finds a pair by its key, while the list
    /// gives a repeatable order for finding separated pairs, which a dictionary does not promise.
    /// </summary>
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _pairList = new();
    /// <summary>
    /// A pair comes back here once no queued event refers to it: straight from DetectContacts if it
    /// was not touching, otherwise after its exit has been dispatched.
    /// </summary>
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<(Pair Pair, EventKind Kind)> _events = new();
    private readonly List<Component> _scratchComponents = new();
    /// <summary>
    /// The first _sweepCount entries are in use; the array survives from step to step and doubles
    /// when full.
    /// </summary>
    private Collider[] _sweep = new Collider[64];
    private int _sweepCount;
    /// <summary>
    /// Shared by bodies and colliders and raised at each registration, so a collider that is
    /// disabled and enabled again gets a new id and cannot be mistaken for its earlier self.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Stamped into Pair.LastSeen; a pair whose stamp is not the current number was not found in
    /// this step.
    /// </summary>
    private long _step;
    private bool _disposed;

    /// <summary>
    /// Decides for queries that pass QueryTriggerInteraction.UseGlobal; Ignore and Collide override
    /// it.
    /// </summary>
    public bool QueriesHitTriggers = true;

    /// <summary>
    /// Private so that instances come from Of, which also adds them to their world's systems.
    /// </summary>
    private PhysicsWorld()
    {
        _jitter = new JWorld
        {
            AllowDeactivation = false,
            // Jitter lists touching pairs in an order set by process-wide numbers and the process's hash
            // seed; solving contacts in its repeatable order keeps a seed's run the same in any process.
            SolveMode = Jitter2.SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            NarrowPhaseFilter = new ResponseFilter(this),
        };
        // All bits set: every layer collides with every other until IgnoreLayerCollision clears a
        // bit.
        for (int i = 0; i < _collides.Length; i++) _collides[i] = uint.MaxValue;
    }

    public int Order => 0;

    /// <summary>The world's physics, created on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var p = world.GetSystem<PhysicsWorld>();
        if (p != null) return p;
        p = new PhysicsWorld();
        world.AddSystem(p);
        return p;
    }

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---- layers ----------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)layerA >= LayerMask.LayerCount || (uint)layerB >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layerA));
        if (ignore)
        {
            // Both rows change together to keep the table symmetric. Ignoring layers 2 and 5
            // clears bit 5 in row 2 and bit 2 in row 5.
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    /// <summary>
    /// An index out of range gives false, meaning not ignored, where the setter throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < LayerMask.LayerCount && (uint)layerB < LayerMask.LayerCount && (_collides[layerA] & (1u << layerB)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < LayerMask.LayerCount ? (int)_collides[layer] : 0;

    private bool LayersCollide(Collider a, Collider b) => !GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer);

    // ---- registration ----------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        // Registering again with the same world changes nothing, so the id and the body stay as
        // they are.
        if (_disposed || rb.Owner == this) return;
        rb.Owner = this;
        rb.Id = _nextId++;
        var body = TakeBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.Body = body;
        // The pose was just copied, so the transform counts as synced and the next SyncTransforms
        // leaves this body alone.
        rb.SyncedVersion = rb.Transform.Version;
        // These values match no real setting: -1 is no body type or set of constraints, and NaN
        // differs from everything, itself included. ApplySettings therefore pushes all settings,
        // which matters because a parked body still carries those of its last user. Gravity is
        // covered by the type change.
        rb.AppliedType = (RigidbodyType)(-1);
        rb.AppliedMass = float.NaN;
        rb.AppliedConstraints = (RigidbodyConstraints)(-1);
        rb.AppliedDt = float.NaN;
        rb.MassDirty = true;
        ApplySettings(rb, Time.FixedDeltaTime);
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        _bodies.Add(rb);
        // Colliders below may now belong to this body.
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].ShapeDirty |= _colliders[i].Transform.IsChildOf(rb.Transform);
    }

    // Bodies of disabled objects wait here, without shapes and static, for the next one enabled: a pooled
    // obstacle or pickup that comes back takes one instead of a new body with its own lists and sets.
    private readonly Stack<JBody> _parked = new();
    /// <summary>
    /// Bodies parked beyond this number are removed from Jitter instead of kept.
    /// </summary>
    private const int MaxParked = 256;

    /// <summary>
    /// A parked body comes back static, without shapes and without a tag, but with its old pose,
    /// damping and gravity flag, so the caller must set what it relies on.
    /// </summary>
    private JBody TakeBody()
    {
        if (_parked.Count == 0) return _jitter.CreateRigidBody();
        return _parked.Pop();
    }

    /// <summary>
    /// Takes a body out of use. The caller must drop its own reference, since the next TakeBody may
    /// hand the body to another owner. Shapes are removed from the end because the list shrinks as
    /// it goes.
    /// </summary>
    private void ParkBody(JBody body)
    {
        if (_parked.Count >= MaxParked)
        {
            _jitter.Remove(body);
            return;
        }
        // Its shapes are gone with its colliders; static and shapeless, it takes no part in the step.
        for (int i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        if (body.MotionType != MotionType.Static)
        {
            // Cleared before the body turns static, so that its next user does not inherit the
            // motion.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        _parked.Push(body);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Owner != this) return;
        // Runs backwards because Detach takes the collider out of this same list.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            // Makes the next Refresh search the parents again: the collider joins another active
            // rigidbody above it or gets a static body of its own.
            c.ShapeDirty = true;
        }
        rb.Colliders.Clear();
        // Comes after the colliders were detached, so their shapes are already off the body. Once
        // the world is disposed, its Jitter bodies must not be touched.
        if (rb.Body != null && !_disposed) ParkBody(rb.Body);
        rb.Body = null;
        rb.Owner = null;
        // Drops a move that was requested but not yet stepped, so the body does not jump when it
        // is enabled again.
        rb.HasMovePosition = rb.HasMoveRotation = false;
        _bodies.Remove(rb);
    }

    internal void Register(Collider c)
    {
        if (_disposed || c.Owner == this) return;
        c.Owner = this;
        c.Id = _nextId++;
        c.ShapeDirty = true;
        // The shape is built at the next sync, after the creator has set its sizes.
        _colliders.Add(c);
    }

    /// <summary>
    /// Clearing Owner is what ends the collider's contacts: the next DetectContacts drops it from
    /// the sweep, and its touching pairs end with an exit. CanReceive then refuses this side, while
    /// the other side still gets its callback.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        Detach(c);
        c.Owner = null;
        _colliders.Remove(c);
    }

    /// <summary>
    /// Undoes what Refresh set up and leaves the collider without shape or body. It may be called
    /// on a collider that was never built, as each part checks for null. CachedShape is kept so
    /// that Refresh can take it again.
    /// </summary>
    private void Detach(Collider c)
    {
        if (c.Shape != null)
        {
            _shapeOwners.Remove(c.Shape);
            if (!_disposed)
            {
                if (c.OwnStaticBody != null)
                {
                    // Preserve leaves mass and inertia untouched here; a static body has no need
                    // of them, and for an attached collider MassDirty below has them recomputed
                    // once in ApplySettings.
                    c.OwnStaticBody.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                    ParkBody(c.OwnStaticBody);
                }
                else if (c.Body != null && c.Body.IsValid) c.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
        }
        if (c.Attached != null)
        {
            // Callers that loop over this list must expect it to shrink.
            c.Attached.Colliders.Remove(c);
            c.Attached.MassDirty = true;
        }
        c.Shape = null;
        c.Body = null;
        c.OwnStaticBody = null;
        c.Attached = null;
    }

    /// <summary>
    /// Walks from the collider's own object to the root and returns the nearest rigidbody that is
    /// active and already has a Jitter body. Disabled ones are passed over, so the collider may
    /// attach to one further up; null means it needs a static body of its own.
    /// </summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Builds or rebuilds the collider's shape when its owner, size, scale or offset changed.</summary>
    private void Refresh(Collider c)
    {
        var t = c.Transform;
        // The version is a cheap sign that something about the transform changed. What changed is
        // worked out below.
        bool moved = t.Version != c.SeenVersion;
        if (!c.ShapeDirty && !c.ParametersChanged() && c.BuiltTrigger == c.IsTrigger)
        {
            if (!moved) return;
            // Common case: the collider sits on its body's own object, so only a new scale matters.
            if (c.Attached != null && c.Attached.Transform == t && c.Shape != null)
            {
                // On the body's own object the relative pose stays at identity, so a move or turn
                // needs no new shape.
                c.SeenVersion = t.Version;
                if (Near(t.LossyScale, c.BuiltScale)) return;
            }
        }
        // The parents are searched just when the collider is dirty or has no shape; otherwise the
        // known owner stays. Code that changes which rigidbody a collider belongs to must
        // therefore set ShapeDirty.
        var rb = c.ShapeDirty || c.Shape == null ? FindRigidbody(c) : c.Attached;
        var scale = t.LossyScale;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        if (rb != null && rb.Transform != t)
        {
            // Expresses the collider's pose in the body's frame by undoing the body's rotation.
            // With an unturned body at (10,0,0) and the collider at (12,0,0), relPos is (2,0,0).
            // Without a rigidbody both stay at identity, because the static body takes the full
            // pose itself.
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            relRot = Quaternion.Normalize(inv * t.Rotation);
            relPos = Vector3.Transform(t.Position - rb.Transform.Position, inv);
        }
        c.SeenVersion = t.Version;
        // Catches a child that moved along with its body: the version differs but the relative
        // pose does not, so the shape stays. A static collider just has its body placed anew.
        if (!c.ShapeDirty && c.Shape != null && rb == c.Attached && !c.ParametersChanged() && c.BuiltTrigger == c.IsTrigger
            && Near(scale, c.BuiltScale) && Near(relPos, c.BuiltRelPosition) && Near(relRot, c.BuiltRelRotation))
        {
            if (c.OwnStaticBody != null) PlaceStatic(c);
            return;
        }

        // The old shape must leave its body and the owner map before a new one takes its place,
        // otherwise the body would carry both.
        Detach(c);
        RigidBodyShape shape;
        // A collider enabled again as it was (a pooled obstacle coming back) takes its last shape again.
        if (c.CachedShape != null && !c.ParametersChanged() && c.CachedScale == scale && c.CachedRelPosition == relPos && c.CachedRelRotation == relRot)
            shape = c.CachedShape;
        else
        {
            // The shape comes back already scaled, with an extra rotation for its axis. Center is
            // scaled first and then turned into the body's frame: a center of (1,0,0) at scale 2
            // gives (2,0,0) before relRot.
            var baseShape = c.CreateShape(scale, out var axisRotation);
            var translation = relPos + Vector3.Transform(c.Center * scale, relRot);
            var rotation = Quaternion.Normalize(relRot * axisRotation);
            // An offset shorter than 1e-6 with practically no rotation needs no wrapper; W is
            // taken absolute because q and -q are the same rotation. Centered spheres thus stay
            // plain SphereShape objects, which the fast path in TestPair looks for.
            shape = translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f
                ? baseShape
                : new TransformedShape(baseShape, translation, JMatrix.CreateFromQuaternion(rotation));
            c.CachedShape = shape;
            c.CachedScale = scale;
            c.CachedRelPosition = relPos;
            c.CachedRelRotation = relRot;
        }

        if (rb != null)
        {
            // Mass is left alone here and recomputed in ApplySettings through MassDirty, so adding
            // several colliders costs one calculation.
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            rb.MassDirty = true;
            c.Body = rb.Body;
        }
        else
        {
            // A collider without a rigidbody gets a body to itself, tagged with the collider and
            // placed by PlaceStatic at the end.
            var body = TakeBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OwnStaticBody = body;
            c.Body = body;
        }
        c.Shape = shape;
        c.Attached = rb;
        // Records what this shape was built from; the next Refresh compares against these values
        // to decide whether it may keep the shape.
        c.BuiltScale = scale;
        c.BuiltRelPosition = relPos;
        c.BuiltRelRotation = relRot;
        c.BuiltTrigger = c.IsTrigger;
        c.RememberParameters();
        c.ShapeDirty = false;
        _shapeOwners[shape] = c;
        if (c.OwnStaticBody != null) PlaceStatic(c);
        else UpdateBox(c);
    }

    /// <summary>
    /// A static collider's shape holds just its own offset, so moving it means moving its body and
    /// never rebuilding the shape.
    /// </summary>
    private static void PlaceStatic(Collider c)
    {
        var body = c.OwnStaticBody!;
        body.Position = c.Transform.Position;
        body.Orientation = c.Transform.Rotation;
        UpdateBox(c);
    }

    /// <summary>
    /// Uses the Jitter body's pose, not the transform's, so it must run after the body has been
    /// placed. Sweep and queries reject by this box first, and a stale one would make them miss the
    /// collider.
    /// </summary>
    private static void UpdateBox(Collider c)
    {
        if (c.Shape == null || c.Body == null) return;
        var ori = c.Body.Orientation;
        var pos = c.Body.Position;
        c.Shape.CalculateBoundingBox(in ori, in pos, out c.WorldBox);
    }

    /// <summary>
    /// The limit is on the squared distance, so vectors up to 0.00001 apart count as equal.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    /// <summary>
    /// The absolute value makes q and -q, which describe the same rotation, compare as equal.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    /// <summary>
    /// Pushes authored settings that differ from the Applied values. The order matters: a new type
    /// marks the mass dirty, and both a new type and a new mass invalidate the constraints, so
    /// type, mass and constraints must be handled in that sequence.
    /// </summary>
    private void ApplySettings(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        bool typeChanged = rb.AppliedType != rb.BodyType;
        if (typeChanged)
        {
            body.MotionType = rb.BodyType switch
            {
                RigidbodyType.Static => MotionType.Static,
                RigidbodyType.Kinematic => MotionType.Kinematic,
                _ => MotionType.Dynamic,
            };
            // A kinematic body starts at rest; from then on its velocity comes from scripted moves
            // alone.
            if (rb.BodyType == RigidbodyType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.ImpliedVelocity = rb.ImpliedAngularVelocity = Vector3.Zero;
            rb.AppliedType = rb.BodyType;
            rb.MassDirty = true;
            rb.AppliedConstraints = (RigidbodyConstraints)(-1);
        }
        // Kinematic and static bodies skip this and keep MassDirty set, so the mass is computed
        // once they turn dynamic.
        if (rb.BodyType == RigidbodyType.Dynamic && (rb.MassDirty || rb.AppliedMass != rb.Mass))
        {
            // Zero, negative, infinite and NaN masses fall back to 1.
            float mass = rb.Mass > 0 && float.IsFinite(rb.Mass) ? rb.Mass : 1f;
            body.SetMassInertia(mass);
            // Stores the authored value and not the fallback, so a mass of 0 does not look like a
            // new change in every step.
            rb.AppliedMass = rb.Mass;
            rb.MassDirty = false;
            rb.AppliedConstraints = (RigidbodyConstraints)(-1);
        }
        if (rb.AppliedConstraints != rb.Constraints)
        {
            var c = rb.Constraints;
            // The authored flags name frozen axes while Jitter wants the free ones, so the set is
            // built up inverted. FreezePositionY with FreezeRotationX leaves LinearX, LinearZ,
            // AngularY and AngularZ.
            var allowed = MotionAxes.None;
            if ((c & RigidbodyConstraints.FreezePositionX) == 0) allowed |= MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) == 0) allowed |= MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) == 0) allowed |= MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) == 0) allowed |= MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) == 0) allowed |= MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) allowed |= MotionAxes.AngularZ;
            if (rb.BodyType != RigidbodyType.Static) body.AllowedMotion = allowed;
            rb.AppliedConstraints = rb.Constraints;
        }
        // The type check also covers a freshly registered body, for which Register resets
        // AppliedType but not AppliedGravity.
        if (rb.AppliedGravity != rb.UseGravity || typeChanged)
        {
            body.AffectedByGravity = rb.UseGravity;
            rb.AppliedGravity = rb.UseGravity;
        }
        if (rb.AppliedDrag != rb.Drag || rb.AppliedAngularDrag != rb.AngularDrag || rb.AppliedDt != dt)
        {
            // Turns drag per second into the share of velocity lost in one step: drag 0.5 at dt
            // 0.02 gives 0.01. Drag 100 would give 2 and is clamped to 1, a full stop.
            float lin = Math.Clamp(rb.Drag * dt, 0f, 1f);
            float ang = Math.Clamp(rb.AngularDrag * dt, 0f, 1f);
            // Clamp lets NaN through, so a NaN drag is replaced by no damping here.
            body.Damping = (float.IsFinite(lin) ? lin : 0f, float.IsFinite(ang) ? ang : 0f);
            rb.AppliedDrag = rb.Drag;
            rb.AppliedAngularDrag = rb.AngularDrag;
            // Damping depends on the step length, so a different dt must trigger the calculation
            // again.
            rb.AppliedDt = dt;
        }
    }

    /// <summary>
    /// Changes the angular velocity at once, without waiting for the step. The rigidbody must have
    /// a Jitter body; unless that body is dynamic, nothing happens.
    /// </summary>
    internal void ApplyTorqueImpulse(Rigidbody rb, Vector3 torque)
    {
        var body = rb.Body!;
        // Settings come first, so that a type, mass or shape changed since the last step is
        // reflected in the motion type and inertia read below.
        ApplySettings(rb, Time.FixedDeltaTime);
        if (body.MotionType != MotionType.Dynamic) return;
        // ω += R · I⁻¹ · Rᵀ · τ with the body-space inverse inertia.
        var q = (Quaternion)body.Orientation;
        // The inertia is stored in body space, so the world torque is turned into that frame. The
        // conjugate is the inverse for a unit quaternion.
        JVector local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var invInertia = body.InverseInertia;
        var dw = JVector.Transform(in local, in invInertia);
        // The result is turned back to world space before it is added.
        body.AngularVelocity = (Vector3)body.AngularVelocity + Vector3.Transform((Vector3)dw, q);
    }

    // ---- transform sync --------------------------------------------------------

    /// <summary>Pushes authored changes and transforms that game code moved into the simulation.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        // Bodies go before colliders, because Refresh computes boxes from the pose of the body and
        // would otherwise use the old one.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Transform.Version != rb.SyncedVersion) SyncBodyFromTransform(rb);
        }
        for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i]);
    }

    /// <summary>
    /// Overwrites the simulated pose with the transform's and leaves the velocities alone, so a
    /// body that game code moves keeps its speed.
    /// </summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.SyncedVersion = rb.Transform.Version;
        for (int i = 0; i < rb.Colliders.Count; i++) UpdateBox(rb.Colliders[i]);
    }

    // ---- step ------------------------------------------------------------------

    public void OnFixedStep(float dt)
    {
        // Must come before the division by dt below.
        if (_disposed || dt <= 0) return;
        // Raised before detection, so that pairs stamped in the last step no longer count as seen.
        _step++;
        SyncTransforms();
        float invDt = 1f / dt;

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            ApplySettings(rb, dt);
            if (rb.BodyType == RigidbodyType.Dynamic)
            {
                // Pending changes are instant and go in whole, while accelerations are scaled by
                // the step: 10 at dt 0.02 adds 0.2.
                var v = (Vector3)body.Velocity + rb.PendingVelocityChange + rb.ForceAccel * dt;
                var w = (Vector3)body.AngularVelocity + rb.PendingAngularChange + rb.AngularAccel * dt;
                body.Velocity = v;
                body.AngularVelocity = w;
                // Multiplying by dt makes the continuous torque an impulse, so both kinds go
                // through one call. It must follow the write above, since it adds to the body's
                // angular velocity.
                var torque = rb.Torque * dt + rb.PendingTorqueImpulse;
                if (torque != Vector3.Zero) ApplyTorqueImpulse(rb, torque);
                if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget;
                if (rb.HasMovePosition)
                {
                    // The body's own velocity is set aside and replaced for this step by the one
                    // that covers the way to the target: 0.5 units at dt 0.02 needs 25 units per
                    // second. Contacts can still stop the body short.
                    rb.PreMoveVelocity = body.Velocity;
                    rb.ImpliedVelocity = (rb.MoveTarget - (Vector3)body.Position) * invDt;
                    body.Velocity = rb.ImpliedVelocity;
                    // Drag acts on the body's own motion only, not on the scripted move (applied after the step).
                    body.Damping = (0f, body.Damping.angular);
                    // NaN makes the next ApplySettings write the real damping again.
                    rb.AppliedDt = float.NaN;
                }
            }
            else if (rb.BodyType == RigidbodyType.Kinematic)
            {
                // Without a requested move the velocity is zero, so a kinematic body stops as soon
                // as moves stop coming.
                rb.ImpliedVelocity = rb.HasMovePosition ? (rb.MoveTarget - (Vector3)body.Position) * invDt : Vector3.Zero;
                rb.ImpliedAngularVelocity = rb.HasMoveRotation ? AngularVelocityBetween(body.Orientation, rb.MoveRotationTarget, invDt) : Vector3.Zero;
                body.Velocity = rb.ImpliedVelocity;
                body.AngularVelocity = rb.ImpliedAngularVelocity;
            }
            // Cleared for static and kinematic bodies too, so forces do not pile up there and take
            // effect when the type changes.
            rb.PendingVelocityChange = rb.PendingAngularChange = rb.PendingTorqueImpulse = Vector3.Zero;
            rb.ForceAccel = rb.Torque = rb.AngularAccel = Vector3.Zero;
        }

        _jitter.Step(dt, false);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            bool write;
            if (rb.BodyType == RigidbodyType.Kinematic)
            {
                // Sets the exact target, so rounding in the integration does not add up over many
                // moves.
                if (rb.HasMovePosition) body.Position = rb.MoveTarget;
                if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget;
                // Without a move the transform is left untouched and stays the authority on where
                // the body is.
                write = rb.HasMovePosition || rb.HasMoveRotation;
            }
            else if (rb.BodyType == RigidbodyType.Dynamic)
            {
                if (rb.HasMovePosition)
                {
                    // Keep the body's own motion (forces, contacts) apart from the scripted move.
                    float keep = 1f - Math.Clamp(rb.Drag * dt, 0f, 1f);
                    // Velocity minus ImpliedVelocity is what the step itself added, such as
                    // gravity and contacts; it goes on top of the saved velocity after drag. Along
                    // one axis, with 3 saved, a move of 25, 24 after the step and no drag, the
                    // body continues at 3 + (24 - 25) = 2.
                    body.Velocity = rb.PreMoveVelocity * keep + ((Vector3)body.Velocity - rb.ImpliedVelocity);
                }
                write = true;
            }
            else write = false;
            // Requests last for one step and must be repeated to keep a body moving.
            rb.HasMovePosition = rb.HasMoveRotation = false;
            if (!write) continue;
            rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
            // Read after the write above, so that the next SyncTransforms does not take the
            // simulation's own result for a move by game code.
            rb.SyncedVersion = rb.Transform.Version;
            for (int c = 0; c < rb.Colliders.Count; c++) UpdateBox(rb.Colliders[c]);
        }

        // Detection needs the final poses and boxes from the loop above, and it finishes before
        // any callback can change the world.
        DetectContacts();
        DispatchEvents();
    }

    /// <summary>
    /// Gives the constant angular velocity that turns one orientation into the other within a step.
    /// A quarter turn about Y at dt 0.02 has sinHalf 0.7071 and angle 1.5708, which gives 78.54
    /// radians per second about Y.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // Of the two quaternions for the same rotation, the one with positive W takes the short
        // way round: 270 degrees one way becomes 90 the other.
        if (delta.W < 0) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Practically no rotation, and no axis to divide out.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * angle * invDt;
    }

    // ---- contacts --------------------------------------------------------------

    private enum EventKind { Enter, Stay, Exit }

    /// <summary>
    /// Remembers two colliders in contact from one step to the next. It is created by TestPair,
    /// lives in _pairs and _pairList while it is found, and is reused through _pairPool.
    /// </summary>
    private sealed class Pair
    {
        public long Key;
        public Collider A = null!, B = null!;   // A has the lower id
        /// <summary>
        /// The ids at the time the pair was made. CanReceive compares them with the colliders'
        /// present ids to spot one that was registered anew in between.
        /// </summary>
        public int IdA, IdB;
        /// <summary>
        /// Fixed when the pair is made, so a pair that entered as a trigger also exits as one.
        /// </summary>
        public bool Trigger;
        public bool Touching;
        public long LastSeen;
        public Vector3 Point, Normal;           // normal from A toward B
        public float Separation;
        /// <summary>
        /// Each side has its own view, as the normal, the other collider and the relative velocity
        /// differ between them.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    private static class SweepOrder
    {
        /// <summary>
        /// Equal edges are decided by id, so the order does not depend on what the list looked like
        /// before.
        /// </summary>
        public static bool Less(Collider a, Collider b) =>
            a.WorldBox.Min.X < b.WorldBox.Min.X || (a.WorldBox.Min.X == b.WorldBox.Min.X && a.Id < b.Id);
    }

    private void DetectContacts()
    {
        // The sweep list persists so that it stays nearly sorted: drop what left, append what joined.
        int n = 0;
        // Packs the remaining colliders to the front without changing their order.
        for (int i = 0; i < _sweepCount; i++)
        {
            var c = _sweep[i];
            if (c.Owner == this && c.Shape != null && c.Body != null) _sweep[n++] = c;
            else c.InSweep = false;
        }
        // Clears the freed slots so that the array does not hold on to colliders that left.
        for (int i = n; i < _sweepCount; i++) _sweep[i] = null!;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // InSweep keeps a collider from being listed twice, also when it was unregistered and
            // registered again between two steps.
            if (c.InSweep || c.Shape == null || c.Body == null) continue;
            if (n == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
            _sweep[n++] = c;
            c.InSweep = true;
        }
        _sweepCount = n;
        // Insertion sort: the order barely changes from step to step, so this is close to linear.
        for (int i = 1; i < n; i++)
        {
            var c = _sweep[i];
            int j = i - 1;
            while (j >= 0 && SweepOrder.Less(c, _sweep[j])) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = c;
        }

        const float margin = ExitTolerance;
        for (int i = 0; i < n; i++)
        {
            var a = _sweep[i];
            // The list is sorted by the lower X edge, so once one box starts beyond this limit all
            // later ones do too. If a ends at 3.00 the limit is 3.01. The margin keeps pairs in
            // reach that are apart but still within the exit tolerance.
            float maxX = a.WorldBox.Max.X + margin;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sweep[j];
                if (b.WorldBox.Min.X > maxX) break;
                // Skips just this candidate, because the list is not sorted along Y or Z.
                if (b.WorldBox.Min.Y > a.WorldBox.Max.Y + margin || a.WorldBox.Min.Y > b.WorldBox.Max.Y + margin) continue;
                if (b.WorldBox.Min.Z > a.WorldBox.Max.Z + margin || a.WorldBox.Min.Z > b.WorldBox.Max.Z + margin) continue;
                // The lower id goes first, so a pair has the same key whichever box starts first
                // on X.
                if (a.Id < b.Id) TestPair(a, b); else TestPair(b, a);
            }
        }

        // Pairs not seen this step have separated (or lost a collider).
        int write = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.LastSeen == _step) { _pairList[write++] = p; continue; }
            _pairs.Remove(p.Key);
            // A touching pair is still needed by its exit event, so DispatchEvents returns it to
            // the pool afterwards.
            if (p.Touching) _events.Add((p, EventKind.Exit));
            else _pairPool.Push(p);
        }
        _pairList.RemoveRange(write, _pairList.Count - write);
    }

    /// <summary>
    /// Decides whether two colliders touch, updates or creates their pair and queues Enter or Stay.
    /// Returning early leaves LastSeen old, and that is how DetectContacts learns that a pair has
    /// ended.
    /// </summary>
    private void TestPair(Collider a, Collider b)
    {
        // Colliders of the same rigidbody do not touch each other.
        if (a.Body == b.Body) return;
        // A collider without a rigidbody counts as static, and two static sides are not tested.
        bool aFixed = a.Attached == null || a.Attached.BodyType == RigidbodyType.Static;
        bool bFixed = b.Attached == null || b.Attached.BodyType == RigidbodyType.Static;
        if (aFixed && bFixed) return;
        if (!LayersCollide(a, b)) return;

        // The first id fills the upper 32 bits and the second the lower: ids 3 and 7 give
        // 12884901895. The uint cast keeps the lower half from spreading a sign into the upper.
        long key = ((long)a.Id << 32) | (uint)b.Id;
        _pairs.TryGetValue(key, out var pair);
        bool wasTouching = pair != null && pair.Touching;

        var oriA = a.Body!.Orientation; var posA = a.Body.Position;
        var oriB = b.Body!.Orientation; var posB = b.Body.Position;
        var shapeA = a.Shape!; var shapeB = b.Shape!;
        JVector pA, pB, normal;
        float penetration;
        bool trigger = a.IsTrigger || b.IsTrigger;
        // Just spheres centered on their body arrive as SphereShape, which is why the body
        // positions can serve as centers here. Trigger spheres take this path as well.
        if (shapeA is SphereShape sa && shapeB is SphereShape sb)
        {
            // Two spheres: exact and far cheaper than the general test.
            var d = (Vector3)posB - (Vector3)posA;
            float dist = d.Length();
            // Spheres with the same center have no direction between them, so up is used instead
            // of dividing by zero.
            var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
            penetration = sa.Radius + sb.Radius - dist;
            pA = (Vector3)posA + n * sa.Radius;
            pB = (Vector3)posB - n * sb.Radius;
            normal = n;
            // With two radii of 0.5 and centers 1.005 apart the penetration is -0.005: a new pair
            // is refused, but one already touching stays.
            if (penetration < (wasTouching ? -ExitTolerance : 0f)) return;
        }
        else if (trigger)
        {
            // Triggers only need to know whether they overlap.
            if (!NarrowPhase.Overlap(in shapeA, in shapeB, in oriA, in oriB, in posA, in posB)) return;
            // Overlap yields no contact geometry, so these are filler values. Trigger callbacks
            // pass on just the other collider and do not show them.
            pA = pB = ((Vector3)posA + (Vector3)posB) * 0.5f;
            normal = JVector.UnitY;
            penetration = 0f;
        }
        else if (NarrowPhase.MprEpa(in shapeA, in shapeB, in oriA, in oriB, in posA, in posB,
                     out pA, out pB, out var towardA, out penetration, float.MaxValue))
        {
            // The result points toward A, while a pair stores its normal from A toward B.
            normal = -towardA;
        }
        else
        {
            // Not overlapping: a touching pair stays touching while it is barely apart.
            if (!wasTouching) return;
            if (NarrowPhase.Distance(in shapeA, in shapeB, in oriA, in oriB, in posA, in posB,
                    out pA, out pB, out normal, out float distance) && distance > ExitTolerance) return;
            // A gap counts as negative penetration, so a distance of 0.004 ends up as a Separation
            // of 0.004 below.
            penetration = -distance;
        }

        if (pair == null)
        {
            // A pooled pair still holds data of its last use, so key, colliders, ids and both
            // flags are set anew; the remaining fields are written below.
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            pair.Key = key;
            pair.A = a; pair.B = b;
            pair.IdA = a.Id; pair.IdB = b.Id;
            pair.Trigger = trigger;
            pair.Touching = false;
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }
        pair.LastSeen = _step;
        pair.Point = ((Vector3)pA + (Vector3)pB) * 0.5f;
        pair.Normal = normal;
        pair.Separation = -penetration;
        if (!pair.Touching)
        {
            // The first step of contact queues Enter and later ones Stay. Triggers have no stay
            // callback, so nothing is queued for them.
            pair.Touching = true;
            _events.Add((pair, EventKind.Enter));
        }
        else if (!pair.Trigger) _events.Add((pair, EventKind.Stay));
    }

    /// <summary>
    /// Runs the queue in the order detection filled it: enters and stays in sweep order, then
    /// exits. Callbacks may disable or destroy colliders, so every delivery checks its receiver
    /// again.
    /// </summary>
    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (p, kind) = _events[i];
            if (p.Trigger)
            {
                if (kind != EventKind.Stay)
                {
                    DeliverTrigger(p.A, p.IdA, p.B, kind);
                    DeliverTrigger(p.B, p.IdB, p.A, kind);
                }
            }
            else
            {
                // The stored normal points from A to B, so A gets it reversed and each receiver
                // sees it point toward itself. Both views are filled before either is delivered,
                // so what A's callback does to velocities does not alter what B reads.
                Fill(p.ForA, p, p.B, -p.Normal, p.A);
                Fill(p.ForB, p, p.A, p.Normal, p.B);
                DeliverCollision(p.A, p.IdA, p.ForA, kind);
                DeliverCollision(p.B, p.IdB, p.ForB, kind);
            }
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var (p, kind) = _events[i];
            // These pairs already left _pairs and _pairList, so after the last event they can be
            // reused. Clearing the colliders lets go of objects that may be gone.
            if (kind == EventKind.Exit) { p.A = p.B = null!; _pairPool.Push(p); }
        }
        _events.Clear();
    }

    private static void Fill(Collision c, Pair p, Collider other, Vector3 normal, Collider self)
    {
        c.Collider = other;
        c.Rigidbody = other.Attached;
        c.FirstContact = new ContactPoint { Point = p.Point, Normal = normal, Separation = p.Separation };
        // A side without a rigidbody counts as standing still. Speeds of 3 for the receiver and 1
        // for the other along an axis give 2.
        var vSelf = self.Attached?.Velocity ?? Vector3.Zero;
        var vOther = other.Attached?.Velocity ?? Vector3.Zero;
        c.RelativeVelocity = vSelf - vOther;
    }

    /// <summary>
    /// The id check refuses a collider that was registered anew after the pair was made; that
    /// contact belonged to its earlier registration.
    /// </summary>
    private bool CanReceive(Collider c, int id) =>
        c.Owner == this && c.Id == id && c.IsAliveInstance && c.GameObject.ActiveInHierarchy;

    private void DeliverCollision(Collider self, int id, Collision collision, EventKind kind)
    {
        if (!CanReceive(self, id)) return;
        DeliverTo(self.GameObject, collision, null, kind);
        // A collider on a child also reports to the rigidbody's object. The comparison avoids
        // telling the same object twice.
        var rbObject = self.Attached?.GameObject;
        if (rbObject != null && rbObject != self.GameObject) DeliverTo(rbObject, collision, null, kind);
    }

    private void DeliverTrigger(Collider self, int id, Collider other, EventKind kind)
    {
        if (!CanReceive(self, id)) return;
        DeliverTo(self.GameObject, null, other, kind);
        var rbObject = self.Attached?.GameObject;
        if (rbObject != null && rbObject != self.GameObject) DeliverTo(rbObject, null, other, kind);
    }

    /// <summary>
    /// A collision callback passes collision and leaves other null, a trigger callback the reverse;
    /// which one is set selects the handler interfaces.
    /// </summary>
    private void DeliverTo(GameObject target, Collision? collision, Collider? other, EventKind kind)
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy) return;
        // Works on a copy, because a handler may add or remove components of the object while the
        // loop runs.
        _scratchComponents.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) _scratchComponents.Add(comps[i]);
        for (int i = 0; i < _scratchComponents.Count; i++)
        {
            // Tested right before each call, so a behaviour destroyed by an earlier handler is
            // skipped.
            if (_scratchComponents[i] is not Behaviour b || !b.Awoken || b.Destroyed) continue;
            // An exception is logged per behaviour, so the remaining handlers and events still
            // run.
            try
            {
                if (collision != null)
                {
                    switch (kind)
                    {
                        case EventKind.Enter: (b as ICollisionEnterHandler)?.OnCollisionEnter(collision); break;
                        case EventKind.Stay: (b as ICollisionStayHandler)?.OnCollisionStay(collision); break;
                        default: (b as ICollisionExitHandler)?.OnCollisionExit(collision); break;
                    }
                }
                else if (kind == EventKind.Enter) (b as ITriggerEnterHandler)?.OnTriggerEnter(other!);
                else (b as ITriggerExitHandler)?.OnTriggerExit(other!);
            }
            catch (Exception ex) { Log.Exception(ex, b + " contact callback failed"); }
        }
        _scratchComponents.Clear();
    }

    /// <summary>Keeps Jitter from pushing where a trigger or the layer matrix says no.</summary>
    private sealed class ResponseFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // A shape without a known collider keeps its normal response.
            if (!owner._shapeOwners.TryGetValue(shapeA, out var a) || !owner._shapeOwners.TryGetValue(shapeB, out var b)) return true;
            // False drops Jitter's response to the contact. Triggers are still reported, as
            // DetectContacts does not depend on this filter.
            return !a.IsTrigger && !b.IsTrigger && owner.LayersCollide(a, b);
        }
    }

    // ---- queries ---------------------------------------------------------------

    private bool Accept(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        // A collider that was not built yet, or was detached, cannot be hit.
        if (c.Shape == null || c.Body == null) return false;
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            bool hit = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    /// <summary>
    /// Expects a direction of unit length, since lambda is taken as the distance. The cheap box
    /// test comes first and also rejects colliders that begin beyond maxDistance.
    /// </summary>
    private bool RayTest(Collider c, in JVector origin, in JVector dir, float maxDistance, out float distance, out JVector normal)
    {
        distance = 0; normal = JVector.Zero;
        if (!c.WorldBox.RayIntersect(in origin, in dir, out float enter) || enter > maxDistance) return false;
        if (!c.Shape!.RayCast(in origin, in dir, out normal, out float lambda)) return false;
        // A ray that starts inside a collider does not hit it.
        if (lambda <= 0f || lambda > maxDistance) return false;
        distance = lambda;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones. A direction too short to normalize hits nothing.
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        SyncTransforms();
        JVector o = origin, d = Vector3.Normalize(direction);
        bool found = false;
        // Shrinks to the nearest hit so far and is passed to RayTest, so farther colliders mostly
        // drop out at the box test.
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accept(c, layerMask, q)) continue;
            if (!RayTest(c, o, d, best, out float dist, out var normal)) continue;
            // RayTest accepts a distance equal to the limit; on a tie the collider registered
            // first is kept.
            if (found && dist >= best) continue;
            found = true;
            best = dist;
            hit = new RaycastHit { Collider = c, Distance = dist, Point = origin + (Vector3)d * dist, Normal = normal };
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, up to the array's length.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return 0;
        SyncTransforms();
        JVector o = origin, d = Vector3.Normalize(direction);
        int count = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accept(c, layerMask, q) || !RayTest(c, o, d, maxDistance, out float dist, out var normal)) continue;
            var h = new RaycastHit { Collider = c, Distance = dist, Point = origin + (Vector3)d * dist, Normal = normal };
            // Insert in distance order; beyond capacity the farthest hit drops out.
            int at = count;
            while (at > 0 && results[at - 1].Distance > dist) at--;
            // The array is full and this hit is farther than all in it.
            if (at >= results.Length) continue;
            // The slot to shift into: the next free one, or the last when the array is full. With
            // 2, 5 and 9 in three slots, a hit at 4 goes to index 1, 5 moves to index 2 and 9
            // drops out.
            int last = Math.Min(count, results.Length - 1);
            for (int k = last; k > at; k--) results[k] = results[k - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    /// <summary>
    /// Describes a sphere around the origin to Jitter's overlap test, so that a query needs neither
    /// a shape nor a body.
    /// </summary>
    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
            // The farthest point of a sphere lies at its radius along the direction: radius 2 and
            // (0,3,0) give (0,2,0). A zero direction has no such point and yields the center.
            result = len < 1e-12f ? JVector.Zero : direction * (radius / len);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private bool SphereTouches(Collider c, Vector3 center, float radius)
    {
        var box = c.WorldBox;
        // Compares the sphere's extent with the cached box on all three axes, to spare the exact
        // test for colliders that are clearly away.
        if (center.X + radius < box.Min.X || center.X - radius > box.Max.X
            || center.Y + radius < box.Min.Y || center.Y - radius > box.Max.Y
            || center.Z + radius < box.Min.Z || center.Z - radius > box.Max.Z) return false;
        var sphere = new SphereSupport(radius);
        var shape = c.Shape!;
        var ori = c.Body!.Orientation;
        var pos = c.Body.Position;
        JQuaternion identity = Quaternion.Identity;
        JVector p = center;
        return NarrowPhase.Overlap(in shape, in sphere, in ori, in identity, in pos, in p);
    }

    /// <summary>Colliders touching or inside the sphere, in registration order.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        // Refuses negative and NaN radii; a radius of 0 tests a single point.
        if (!(radius >= 0)) return 0;
        SyncTransforms();
        int count = 0;
        // Stops when the array is full, so what is left out depends on registration order and not
        // on distance.
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Accept(c, layerMask, q) && SphereTouches(c, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>
    /// Like the version above but returns a new array with all matches, so nothing is cut off at
    /// the price of an allocation per call.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0)) return Array.Empty<Collider>();
        SyncTransforms();
        var list = new List<Collider>();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Accept(c, layerMask, q) && SphereTouches(c, center, radius)) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Returns at the first match. Its default mask leaves out the Ignore Raycast layer, whereas
    /// the overlap queries default to all layers.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0)) return false;
        SyncTransforms();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Accept(c, layerMask, q) && SphereTouches(c, center, radius)) return true;
        }
        return false;
    }

    // A world dropped without Dispose still frees Jitter's unmanaged memory.
    ~PhysicsWorld()
    {
        if (_disposed) return;
        _disposed = true;
        // An exception that escapes a finalizer ends the process, so it is swallowed here.
        try { _jitter.Dispose(); } catch (Exception) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GC.SuppressFinalize(this);
        // With Owner cleared, a component that unregisters later returns at once and does not
        // reach for the disposed simulation.
        foreach (var rb in _bodies) { rb.Body = null; rb.Owner = null; }
        foreach (var c in _colliders) { c.Shape = null; c.Body = null; c.OwnStaticBody = null; c.Owner = null; }
        _bodies.Clear();
        _colliders.Clear();
        _jitter.Dispose();
    }
}

/// <summary>Physics of the current world.</summary>
public static class Physics
{
    /// <summary>
    /// -1 has all 32 bits set, one for each layer.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// All bits but bit 2, which is -5 as a signed number.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    /// <summary>
    /// Looked up on every access, so calls follow a change of the current world. The first access
    /// in a world creates its physics.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(Core.World.Require());

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, q);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, q);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, q);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, q);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, q);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, q);

    /// <summary>
    /// Queries and the fixed step sync by themselves, so this is for code that needs bodies and
    /// boxes up to date at other times.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
