using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// The settings of one quality level of the render pipeline. Render scale is public; the shadow
/// settings are kept private as the pipeline keeps them and are reached by reflection where needed.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string Name;
    /// <summary>Fraction of the output resolution the 3D scene is drawn at (0.1..2).</summary>
    public float RenderScale = 1f;

    private bool m_MainLightShadowsSupported = true;
    private bool m_AdditionalLightShadowsSupported;
    private int m_MainLightShadowmapResolution = 1024;
    private int m_AdditionalLightsShadowmapResolution = 512;
    private float m_Cascade2Split = 0.25f;
    private Vector3 m_Cascade4Split = new(0.067f, 0.2f, 0.467f);
    private bool m_SoftShadowsSupported = false;

    public RenderPipelineAsset(string name, float renderScale = 1f, bool mainLightShadows = true, bool additionalLightShadows = false)
    {
        Name = name;
        RenderScale = renderScale;
        m_MainLightShadowsSupported = mainLightShadows;
        m_AdditionalLightShadowsSupported = additionalLightShadows;
    }

    public bool SupportsMainLightShadows => m_MainLightShadowsSupported;
    public bool SupportsAdditionalLightShadows => m_AdditionalLightShadowsSupported;
    public int MainLightShadowmapResolution => m_MainLightShadowmapResolution;
    public int AdditionalLightsShadowmapResolution => m_AdditionalLightsShadowmapResolution;
    public float Cascade2Split => m_Cascade2Split;
    public Vector3 Cascade4Split => m_Cascade4Split;
    public bool SupportsSoftShadows => m_SoftShadowsSupported;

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
}
