using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>Pieces every 3D scene is lit and framed with: a key and fill light pair and the star field.</summary>
public static class WorldSceneKit
{
    public readonly record struct LightSetup(string Name, float Intensity, Color Color, Vector3 Euler, bool Shadows);

    public static Light Directional(Transform parent, in LightSetup setup)
    {
        var light = GameObject.Create(setup.Name, parent).AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = setup.Intensity;
        light.Color = setup.Color;
        if (setup.Shadows) light.Shadows = LightShadows.Soft;
        light.Transform.Rotation = MathUtil.Euler(setup.Euler);
        return light;
    }

    /// <summary>A shadow-casting key light and a cool fill light from the other side.</summary>
    public static void KeyAndFill(Transform parent, in LightSetup key, in LightSetup fill)
    {
        Directional(parent, key);
        Directional(parent, fill);
    }

    /// <summary>The drifting star particles behind a scene.</summary>
    public static GameObject StarField(Transform parent, int maxStars, float minStarSize, float maxSizeRange)
    {
        var field = GameObject.Create("Star Field", parent);
        field.SetActive(false);
        var ps = field.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.Enabled = false;
        ps.Renderer.Material = new Material("Star", ShaderKind.Additive);
        var stars = field.AddComponent<SC_StarField>();
        stars.MaxStars = maxStars;
        stars.MinStarSize = minStarSize;
        stars.MaxSizeRange = maxSizeRange;
        stars.Colourise = true;
        stars.MinColor = new Color(0.6f, 0.7f, 1f, 0.5f);
        stars.MaxColor = new Color(1f, 0.95f, 0.85f, 1f);
        stars.Particles = ps;
        field.SetActive(true);
        return field;
    }
}
