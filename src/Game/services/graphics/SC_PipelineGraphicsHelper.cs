using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// The shadow settings of the render pipeline asset of the quality level in use, read and written through
/// the asset's own properties. The graphics settings write <see cref="AdditionalLightCastShadows"/>; a
/// change of quality level switches to that level's asset and its own values.
/// </summary>
public static class SC_PipelineGraphicsHelper
{
    private static RenderPipelineAsset Pipeline => QualitySettings.CurrentPipeline;

    public static bool MainLightCastShadows
    {
        get => Pipeline.SupportsMainLightShadows;
        set => Pipeline.SupportsMainLightShadows = value;
    }

    public static bool AdditionalLightCastShadows
    {
        get => Pipeline.SupportsAdditionalLightShadows;
        set => Pipeline.SupportsAdditionalLightShadows = value;
    }

    public static int MainLightShadowResolution
    {
        get => Pipeline.MainLightShadowmapResolution;
        set => Pipeline.MainLightShadowmapResolution = value;
    }

    public static int AdditionalLightShadowResolution
    {
        get => Pipeline.AdditionalLightsShadowmapResolution;
        set => Pipeline.AdditionalLightsShadowmapResolution = value;
    }

    public static float Cascade2Split
    {
        get => Pipeline.Cascade2Split;
        set => Pipeline.Cascade2Split = value;
    }

    public static Vector3 Cascade4Split
    {
        get => Pipeline.Cascade4Split;
        set => Pipeline.Cascade4Split = value;
    }

    public static bool SoftShadowsEnabled
    {
        get => Pipeline.SupportsSoftShadows;
        set => Pipeline.SupportsSoftShadows = value;
    }
}
