/*
 * Holds the points, widths and colours of a line and reports the world-space box it fills. Points
 * are stored as given and turned into world space only when read through GetWorldPosition, so
 * bounds follow the object unless world space is used. Fewer than two points count as no geometry.
 */
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// A strip of connected segments, drawn as camera-facing ribbons. Points are in the object's local space
/// unless <see cref="UseWorldSpace"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool UseWorldSpace;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public Vector3[] Positions = { Vector3.Zero, Vector3.UnitZ };

    public LineRenderer() { CastShadows = ShadowCasting.Off; }

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            if (value < 0) value = 0;
            if (value == Positions.Length) return;
            var p = Positions;
            // Resizing makes a new array: leading points are kept, added ones are zero, and
            // references to the old array go stale.
            Array.Resize(ref p, value);
            Positions = p;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both negative and
        // too large indices.
        if ((uint)index < (uint)Positions.Length) Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Length ? Positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // An equal count reuses the array, so per-frame updates allocate nothing.
        if (positions.Length != Positions.Length) Positions = new Vector3[positions.Length];
        positions.CopyTo(Positions);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override bool HasGeometry => Positions.Length >= 2;

    public override Bounds WorldBounds
    {
        get
        {
            if (Positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < Positions.Length; i++) b.Encapsulate(GetWorldPosition(i));
            // Ribbons turn to face the camera, so half the wider end is added on all axes.
            b.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return b;
        }
    }
}
