using System.Runtime.CompilerServices;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HorizonMiner.Engine.Physics;

/// <summary>
/// A shape on an object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// a parent; without one it is a static collider. Sizes are in the object's local units and follow
/// its scale. A trigger reports overlaps (enter/exit) and never pushes anything.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    internal int Id;
    internal PhysicsWorld? Owner;
    internal Rigidbody? Attached;      // owning rigidbody, or null for a static collider
    internal JBody? Body;              // the Jitter body the shape sits on
    internal JBody? OwnStaticBody;     // created for a collider without a rigidbody
    internal RigidBodyShape? Shape;
    internal bool ShapeDirty = true;
    internal int SeenVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltRelPosition;
    internal Quaternion BuiltRelRotation = Quaternion.Identity;
    internal bool BuiltTrigger;
    internal JBoundingBox WorldBox;
    // The last shape built and what it was built for (kept while the collider is disabled).
    internal RigidBodyShape? CachedShape;
    internal Vector3 CachedScale, CachedRelPosition;
    internal Quaternion CachedRelRotation;
    internal bool InSweep;

    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>World-space bounds as of the last physics sync.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (WorldBox.Min, WorldBox.Max);

    protected override void OnEnable() => PhysicsWorld.Of(World.Require()).Register(this);
    protected override void OnDisable() => Owner?.Unregister(this);
    protected override void OnDestroy() => Owner?.Unregister(this);

    /// <summary>The shape centred on the collider's own origin (before <see cref="Center"/>), in scaled units.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale, out Quaternion axisRotation);

    /// <summary>True when an authored size differs from what the shape was built with.</summary>
    internal abstract bool ParametersChanged();

    internal abstract void RememberParameters();

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    private float _builtRadius = float.NaN;
    private Vector3 _builtCenter;

    internal override RigidBodyShape CreateShape(Vector3 s, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        float r = MathF.Abs(Radius) * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        return new SphereShape(MathF.Max(r, 1e-4f));
    }

    internal override bool ParametersChanged() => _builtRadius != Radius || _builtCenter != Center;
    internal override void RememberParameters() { _builtRadius = Radius; _builtCenter = Center; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    private Vector3 _builtSize = new(float.NaN);
    private Vector3 _builtCenter;

    internal override RigidBodyShape CreateShape(Vector3 s, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var size = Vector3.Abs(Size * s);
        return new BoxShape(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f));
    }

    internal override bool ParametersChanged() => _builtSize != Size || _builtCenter != Center;
    internal override void RememberParameters() { _builtSize = Size; _builtCenter = Center; }
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height including both caps.</summary>
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction = 1;
    private Vector3 _built = new(float.NaN);
    private Vector3 _builtCenter;

    internal override RigidBodyShape CreateShape(Vector3 s, out Quaternion axisRotation)
    {
        float axisScale, radiusScale;
        switch (Direction)
        {
            case 0:
                axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case 2:
                axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y);
                axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z);
                axisRotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(MathF.Abs(Radius) * radiusScale, 1e-4f);
        float length = MathF.Max(MathF.Abs(Height) * axisScale - 2f * r, 0f);
        // A capsule shorter than its two caps is a sphere.
        if (length <= 1e-5f) return new SphereShape(r);
        return new CapsuleShape(r, length);
    }

    internal override bool ParametersChanged() => _built != new Vector3(Radius, Height, Direction) || _builtCenter != Center;
    internal override void RememberParameters() { _built = new Vector3(Radius, Height, Direction); _builtCenter = Center; }
}

/// <summary>
/// The convex hull of a voxel model's filled cells, placed as the voxel mesh is: each cell
/// <see cref="VoxelSize"/> wide, with <see cref="Pivot"/> (in cells; the grid's middle when null) at the origin.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    public VoxelModel? Model;
    public float VoxelSize = 0.1f;
    public Vector3? Pivot;
    private VoxelModel? _builtModel;
    private float _builtVoxelSize = float.NaN;
    private Vector3? _builtPivot;
    private Vector3 _builtCenter;

    internal override RigidBodyShape CreateShape(Vector3 s, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var data = Model == null ? null : HullCache.Get(Model, VoxelSize, Pivot, s);
        if (data == null)
        {
            Log.Warning(Name + " (ConvexHullCollider): no voxel model, an empty one or a flat hull; using a box of its bounds.");
            var size = Model == null ? Vector3.One : new Vector3(Model.SizeX, Model.SizeY, Model.SizeZ) * VoxelSize;
            size = Vector3.Max(Vector3.Abs(size * s), new Vector3(1e-3f));
            return new BoxShape(size.X, size.Y, size.Z);
        }
        return new VoxelHullShape(data);
    }

    /// <summary>Corners of the filled cells that touch an empty neighbour, relative to the pivot.</summary>
    internal static List<Vector3> HullPoints(VoxelModel? model, float voxelSize, Vector3? pivot = null)
    {
        var result = new List<Vector3>();
        if (model == null) return result;
        var seen = new HashSet<(int, int, int)>();
        var half = pivot ?? new Vector3(model.SizeX, model.SizeY, model.SizeZ) * 0.5f;
        for (int z = 0; z < model.SizeZ; z++)
        for (int y = 0; y < model.SizeY; y++)
        for (int x = 0; x < model.SizeX; x++)
        {
            if (model[x, y, z] == 0) continue;
            bool surface = model[x - 1, y, z] == 0 || model[x + 1, y, z] == 0 || model[x, y - 1, z] == 0
                || model[x, y + 1, z] == 0 || model[x, y, z - 1] == 0 || model[x, y, z + 1] == 0;
            if (!surface) continue;
            for (int c = 0; c < 8; c++)
            {
                var key = (x + (c & 1), y + ((c >> 1) & 1), z + ((c >> 2) & 1));
                if (seen.Add(key)) result.Add((new Vector3(key.Item1, key.Item2, key.Item3) - half) * voxelSize);
            }
        }
        return result;
    }

    internal override bool ParametersChanged() => !ReferenceEquals(_builtModel, Model) || _builtVoxelSize != VoxelSize || _builtCenter != Center || _builtPivot != Pivot;
    internal override void RememberParameters() { _builtModel = Model; _builtVoxelSize = VoxelSize; _builtCenter = Center; _builtPivot = Pivot; }
}

