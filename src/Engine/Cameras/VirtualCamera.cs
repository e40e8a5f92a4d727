using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Cameras;

/// <summary>Lens a virtual camera asks for; the brain blends it onto the real camera.</summary>
public struct LensSettings
{
    public float FieldOfView;        // vertical, degrees
    public float OrthographicSize;   // half the vertical extent
    public float NearClipPlane;
    public float FarClipPlane;

    public static LensSettings Default => new() { FieldOfView = 60f, OrthographicSize = 5f, NearClipPlane = 0.3f, FarClipPlane = 1000f };

    public static LensSettings Lerp(in LensSettings a, in LensSettings b, float t) => new()
    {
        FieldOfView = MathUtil.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
        OrthographicSize = MathUtil.LerpUnclamped(a.OrthographicSize, b.OrthographicSize, t),
        NearClipPlane = MathUtil.LerpUnclamped(a.NearClipPlane, b.NearClipPlane, t),
        FarClipPlane = MathUtil.LerpUnclamped(a.FarClipPlane, b.FarClipPlane, t),
    };
}

/// <summary>A pose and lens: what a virtual camera shows, or a blend of two.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public LensSettings Lens;

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Lens = LensSettings.Lerp(a.Lens, b.Lens, t),
    };
}

/// <summary>
/// A camera position the brain can make live. While its object is active and the component enabled
/// it is a candidate: the highest <see cref="Priority"/> wins, the most recently enabled among equals.
/// With a follow target it moves to the target plus <see cref="FollowOffset"/> (damped); with a
/// look-at target it turns toward it (damped); otherwise its own transform is the pose.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    /// <summary>Offset from the follow target, in world space (or the target's space when set below).</summary>
    public Vector3 FollowOffset;
    public bool FollowOffsetInTargetSpace;
    public Vector3 LookAtOffset;
    /// <summary>Seconds to close most of the gap to the follow position per axis; 0 snaps.</summary>
    public Vector3 FollowDamping;
    /// <summary>Seconds to close most of the gap to the look-at direction; 0 snaps.</summary>
    public float LookAtDamping;
    public LensSettings Lens = LensSettings.Default;

    internal long ActivationStamp;
    internal bool HasPose;
    internal int LastUpdateFrame = -1;

    /// <summary>True while a brain shows this camera, alone or as part of a blend.</summary>
    public bool IsLive => CameraSystem.Of(World.Require()).IsLive(this);

    /// <summary>The pose and lens after the last update.</summary>
    public CameraState State => new() { Position = Transform.Position, Rotation = Transform.Rotation, Lens = Lens };

    protected override void OnEnable()
    {
        HasPose = false;
        CameraSystem.Of(World.Require()).Add(this);
    }

    protected override void OnDisable() => CameraSystem.Of(World.Require()).Remove(this);

    /// <summary>Moves toward the follow and look-at targets by one update of <paramref name="dt"/> seconds.</summary>
    public void UpdateState(float dt)
    {
        var t = Transform;
        if (Follow.IsAlive())
        {
            var offset = FollowOffsetInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var goal = Follow.Position + offset;
            var pos = t.Position;
            if (HasPose && dt > 0)
                goal = new Vector3(Damp(pos.X, goal.X, FollowDamping.X, dt), Damp(pos.Y, goal.Y, FollowDamping.Y, dt), Damp(pos.Z, goal.Z, FollowDamping.Z, dt));
            else if (HasPose) goal = pos;
            t.Position = goal;
        }
        if (LookAt.IsAlive())
        {
            var dir = LookAt.Position + LookAtOffset - t.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = MathUtil.LookRotation(dir);
                if (HasPose && LookAtDamping > 0 && dt >= 0) goal = Quaternion.Slerp(t.Rotation, goal, DampFactor(LookAtDamping, dt));
                t.Rotation = goal;
            }
        }
        HasPose = true;
    }

    // Exponential approach: with damping d, about 99 % of the gap is closed after d seconds.
    private static float DampFactor(float damping, float dt) => damping <= 0 ? 1f : 1f - MathF.Exp(-4.6f * dt / damping);

    private static float Damp(float from, float to, float damping, float dt) => from + (to - from) * DampFactor(damping, dt);
}
