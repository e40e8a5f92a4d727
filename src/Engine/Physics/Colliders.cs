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
        var points = HullPoints(Model, VoxelSize, Pivot);
        if (points.Count == 0)
        {
            Log.Warning(Name + " (ConvexHullCollider): no voxel model or an empty one; using a unit box.");
            return new BoxShape(MathF.Max(MathF.Abs(s.X), 1e-4f), MathF.Max(MathF.Abs(s.Y), 1e-4f), MathF.Max(MathF.Abs(s.Z), 1e-4f));
        }
        var scaled = new JVector[points.Count];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = points[i] * s;
        try
        {
            var sampled = ShapeHelper.SampleHull(scaled, 3);
            return new PointCloudShape(sampled);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // A flat model (one cell thick still has volume; a degenerate scale does not).
            Log.Warning(Name + " (ConvexHullCollider): hull is degenerate (" + ex.Message + "); using its bounds.");
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in scaled) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var size = Vector3.Max(max - min, new Vector3(1e-3f));
            return new BoxShape(size.X, size.Y, size.Z);
        }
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
