using System.Collections;
using HorizonMiner.Content.Rendering;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// What the effect test scenes share: a camera with a skybox, a key light and a rim light, the run's
/// post-processing, a star field, the asset manager and a graphics manager whose presets the keys 1 to 4
/// switch (Low, Medium, High, Custom), and a model that shows its mesh, breaks apart and repairs in a loop.
/// </summary>
public static class EffectSceneKit
{
    public static Camera Stage(string name)
    {
        var root = new GameObject(name);
        GameObject.Create(nameof(SC_AssetManager), root.Transform).AddComponent<SC_AssetManager>();
        var gm = RenderAssets.AddGraphicsManager(root.Transform);
        gm.GameObject.AddComponent<EffectPresetKeys>();

        var camGo = GameObject.Create("Main Camera", root.Transform);
        camGo.Tag = "MainCamera";
        camGo.Transform.Position = new Vector3(0, 0, -9);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.Antialiasing = CameraAntialiasing.Fxaa;

        var sun = GameObject.Create("Key Light", root.Transform).AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.85f;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = MathUtil.Euler(35, 35, 0);
        var rim = GameObject.Create("Rim Light", root.Transform).AddComponent<Light>();
        rim.Color = new Color(0.35f, 0.6f, 1f);
        rim.Intensity = 1.4f;
        rim.Range = 8f;
        rim.Transform.Position = new Vector3(-2.5f, 1.5f, 2.5f);

        RenderAssets.AddVolume(root.Transform, RenderAssets.MenuProfile);

        camera.FarClipPlane = 300;
        WorldSceneKit.StarField(root.Transform, maxStars: 400, minStarSize: 1.2f, maxSizeRange: 3.5f);
        return camera;
    }

    /// <summary>A model with its voxel mesh and its voxel effect, cycling through its death and repair.</summary>
    public static EffectLoop Model(string name, string definition, bool awayFromImpact, Vector3 rotation)
    {
        var go = GameObject.Create(name, null);
        go.Transform.Rotation = MathUtil.Euler(rotation);
        go.SetActive(false);
        var mesh = GameObject.Create("Mesh", go.Transform);
        mesh.AddComponent<MeshFilter>();
        mesh.AddComponent<MeshRenderer>().SharedMaterial = VoxelMeshBuilder.CreateMaterial(name);
        // The run's own effect: world space, as where a ship or an obstacle dies.
        var fx = HorizonMiner.Content.Templates.EffectKit.VoxelBreakApart(go.Transform, "Voxel", 4000);
        var loop = go.AddComponent<EffectLoop>();
        loop.Mesh = mesh;
        loop.Effect = fx;
        loop.DefinitionKey = definition;
        loop.AwayFromImpact = awayFromImpact;
        go.SetActive(true);
        return loop;
    }
}

/// <summary>Test scene keys: 1 to 4 apply the Low, Medium, High and Custom presets with their effects.</summary>
public sealed class EffectPresetKeys : Behaviour
{
    // The saved preset and a random skybox, as the start-up would give them.
    protected override void Start()
    {
        if (!SC_SettingsSaveFile.GetIsLoaded()) SC_SettingsSaveFile.Instance.Load();
        var gm = GetComponent<SC_M_GraphicsManager>();
        if (gm != null) StartRoutine(gm.Load());
    }

    protected override void Update()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Input.GetKeyDown(Key.Alpha1 + i)) continue;
            var gm = GetComponent<SC_M_GraphicsManager>();
            if (gm == null) return;
            gm.ApplyGraphicsQualitySetting((EGraphicsQuality)i);
            gm.ApplyBloom(gm.GetBloom());
            gm.ApplyChromaticAbberation(gm.GetChromaticAbberation());
            gm.ApplyDepthOfField(gm.GetDepthOfField());
            gm.ApplyAntiAliasing(gm.GetAntiAliasing());
            gm.ApplyShadowsEnabled(gm.GetShadowsEnabled());
            Log.Info("EffectPresetKeys: preset " + (EGraphicsQuality)i);
        }
    }
}

/// <summary>
/// Shows the mesh for two seconds, then hides it and plays the break-apart from an impact below the model,
/// waits the effect's lifetime, stops it, plays the repair, waits again, shows the mesh, and repeats.
/// </summary>
public sealed class EffectLoop : Behaviour
{
    public GameObject? Mesh;
    public SC_VoxelParticleSystem? Effect;
    /// <summary>The ship or obstacle definition whose voxel effect settings are shown.</summary>
    public string DefinitionKey = "";
    public bool AwayFromImpact = true;
    public Vector3 ImpactOffset = new(0.4f, -1.5f, 0);
    public float ShowSeconds = 2f;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var definition = AssetLoader.Current.LoadAssetAsync<SC_SO_Data>(DefinitionKey);
        yield return definition;
        SC_S_ParticleSystemData? settings = definition.Result switch
        {
            SC_SO_ShipData ship => ship.ParticleData,
            SC_SO_ObstacleData obstacle => obstacle.ParticleData,
            _ => null,
        };
        if (settings is not { } particles || Mesh == null || Effect == null)
        {
            Log.Error("EffectLoop: " + DefinitionKey + " has no voxel effect to show");
            yield break;
        }
        PngTextures.EnsureRegistered();
        var model = AssetLoader.Current.LoadAssetAsync<VoxelModel>(particles.VoxelDataAssRef);
        var palette = AssetLoader.Current.LoadAssetAsync<object>(particles.TextureAssRef);
        yield return model;
        yield return palette;
        if (model.Result is not { } voxelModel)
        {
            Log.Error("EffectLoop: " + particles.VoxelDataAssRef + " could not be loaded");
            yield break;
        }
        var renderer = Mesh.GetComponent<MeshRenderer>()!;
        // The mesh and the particles share one scale and one centre.
        Mesh.GetComponent<MeshFilter>()!.Mesh = VoxelMeshBuilder.Build(voxelModel, particles.Scale, VoxelMeshBuilder.VoxelCentrePivot(voxelModel));
        if (palette.Result is Texture2D texture) renderer.Material.SetTexture(Material.IdTextureProperty, texture);
        yield return Effect.Load(particles, null);
        while (true)
        {
            Mesh.SetActive(true);
            yield return new WaitForSeconds(ShowSeconds);
            Mesh.SetActive(false);
            Effect.PlayExplosion(Transform.Position + ImpactOffset, AwayFromImpact);
            yield return new WaitForSeconds(Effect.ParticleLifetime);
            Effect.Stop();
            Effect.PlayRepair();
            yield return new WaitForSeconds(Effect.ParticleLifetime);
            Effect.Stop();
        }
    }
}