/// <summary>
/// Hull points and mass of a voxel model at one size, built once and shared by every collider that
/// uses them (pooled obstacles would otherwise sample the same hull hundreds of times).
/// Voxel models are assets and not changed after loading.
/// </summary>
internal sealed class HullData
{
    public required JVector[] Points;
    public Vector3 BoxCenter, BoxExtents;
    public JVector Centroid;
    public bool HasMass;
    public JSymmetricMatrix Inertia;
    public JVector CenterOfMass;
    public float Mass;
}

internal static class HullCache
{
    private static readonly ConditionalWeakTable<VoxelModel, Dictionary<(float, Vector3?, Vector3), HullData?>> Table = new();

    public static HullData? Get(VoxelModel model, float voxelSize, Vector3? pivot, Vector3 scale)
    {
        var byKey = Table.GetValue(model, static _ => new());
        var key = (voxelSize, pivot, scale);
        lock (byKey)
        {
            if (byKey.TryGetValue(key, out var cached)) return cached;
            var data = Build(model, voxelSize, pivot, scale);
            byKey[key] = data;
            return data;
        }
    }

    private static HullData? Build(VoxelModel model, float voxelSize, Vector3? pivot, Vector3 scale)
    {
        var corners = ConvexHullCollider.HullPoints(model, voxelSize, pivot);
        if (corners.Count == 0) return null;
        var scaled = new JVector[corners.Count];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = corners[i] * scale;
        List<JVector> sampled;
        try { sampled = ShapeHelper.SampleHull(scaled, 3); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException) { return null; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var sum = Vector3.Zero;
        foreach (var p in sampled)
        {
            Vector3 v = p;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            sum += v;
        }
        var extents = (max - min) * 0.5f;
        if (sampled.Count < 4 || extents.X <= 1e-6f || extents.Y <= 1e-6f || extents.Z <= 1e-6f) return null;
        return new HullData
        {
            Points = sampled.ToArray(),
            BoxCenter = (min + max) * 0.5f,
            BoxExtents = extents,
            Centroid = sum / sampled.Count,
        };
    }
}

/// <summary>
/// A point-cloud hull whose bounding box comes from its local box (rotated), so the per-step bounds
/// of many moving hulls cost a few multiplications instead of a scan of every point.
/// </summary>
internal sealed class VoxelHullShape : RigidBodyShape
{
    private readonly HullData _data;

    public VoxelHullShape(HullData data) => _data = data;

    public int PointCount => _data.Points.Length;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var pts = _data.Points;
        int best = 0;
        float bestDot = pts[0].X * direction.X + pts[0].Y * direction.Y + pts[0].Z * direction.Z;
        for (int i = 1; i < pts.Length; i++)
        {
            float d = pts[i].X * direction.X + pts[i].Y * direction.Y + pts[i].Z * direction.Z;
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = pts[best];
    }

    public override void GetCenter(out JVector point) => point = _data.Centroid;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        Quaternion q = orientation;
        var e3 = _data.BoxExtents;
        var c = Vector3.Transform(_data.BoxCenter, q) + (Vector3)position;
        var e = Vector3.Abs(Vector3.Transform(new Vector3(e3.X, 0, 0), q))
              + Vector3.Abs(Vector3.Transform(new Vector3(0, e3.Y, 0), q))
              + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, e3.Z), q));
        box = new JBoundingBox(c - e, c + e);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        lock (_data)
        {
            if (!_data.HasMass)
            {
                base.CalculateMassInertia(out _data.Inertia, out _data.CenterOfMass, out _data.Mass);
                _data.HasMass = true;
            }
            inertia = _data.Inertia;
            com = _data.CenterOfMass;
            mass = _data.Mass;
        }
    }
}
