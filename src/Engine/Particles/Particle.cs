using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Particles;

/// <summary>
/// One live particle, as <see cref="ParticleSystem.GetParticles"/> reads it and
/// <see cref="ParticleSystem.SetParticles"/> writes it. Position and velocity are in the system's
/// simulation space; <see cref="Rotation3D"/> is the particle's orientation (Euler degrees, world).
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Rotation3D;
    public Vector3 AngularVelocity3D;
    public float StartSize;
    public Color32 StartColor;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0 ? 1f : MathUtil.Clamp01(1f - RemainingLifetime / StartLifetime);
}

/// <summary>Where particle positions live: the system's own transform, the world, or another transform (a camera).</summary>
public enum ParticleSimulationSpace { Local, World, Custom }

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares (thrusters, sparks, stars).</summary>
    Billboard,
    /// <summary>Cubes oriented by each particle's rotation (voxels).</summary>
    Cube,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

public enum ParticleShapeType { Point, Sphere, Hemisphere, Cone, Box }

/// <summary>A constant, or a value drawn uniformly between two constants.</summary>
[Serializable]
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float constant) { Min = constant; Max = constant; }
    public MinMax(float min, float max) { Min = min; Max = max; }

    public readonly float Evaluate(Random random) => Min == Max ? Min : Min + (Max - Min) * (float)random.NextDouble();

    /// <summary>The constant (or the upper value of a range).</summary>
    public float Constant { readonly get => Max; set { Min = value; Max = value; } }

    public static implicit operator MinMax(float constant) => new(constant);
}

[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;
    /// <summary>How many times it fires (at least once).</summary>
    public int Cycles;
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; Interval = interval;
    }
}

[Serializable]
public sealed class MainModule
{
    public float Duration = 5f;
    public bool Looping = true;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's colour is drawn between <see cref="StartColor"/> and this.</summary>
    public bool RandomColorBetween;
    public Color StartColorMax = Color.White;
    /// <summary>Euler degrees drawn per axis between the two vectors.</summary>
    public Vector3 StartRotationMin;
    public Vector3 StartRotationMax;
    public int MaxParticles = 1000;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    /// <summary>The transform particles move with when <see cref="SimulationSpace"/> is Custom.</summary>
    public Transform? CustomSimulationSpace;
    public bool PlayOnAwake = true;
    public float GravityModifier;
    public float SimulationSpeed = 1f;
    public bool UseUnscaledTime;
}

[Serializable]
public sealed class EmissionModule
{
    public bool Enabled = true;
    public MinMax RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
}

[Serializable]
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType Shape = ParticleShapeType.Cone;
    public float Radius = 1f;
    /// <summary>Half-angle of the cone around the system's +z, degrees.</summary>
    public float Angle = 25f;
    public Vector3 BoxSize = Vector3.One;
}

[Serializable]
public sealed class VelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMax X;
    public MinMax Y;
    public MinMax Z;
    public ParticleSimulationSpace Space = ParticleSimulationSpace.Local;
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled;
    public Color Start = Color.White;
    public Color End = new(1, 1, 1, 0);
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled;
    public float Start = 1f;
    public float End;
}

[Serializable]
public sealed class ParticleRendererModule
{
    public bool Enabled = true;
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Unlit or additive material; its "_Color" tints every particle.</summary>
    public Material? Material;
}
