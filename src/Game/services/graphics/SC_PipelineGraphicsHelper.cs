using System.Reflection;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// Reaches the shadow settings the render pipeline keeps private on its settings asset, on the asset of
/// the quality level in use.
/// </summary>
public static class SC_PipelineGraphicsHelper
{
    private static FieldInfo? MainLightCastShadows_FieldInfo;
    private static FieldInfo? AdditionalLightCastShadows_FieldInfo;
    private static FieldInfo? MainLightShadowmapResolution_FieldInfo;
    private static FieldInfo? AdditionalLightShadowmapResolution_FieldInfo;
    private static FieldInfo? Cascade2Split_FieldInfo;
    private static FieldInfo? Cascade4Split_FieldInfo;
    private static FieldInfo? SoftShadowsEnabled_FieldInfo;
    private static bool _looked;

    private static void LookUp()
    {
        if (_looked) return;
        _looked = true;
        var t = typeof(RenderPipelineAsset);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        MainLightCastShadows_FieldInfo = t.GetField("m_MainLightShadowsSupported", flags);
        AdditionalLightCastShadows_FieldInfo = t.GetField("m_AdditionalLightShadowsSupported", flags);
        MainLightShadowmapResolution_FieldInfo = t.GetField("m_MainLightShadowmapResolution", flags);
        AdditionalLightShadowmapResolution_FieldInfo = t.GetField("m_AdditionalLightsShadowmapResolution", flags);
        Cascade2Split_FieldInfo = t.GetField("m_Cascade2Split", flags);
        Cascade4Split_FieldInfo = t.GetField("m_Cascade4Split", flags);
        SoftShadowsEnabled_FieldInfo = t.GetField("m_SoftShadowsSupported", flags);
    }

    private static T Get<T>(FieldInfo? f)
    {
        LookUp();
        return f?.GetValue(QualitySettings.CurrentPipeline) is T v ? v : default!;
    }

    private static void Set<T>(FieldInfo? f, T value)
    {
        LookUp();
        f?.SetValue(QualitySettings.CurrentPipeline, value);
    }

    public static bool MainLightCastShadows
    {
        get { LookUp(); return Get<bool>(MainLightCastShadows_FieldInfo); }
        set { LookUp(); Set(MainLightCastShadows_FieldInfo, value); }
    }

    public static bool AdditionalLightCastShadows
    {
        get { LookUp(); return Get<bool>(AdditionalLightCastShadows_FieldInfo); }
        set { LookUp(); Set(AdditionalLightCastShadows_FieldInfo, value); }
    }

    public static int MainLightShadowResolution
    {
        get { LookUp(); return Get<int>(MainLightShadowmapResolution_FieldInfo); }
        set { LookUp(); Set(MainLightShadowmapResolution_FieldInfo, value); }
    }

    public static int AdditionalLightShadowResolution
    {
        get { LookUp(); return Get<int>(AdditionalLightShadowmapResolution_FieldInfo); }
        set { LookUp(); Set(AdditionalLightShadowmapResolution_FieldInfo, value); }
    }

    public static float Cascade2Split
    {
        get { LookUp(); return Get<float>(Cascade2Split_FieldInfo); }
        set { LookUp(); Set(Cascade2Split_FieldInfo, value); }
    }

    public static Vector3 Cascade4Split
    {
        get { LookUp(); return Get<Vector3>(Cascade4Split_FieldInfo); }
        set { LookUp(); Set(Cascade4Split_FieldInfo, value); }
    }

    public static bool SoftShadowsEnabled
    {
        get { LookUp(); return Get<bool>(SoftShadowsEnabled_FieldInfo); }
        set { LookUp(); Set(SoftShadowsEnabled_FieldInfo, value); }
    }
}
