using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Particles;

/// <summary>
/// A CPU particle system. Modules are authored fields; live particles sit in a buffer of
/// <see cref="MainModule.MaxParticles"/> entries, read and written in bulk with
/// <see cref="GetParticles"/> and <see cref="SetParticles"/>. It simulates after LateUpdate every frame
/// while playing or holding particles; dead particles are removed keeping the order of the others. The
/// particles a step's rate emits are spread over that step (aged, and along the emitter's path), so fast
/// streams stay continuous. Steady state allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public MainModule Main = new();
    public EmissionModule Emission = new();
    public ShapeModule Shape = new();
    public VelocityOverLifetimeModule VelocityOverLifetime = new();
    public ColorOverLifetimeModule ColorOverLifetime = new();
    public SizeOverLifetimeModule SizeOverLifetime = new();
    public ParticleRendererModule Renderer = new();

    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _paused;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitAccumulator;
    [NonSerialized] private int[] _burstFired = Array.Empty<int>();
    [NonSerialized] private Random _random = new(1);
    [NonSerialized] private static int _seedCounter = 7;
    // Where the emitter stood at the last step, to spread a step's births along its path.
    [NonSerialized] private Vector3 _lastEmitterPosition;
    [NonSerialized] private bool _hasEmitterPosition;

    public int ParticleCount => _count;
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public float Time => _time;

    /// <summary>Direct view of the live particles (rendering reads it).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    protected override void Awake()
    {
        _random = new Random(Interlocked.Increment(ref _seedCounter) * 7919);
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        RenderingSystem.For(World.Require()).Add(this);
        if (Main.PlayOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        RenderingSystem.For(World.Require()).Remove(this);
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, Main.MaxParticles);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        if (_count > max) _count = max;
    }

    /// <summary>Starts (or resumes) simulating and emitting.</summary>
    public void Play(bool withChildren = true)
    {
        if (_paused) _paused = false;
        else if (!_playing)
        {
            _time = 0;
            _emitAccumulator = 0;
            ResetBursts();
        }
        if (!_emitting) _hasEmitterPosition = false;
        _playing = true;
        _emitting = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless asked to clear them.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
            _playing = false;
        }
        else if (_count == 0) _playing = false;
        if (withChildren)
            ForChildren(behavior == ParticleStopBehavior.StopEmittingAndClear
                ? static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear)
                : static p => p.Stop(false, ParticleStopBehavior.StopEmitting));
    }

    public void Pause() => _paused = true;

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    // Kept between calls: an effect's systems are played and stopped with their children every time it runs.
    [NonSerialized] private List<ParticleSystem>? _children;

    private void ForChildren(Action<ParticleSystem> act)
    {
        var found = _children ??= new List<ParticleSystem>();
        found.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(found, true);
        for (int i = 0; i < found.Count; i++) act(found[i]);
        found.Clear();
    }

    /// <summary>Copies the live particles into the array; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles) => GetParticles(particles, particles.Length);

    public int GetParticles(Particle[] particles, int size)
    {
        int n = Math.Min(Math.Min(size, particles.Length), _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of the array (all when negative).</summary>
    public void SetParticles(Particle[] particles, int size = -1)
    {
        if (size < 0 || size > particles.Length) size = particles.Length;
        EnsureCapacity();
        if (size > _particles.Length)
        {
            Log.Warning($"ParticleSystem: {Name} holds at most {Main.MaxParticles} particles; {size - _particles.Length} were dropped.");
            size = _particles.Length;
        }
        Array.Copy(particles, _particles, size);
        _count = size;
    }

    /// <summary>Emits particles at once with the start settings.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) _particles[_count++] = NewParticle();
    }

    /// <summary>
    /// Emits the particles the rate gives this step as if born evenly across it: each is aged by the part of
    /// the step it has lived and born where the emitter was then (<paramref name="moved"/>: the emitter's
    /// move over the step, in simulation space), so a fast stream out of a moving emitter stays one stream
    /// at any frame rate instead of clumps a step apart.
    /// </summary>
    private void EmitOverStep(int count, float dt, Vector3 extra, Vector3 moved)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var p = NewParticle();
            float share = (count - i - 0.5f) / count;
            float age = MathF.Min(dt * share, p.RemainingLifetime * 0.5f);
            p.Position += (p.Velocity + extra) * age - moved * share;
            p.RemainingLifetime -= age;
            _particles[_count++] = p;
        }
    }

    /// <summary>The emitter's move since the last step in simulation space (none for a local system, or after a jump).</summary>
    private Vector3 EmitterStepMove()
    {
        var here = Transform.Position;
        var simulation = SimulationTransform;
        var moved = _hasEmitterPosition ? here - _lastEmitterPosition : Vector3.Zero;
        _lastEmitterPosition = here;
        _hasEmitterPosition = true;
        if (simulation == Transform || moved.LengthSquared() > MaxSpreadMove * MaxSpreadMove) return Vector3.Zero;
        return simulation == null ? moved : simulation.InverseTransformDirection(moved);
    }

    // A longer move in one step is a jump (a pooled object put somewhere new), not a path to spread births along.
    private const float MaxSpreadMove = 5f;

    private void ResetBursts()
    {
        var bursts = Emission.Bursts;
        if (_burstFired.Length < bursts.Count) _burstFired = new int[bursts.Count];
        Array.Clear(_burstFired);
    }

    /// <summary>Advances the system by one frame (called by the rendering system after LateUpdate).</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!_playing || _paused) return;
        float dt = (Main.UseUnscaledTime ? unscaledDelta : scaledDelta) * Main.SimulationSpeed;
        if (dt <= 0) return;
        Simulate(dt);
    }

    /// <summary>Moves, ages and emits particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        EnsureCapacity();
        var main = Main;
        var vol = VelocityOverLifetime;
        var gravity = new Vector3(0, -9.81f * main.GravityModifier * dt, 0);
        Vector3 extra = default;
        if (vol.Enabled)
        {
            extra = new Vector3(vol.X.Max, vol.Y.Max, vol.Z.Max);
            var simT = SimulationTransform;
            if (vol.Space == ParticleSimulationSpace.Local && simT != Transform)
            {
                extra = Transform.TransformDirection(extra);
                if (simT != null) extra = simT.InverseTransformDirection(extra);
            }
            else if (vol.Space != ParticleSimulationSpace.Local && simT != null) extra = simT.InverseTransformDirection(extra);
        }

        var moved = EmitterStepMove();
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity;
            p.Position += (p.Velocity + extra) * dt;
            p.Rotation3D += p.AngularVelocity3D * dt;
            if (write != i) _particles[write] = p;
            write++;
        }
        _count = write;

        if (_emitting)
        {
            _time += dt;
            if (Emission.Enabled)
            {
                _emitAccumulator += Emission.RateOverTime.Max * dt;
                int n = (int)(_emitAccumulator + 1e-4f);
                _emitAccumulator -= n;
                if (n > 0) EmitOverStep(n, dt, extra, moved);
                EmitBursts(_time);
            }
            if (_time >= main.Duration)
            {
                if (main.Looping)
                {
                    _time -= main.Duration;
                    ResetBursts();
                }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitBursts(float to)
    {
        var bursts = Emission.Bursts;
        if (_burstFired.Length < bursts.Count) Array.Resize(ref _burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.Time + _burstFired[b] * burst.Interval;
                if (at > to) break;
                Emit(burst.Count);
                _burstFired[b]++;
            }
        }
    }

    private Particle NewParticle()
    {
        var main = Main;
        var r = _random;
        Vector3 pos = Vector3.Zero, dir = Vector3.UnitZ;
        if (Shape.Enabled)
        {
            switch (Shape.Shape)
            {
                case ParticleShapeType.Sphere:
                case ParticleShapeType.Hemisphere:
                    dir = RandomUnit(r);
                    if (Shape.Shape == ParticleShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                    pos = dir * Shape.Radius * (float)r.NextDouble();
                    break;
                case ParticleShapeType.Cone:
                {
                    float a = Shape.Angle * MathUtil.Deg2Rad * (float)Math.Sqrt(r.NextDouble());
                    float phi = (float)(r.NextDouble() * Math.PI * 2);
                    dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
                    float rad = Shape.Radius * (float)Math.Sqrt(r.NextDouble());
                    pos = new Vector3(MathF.Cos(phi) * rad, MathF.Sin(phi) * rad, 0);
                    break;
                }
                case ParticleShapeType.Box:
                    pos = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * Shape.BoxSize;
                    dir = Vector3.UnitZ;
                    break;
            }
        }
        var simT = SimulationTransform;
        if (simT != Transform)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
            if (simT != null)
            {
                pos = simT.InverseTransformPoint(pos);
                dir = simT.InverseTransformDirection(dir);
            }
        }
        float life = main.StartLifetime.Evaluate(r);
        var colour = main.RandomColorBetween ? Color.Lerp(main.StartColor, main.StartColorMax, (float)r.NextDouble()) : main.StartColor;
        var rot = new Vector3(
            Lerp(main.StartRotationMin.X, main.StartRotationMax.X, r),
            Lerp(main.StartRotationMin.Y, main.StartRotationMax.Y, r),
            Lerp(main.StartRotationMin.Z, main.StartRotationMax.Z, r));
        return new Particle
        {
            Position = pos,
            Velocity = dir * main.StartSpeed.Evaluate(r),
            Rotation3D = rot,
            StartSize = main.StartSize.Evaluate(r),
            StartColor = colour,
            StartLifetime = life,
            RemainingLifetime = life,
        };
    }

    private static float Lerp(float a, float b, Random r) => a == b ? a : a + (b - a) * (float)r.NextDouble();

    private static Vector3 RandomUnit(Random r)
    {
        while (true)
        {
            var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>The colour a particle is drawn with now (start colour through colour over lifetime).</summary>
    public Color CurrentColor(in Particle p)
    {
        Color c = p.StartColor;
        if (ColorOverLifetime.Enabled) c *= Color.Lerp(ColorOverLifetime.Start, ColorOverLifetime.End, p.NormalizedAge);
        return c;
    }

    /// <summary>The size a particle is drawn with now.</summary>
    public float CurrentSize(in Particle p) =>
        SizeOverLifetime.Enabled ? p.StartSize * MathUtil.LerpUnclamped(SizeOverLifetime.Start, SizeOverLifetime.End, p.NormalizedAge) : p.StartSize;

    /// <summary>The transform particle positions are relative to; null when they are world positions.</summary>
    public Transform? SimulationTransform => Main.SimulationSpace switch
    {
        ParticleSimulationSpace.Local => Transform,
        ParticleSimulationSpace.Custom => Main.CustomSimulationSpace.IsAlive() ? Main.CustomSimulationSpace : Transform,
        _ => null,
    };

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p)
    {
        var t = SimulationTransform;
        return t == null ? p.Position : t.TransformPoint(p.Position);
    }

    /// <summary>A world point in the simulation space (where particle positions live).</summary>
    public Vector3 ToSimulationSpace(Vector3 world)
    {
        var t = SimulationTransform;
        return t == null ? world : t.InverseTransformPoint(world);
    }
}
