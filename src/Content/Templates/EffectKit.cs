using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// How a glow effect looks (engine plumes, sparks, blasts, dust): its particles' life, speed, size and
/// colour from birth to death, how many, and the shape they leave from.
/// </summary>
public readonly record struct GlowLook(MinMax Lifetime, MinMax Speed, MinMax Size, Color Start, Color End, int MaxParticles, float Rate)
{
    /// <summary>Colour of a newborn particle (the colour over lifetime fades from <see cref="Start"/> to <see cref="End"/>).</summary>
    public Color Birth { get; init; } = Start;
    /// <summary>When set, each particle is born with a colour between <see cref="Birth"/> and this.</summary>
    public Color? BirthTo { get; init; }
    public ParticleShapeType Shape { get; init; } = ParticleShapeType.Cone;
    public float ConeAngle { get; init; } = 8f;
    public float Radius { get; init; } = 0.1f;
    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSize { get; init; } = 1f;
    public ParticleSimulationSpace Space { get; init; } = ParticleSimulationSpace.World;
    public bool Looping { get; init; } = true;
    public float Duration { get; init; } = 5f;
    /// <summary>Particles thrown out at once when it plays (a blast), besides the rate.</summary>
    public int Burst { get; init; }
    /// <summary>Plays by itself when its object wakes.</summary>
    public bool PlayOnAwake { get; init; }
}

/// <summary>
/// The effects the templates share: the voxel break-apart every dying thing carries, the additive glows
/// (the plume of every engine: ships, the mothership, missiles; sparks, blasts and dust) and lazer beams.
/// </summary>
public static class EffectKit
{
    /// <summary>
    /// The break-apart effect on a child of <paramref name="parent"/>: one lit cube per voxel, simulated in
    /// world space so the pieces stay where the object died while it moves on or is put away.
    /// </summary>
    public static SC_VoxelParticleSystem VoxelBreakApart(Transform parent, string materialName, int maxParticles)
    {
        var effectObject = GameObject.Create("VoxelEffect", parent);
        var particles = effectObject.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.Looping = false;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Main.MaxParticles = maxParticles;
        particles.Emission.Enabled = false;
        particles.Renderer.RenderMode = ParticleRenderMode.Cube;
        particles.Renderer.Material = new Material(materialName, ShaderKind.Lit);
        var voxels = effectObject.AddComponent<SC_VoxelParticleSystem>();
        voxels.MyParticleSystem = particles;
        return voxels;
    }

    /// <summary>An additive glow effect on <paramref name="host"/>; cones open along its +z.</summary>
    public static ParticleSystem Glow(GameObject host, string materialName, in GlowLook look)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = look.PlayOnAwake;
        ps.Main.Looping = look.Looping;
        ps.Main.Duration = look.Duration;
        ps.Main.StartLifetime = look.Lifetime;
        ps.Main.StartSpeed = look.Speed;
        ps.Main.StartSize = look.Size;
        ps.Main.StartColor = look.Birth;
        if (look.BirthTo is { } to)
        {
            ps.Main.RandomColorBetween = true;
            ps.Main.StartColorMax = to;
        }
        ps.Main.SimulationSpace = look.Space;
        ps.Main.MaxParticles = look.MaxParticles;
        ps.Emission.RateOverTime = look.Rate;
        if (look.Burst > 0) ps.Emission.Bursts.Add(new ParticleBurst(0f, look.Burst));
        ps.Shape.Shape = look.Shape;
        ps.Shape.Angle = look.ConeAngle;
        ps.Shape.Radius = look.Radius;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = look.Start;
        ps.ColorOverLifetime.End = look.End;
        if (look.EndSize != 1f)
        {
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Start = 1f;
            ps.SizeOverLifetime.End = look.EndSize;
        }
        ps.Renderer.Material = new Material(materialName, ShaderKind.Additive);
        return ps;
    }

    /// <summary>
    /// The ships' engine plume: sparks with barely any speed of their own, which the engine pushes out of the
    /// tail (local −z) every step, faster the harder it thrusts.
    /// </summary>
    public static GameObject ShipThrusterTemplate(float voxelScale)
    {
        var t = GameObject.CreateTemplate("Thruster");
        var ps = Glow(t, "Thruster", new GlowLook(new MinMax(0.18f, 0.32f), new MinMax(0f, 0.15f),
            new MinMax(voxelScale * 2.2f, voxelScale * 3.4f), new Color(1f, 0.8f, 0.4f, 1f), new Color(1f, 0.25f, 0.05f, 0f), 240, 180f)
        {
            Birth = new Color(1f, 0.85f, 0.45f, 1f), Radius = voxelScale * 0.8f, EndSize = 0.2f,
        });
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.Space = ParticleSimulationSpace.Local;
        return t;
    }

    /// <summary>A lazer beam on <paramref name="host"/>: a glowing line in the host's space, off until its lazer fires.</summary>
    public static LineRenderer Beam(GameObject host, string materialName, float startWidth, float endWidth, Color start, Color end)
    {
        var beam = host.AddComponent<LineRenderer>();
        beam.UseWorldSpace = false;
        beam.StartWidth = startWidth;
        beam.EndWidth = endWidth;
        beam.StartColor = start;
        beam.EndColor = end;
        beam.SharedMaterial = new Material(materialName, ShaderKind.Additive);
        beam.Enabled = false;
        return beam;
    }
}
