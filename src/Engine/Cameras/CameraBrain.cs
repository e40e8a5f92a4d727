using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Cameras;

public enum CameraBlendStyle { Cut, EaseInOut, Linear }

/// <summary>When the brain updates its cameras.</summary>
public enum CameraUpdateMethod
{
    /// <summary>After each physics step (for targets moved by physics).</summary>
    FixedUpdate,
    /// <summary>At the end of each frame, after LateUpdate.</summary>
    LateUpdate,
    /// <summary>Per camera: cameras whose targets are physics bodies update in the physics step, the rest at the end of the frame.</summary>
    SmartUpdate,
}

[Serializable]
public struct CameraBlendDefinition
{
    public CameraBlendStyle Style;
    public float Time;

    public CameraBlendDefinition(CameraBlendStyle style, float time) { Style = style; Time = time; }

    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>Blend weight of the incoming camera at <paramref name="t"/> (0..1 of the blend time).</summary>
    public readonly float Weight(float t)
    {
        t = MathUtil.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>A blend authored for one pair of cameras (null names match any camera).</summary>
[Serializable]
public sealed class CameraBlendOverride
{
    public string? From;
    public string? To;
    public CameraBlendDefinition Blend;
}

/// <summary>
/// Sits on the real <see cref="Camera"/> and puts it where the live virtual camera is, blending
/// between cameras when the live one changes. With no live camera it holds the last pose.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public List<CameraBlendOverride> CustomBlends = new();
    public CameraUpdateMethod UpdateMethod = CameraUpdateMethod.LateUpdate;
    /// <summary>Blend and damp in real time, so the rig moves while game time is stopped.</summary>
    public bool IgnoreTimeScale;

    private Camera? _camera;
    private VirtualCamera? _active;
    private VirtualCamera? _blendFrom;
    private CameraState _blendStart;
    private CameraBlendDefinition _blend;
    private float _blendElapsed;
    private bool _blending;
    private bool _hasOutput;

    public Camera? OutputCamera => _camera;
    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _blending;
    /// <summary>0..1 through the current blend (1 when not blending).</summary>
    public float BlendProgress => _blending && _blend.Time > 0 ? MathUtil.Clamp01(_blendElapsed / _blend.Time) : 1f;
    /// <summary>The camera the current blend comes from (null when not blending or blending from a held pose).</summary>
    public VirtualCamera? BlendingFrom => _blending ? _blendFrom : null;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => CameraSystem.Of(World.Require()).Add(this);

    protected override void OnDisable() => CameraSystem.Of(World.Require()).Remove(this);

    public bool IsLive(VirtualCamera vcam) => vcam == _active || (_blending && vcam == _blendFrom);

    private CameraBlendDefinition BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        for (int i = 0; i < CustomBlends.Count; i++)
        {
            var o = CustomBlends[i];
            if ((o.From == null || (from != null && o.From == from.Name)) && (o.To == null || o.To == to.Name)) return o.Blend;
        }
        return DefaultBlend;
    }

    /// <summary>Chooses the live camera and writes the (blended) pose to the real camera.</summary>
    internal void Tick(float scaledDt, float unscaledDt, VirtualCamera? best)
    {
        float dt = IgnoreTimeScale ? unscaledDt : scaledDt;
        if (best != _active)
        {
            if (best != null)
            {
                // The first pose is a cut; after that blend from what the camera shows now (a held pose too).
                var blend = _hasOutput ? BlendFor(_active, best) : CameraBlendDefinition.Cut;
                if (blend.Style == CameraBlendStyle.Cut || blend.Time <= 0)
                {
                    _blending = false;
                }
                else
                {
                    _blendStart = CurrentOutput();
                    _blendFrom = _active;
                    _blend = blend;
                    _blendElapsed = 0f;
                    _blending = true;
                }
            }
            else _blending = false;   // nothing live: hold the last pose
            _active = best;
        }
        if (_active == null) return;

        var target = _active.State;
        CameraState output;
        if (_blending)
        {
            _blendElapsed += dt;
            float w = _blend.Weight(_blend.Time > 0 ? _blendElapsed / _blend.Time : 1f);
            output = CameraState.Lerp(_blendStart, target, w);
            if (_blendElapsed >= _blend.Time) _blending = false;
        }
        else output = target;
        Apply(output);
    }

    private CameraState CurrentOutput()
    {
        var lens = LensSettings.Default;
        if (_camera != null)
        {
            lens.FieldOfView = _camera.FieldOfView;
            lens.OrthographicSize = _camera.OrthographicSize;
            lens.NearClipPlane = _camera.NearClipPlane;
            lens.FarClipPlane = _camera.FarClipPlane;
        }
        return new CameraState { Position = Transform.Position, Rotation = Transform.Rotation, Lens = lens };
    }

    private void Apply(in CameraState s)
    {
        Transform.SetPositionAndRotation(s.Position, s.Rotation);
        if (_camera != null)
        {
            _camera.FieldOfView = s.Lens.FieldOfView;
            _camera.OrthographicSize = s.Lens.OrthographicSize;
            _camera.NearClipPlane = s.Lens.NearClipPlane;
            _camera.FarClipPlane = s.Lens.FarClipPlane;
        }
        _hasOutput = true;
    }
}
