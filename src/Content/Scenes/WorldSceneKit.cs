using HorizonMiner.Content.Rendering;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>Pieces every 3D scene is framed with: the camera rig, a key and fill light pair, the star field and sound emitters.</summary>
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

    /// <summary>
    /// The main camera (skybox, FXAA, brain, listener), a default virtual camera at the same place, and the
    /// camera manager that falls back to it.
    /// </summary>
    public static void CameraRig(Transform parent, Vector3 start, float fieldOfView, float blendSeconds)
    {
        var go = GameObject.Create("Main Camera", parent);
        go.Tag = "MainCamera";
        go.Transform.Position = start;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 1000f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.Antialiasing = CameraAntialiasing.Fxaa;
        var sky = AssetLoader.Current.LoadNow<Material>(RenderAssets.SkyboxKeys[0]);
        if (sky.Result != null) go.AddComponent<Skybox>().Material = sky.Result;
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, blendSeconds);
        // What stands at the picture's side edge (about 16 degrees off a portrait camera's axis) is heard
        // half way to that side; things further out, off the picture, fully there.
        go.AddComponent<AudioListener>().FullPanDegrees = 30f;

        var fallback = GameObject.Create("DefaultVirtualCamera", parent);
        fallback.Transform.Position = start;
        var vcam = fallback.AddComponent<VirtualCamera>();
        vcam.Priority = 0;
        vcam.Lens.FieldOfView = fieldOfView;
        vcam.Lens.FarClipPlane = 1000f;

        var cameras = GameObject.Create(nameof(SC_M_CameraManager), parent).AddComponent<SC_M_CameraManager>();
        cameras.DefaultVirtualCamera = vcam;
    }

    /// <summary>An emitter of one event that its owner starts (music, ambience).</summary>
    public static AudioEmitter Emitter(Transform parent, string name, string path)
    {
        var e = GameObject.Create(name, parent).AddComponent<AudioEmitter>();
        e.EventPath = path;
        e.PlayOnEnable = false;
        return e;
    }
}
