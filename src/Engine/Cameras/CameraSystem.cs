using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Cameras;

/// <summary>
/// The camera rig of one world: keeps the enabled virtual cameras and brains, updates the cameras'
/// follow and look-at each physics step or at the end of the frame as the brains' update method
/// says, then lets each brain pick the live camera and blend toward it.
/// </summary>
public sealed class CameraSystem : IWorldSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    private CameraSystem() { }

    // After physics, so cameras see this step's poses.
    public int Order => 100;

    public static CameraSystem Of(World world)
    {
        var s = world.GetSystem<CameraSystem>();
        if (s != null) return s;
        s = new CameraSystem();
        world.AddSystem(s);
        return s;
    }

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    private readonly List<VirtualCamera> _shots = new();

    /// <summary>
    /// Makes the camera live until <see cref="EndShot"/>, whatever its priority and even while its object
    /// is switched off (a cinematic's shots; the latest begun shot wins).
    /// </summary>
    public void BeginShot(VirtualCamera camera)
    {
        _shots.Remove(camera);
        _shots.Add(camera);
    }

    public void EndShot(VirtualCamera camera) => _shots.Remove(camera);

    private VirtualCamera? CurrentShot()
    {
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (_shots[i].IsAlive()) return _shots[i];
            _shots.RemoveAt(i);
        }
        return null;
    }

    internal void Add(VirtualCamera c)
    {
        c.ActivationStamp = ++_stamp;
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    internal void Add(CameraBrain b)
    {
        if (!_brains.Contains(b)) _brains.Add(b);
    }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    /// <summary>The camera a brain would show: highest priority, most recently enabled among equals.</summary>
    public VirtualCamera? Best()
    {
        var shot = CurrentShot();
        if (shot != null) return shot;
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    public bool IsLive(VirtualCamera c)
    {
        for (int i = 0; i < _brains.Count; i++) if (_brains[i].IsLive(c)) return true;
        return false;
    }

    private static bool TargetIsPhysical(VirtualCamera c) =>
        (c.Follow.IsAlive() && c.Follow.GetComponentInParent<Physics.Rigidbody>() != null)
        || (c.LookAt.IsAlive() && c.LookAt.GetComponentInParent<Physics.Rigidbody>() != null);

    private CameraUpdateMethod Method => _brains.Count > 0 ? _brains[0].UpdateMethod : CameraUpdateMethod.LateUpdate;

    public void OnFixedStep(float dt)
    {
        var method = Method;
        if (method == CameraUpdateMethod.LateUpdate) return;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled || (method == CameraUpdateMethod.SmartUpdate && !TargetIsPhysical(c))) continue;
            c.UpdateState(dt);
        }
        if (method != CameraUpdateMethod.LateUpdate) UpdateInactiveShot(dt, physicalOnly: method == CameraUpdateMethod.SmartUpdate, fixedStep: true);
        if (method == CameraUpdateMethod.FixedUpdate) TickBrains(dt, dt);
    }

    // A shot whose object is off is not in the camera list; it still follows its targets.
    private void UpdateInactiveShot(float dt, bool physicalOnly, bool fixedStep)
    {
        var shot = CurrentShot();
        if (shot == null || shot.IsActiveAndEnabled) return;
        if (physicalOnly && TargetIsPhysical(shot) != fixedStep) return;
        shot.UpdateState(dt);
    }

    public void OnPostLateUpdate()
    {
        var method = Method;
        var time = World.Current!.Time;
        if (method != CameraUpdateMethod.FixedUpdate)
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.IsActiveAndEnabled || (method == CameraUpdateMethod.SmartUpdate && TargetIsPhysical(c))) continue;
                c.UpdateState(IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            float dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
            UpdateInactiveShot(dt, physicalOnly: method == CameraUpdateMethod.SmartUpdate, fixedStep: false);
            TickBrains(time.DeltaTime, time.UnscaledDeltaTime);
        }
    }

    private bool IgnoreTimeScale => _brains.Count > 0 && _brains[0].IgnoreTimeScale;

    private void TickBrains(float scaled, float unscaled)
    {
        var best = Best();
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (b.IsActiveAndEnabled) b.Tick(scaled, unscaled, best);
        }
    }
}
