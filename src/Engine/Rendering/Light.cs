using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

public enum LightType { Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The brightest enabled directional light is the key light (it may cast shadows);
/// point lights add their colour within <see cref="Range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public LightShadows Shadows = LightShadows.None;

    /// <summary>The direction the light travels (its +z).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderingSystem.For(World.Require()).Add(this);
    protected override void OnDisable() => RenderingSystem.For(World.Require()).Remove(this);
}

/// <summary>The skybox a camera draws behind everything when its clear flags say so.</summary>
public sealed class Skybox : Component
{
    public Material? Material;
}
