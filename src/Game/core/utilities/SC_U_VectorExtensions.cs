/*
 * Small helpers that copy a vector with one component replaced, test it against zero exactly or
 * within a tolerance, and turn a point about a pivot.
 */
namespace HorizonMiner.Game;

public static class SC_U_VectorExtensions
{
    /// <summary>
    /// The vector arrives by value, so the caller's own is unchanged and the result must be used.
    /// </summary>
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>Exact: any non-zero component, however small, makes it false.</summary>
    public static bool IsZero(this Vector3 v) => v.X == 0f && v.Y == 0f && v.Z == 0f;
    public static bool IsZero(this Vector2 v) => v.X == 0f && v.Y == 0f;

    /// <summary>
    /// Tests components, not length, and strictly: a component equal to MathUtil.Epsilon already
    /// makes it false.
    /// </summary>
    public static bool IsCloseToZero(this Vector3 v) =>
        MathF.Abs(v.X) < MathUtil.Epsilon && MathF.Abs(v.Y) < MathUtil.Epsilon && MathF.Abs(v.Z) < MathUtil.Epsilon;
    public static bool IsCloseToZero(this Vector2 v) => MathF.Abs(v.X) < MathUtil.Epsilon && MathF.Abs(v.Y) < MathUtil.Epsilon;

    /// <summary>The point turned about the pivot by Euler angles in degrees.</summary>
    public static Vector3 RotateAroundPivot(this Vector3 point, Vector3 pivot, Vector3 angles) =>
        pivot + Vector3.Transform(point - pivot, MathUtil.Euler(angles));
}
