using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// The settings of one quality level of the render pipeline: the render scale and the shadow settings,
/// which the renderer reads every frame and the graphics settings may change at run time.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string Name;
    /// <summary>Fraction of the output resolution the 3D scene is drawn at (0.1..2).</summary>
    public float RenderScale = 1f;

    /// <summary>The directional key light casts shadows at this level.</summary>
    public bool SupportsMainLightShadows { get; set; } = true;
    /// <summary>The strongest shadow-casting point light casts shadows at this level.</summary>
    public bool SupportsAdditionalLightShadows { get; set; }
    /// <summary>Edge length of the key light's shadow map in texels (the renderer keeps it within 256..4096).</summary>
    public int MainLightShadowmapResolution { get; set; } = 1024;
    public int AdditionalLightsShadowmapResolution { get; set; } = 512;
    /// <summary>Split of a two-cascade shadow, as a fraction of the shadow distance.</summary>
    public float Cascade2Split { get; set; } = 0.25f;
    /// <summary>The three splits of a four-cascade shadow, as fractions of the shadow distance.</summary>
    public Vector3 Cascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);
    public bool SupportsSoftShadows { get; set; }

    public RenderPipelineAsset(string name, float renderScale = 1f, bool mainLightShadows = true, bool additionalLightShadows = false)
    {
        Name = name;
        RenderScale = renderScale;
        SupportsMainLightShadows = mainLightShadows;
        SupportsAdditionalLightShadows = additionalLightShadows;
    }

    public override string ToString() => Name;
}

/// <summary>Per-world render settings: quality levels, texture mip limit, ambient light, skybox.</summary>
public sealed class RenderSettingsState
{
    public readonly List<RenderPipelineAsset> QualityLevels = new()
    {
        new RenderPipelineAsset("Low", 0.5f, mainLightShadows: false),
        new RenderPipelineAsset("Medium", 0.75f),
        new RenderPipelineAsset("High", 1f),
        new RenderPipelineAsset("Custom", 1f),
    };
    public int QualityLevel = 1;
    /// <summary>0 full resolution textures, 1 half, 2 quarter.</summary>
    public int TextureMipLimit;
    public Color AmbientColor = new(0.22f, 0.24f, 0.3f, 1f);
    public Material? Skybox;
    /// <summary>What the game surface shows where nothing draws: before the first screen is up, and around screens without a camera.</summary>
    public Color EmptyColor = Color.Black;

    public RenderPipelineAsset CurrentPipeline =>
        QualityLevels[MathUtil.Clamp(QualityLevel, 0, QualityLevels.Count - 1)];
}

/// <summary>The quality settings of the running world.</summary>
public static class QualitySettings
{
    private static RenderSettingsState S => RenderingSystem.For(World.Require()).Settings;

    public static int QualityLevel => S.QualityLevel;
    public static int LevelCount => S.QualityLevels.Count;

    public static void SetQualityLevel(int level)
    {
        var s = S;
        if (level < 0 || level >= s.QualityLevels.Count)
        {
            Log.Warning($"QualitySettings: quality level {level} does not exist; keeping {s.QualityLevel}.");
            return;
        }
        s.QualityLevel = level;
    }

    public static RenderPipelineAsset GetPipeline(int level) => S.QualityLevels[MathUtil.Clamp(level, 0, S.QualityLevels.Count - 1)];
    public static RenderPipelineAsset CurrentPipeline => S.CurrentPipeline;

    /// <summary>Texture mip limit (0 full, 1 half, 2 quarter resolution).</summary>
    public static int TextureMipLimit { get => S.TextureMipLimit; set => S.TextureMipLimit = value; }
}

/// <summary>Scene-wide lighting values of the running world.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderingSystem.For(World.Require()).Settings;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    public static Color EmptyColor { get => S.EmptyColor; set => S.EmptyColor = value; }
}
