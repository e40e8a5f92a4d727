/*
 * Builds render assets in code, in two steps that depend on their order. Register replaces the two
 * shared profiles and puts the skybox materials and the preview image into the current asset
 * loader under fixed keys. The Add methods then create scene objects under a given parent: the
 * graphics manager takes the profiles held at that moment and refers to the skyboxes by key.
 * Register therefore has to come first, or the manager gets profiles from before it.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Rendering;

/// <summary>
/// The render assets an editor would author: the four quality levels, the front end's and the run's
/// post-processing profiles, the skybox materials and the star sphere template with its records.
/// Made anew for every world that registers the content.
/// </summary>
public static class RenderAssets
{
    /// <summary>
    /// Register fills these entries by index and AddGraphicsManager makes a reference for each one,
    /// so a key added here also needs its own RegisterAsset call.
    /// </summary>
    public static readonly string[] SkyboxKeys = { "skyboxes/Violet Nebula", "skyboxes/Deep Blue", "skyboxes/Ember Drift" };
    /// <summary>The image the front end films the level's asteroid into and the level select shows.</summary>
    public const string AsteroidPreviewKey = "textures/render/AsteroidPreview";

    /// <summary>
    /// The initial values make both profiles usable before the first Register, which then swaps in
    /// new objects.
    /// </summary>
    public static PostProcessProfile MenuProfile { get; private set; } = Profile("Menu");
    public static PostProcessProfile MainProfile { get; private set; } = RunProfile();

    public static void Register(World world)
    {
        PngTextures.EnsureRegistered();
        // Fresh objects keep changes made to the profiles in an earlier world out of this one.
        // Whoever took a profile before this call still holds the old object.
        MenuProfile = Profile("Menu");
        MainProfile = RunProfile();
        // The assets go to whichever loader is current at the time of the call.
        var loader = AssetLoader.Current;
        loader.RegisterAsset(SkyboxKeys[0], Skybox("Violet Nebula", new Color(0.05f, 0.03f, 0.12f), new Color(0.01f, 0f, 0.03f), new Color(0.45f, 0.18f, 0.55f, 0.45f), 1.3f));
        loader.RegisterAsset(SkyboxKeys[1], Skybox("Deep Blue", new Color(0.02f, 0.05f, 0.13f), new Color(0f, 0.01f, 0.03f), new Color(0.12f, 0.28f, 0.55f, 0.4f), 7.9f));
        loader.RegisterAsset(AsteroidPreviewKey, new RenderTexture(512, 512, "AsteroidPreview"));
        loader.RegisterAsset(SkyboxKeys[2], Skybox("Ember Drift", new Color(0.08f, 0.03f, 0.05f), new Color(0.02f, 0f, 0.01f), new Color(0.55f, 0.22f, 0.12f, 0.35f), 4.2f));
    }

    private static PostProcessProfile Profile(string name)
    {
        var p = PostProcessProfile.CreateDefault(name);
        // Relies on the default profile containing a depth of field; without one this line would
        // throw.
        p.Get<DepthOfField>()!.FocusDistance = 12f;
        p.Get<DepthOfField>()!.FocusRange = 20f;
        return p;
    }

    // The run keeps everything in focus: its profile has no depth of field (the settings switch only the front end's).
    private static PostProcessProfile RunProfile()
    {
        // Starts from an empty profile instead of CreateDefault, so the run has just the effects
        // added here, and a change to the defaults does not bring in others.
        var p = new PostProcessProfile("Main");
        p.Add(new Bloom());
        p.Add(new ChromaticAberration());
        p.Add(new Vignette());
        return p;
    }

    private static Material Skybox(string name, Color top, Color bottom, Color nebula, float seed)
    {
        var m = new Material(name, ShaderKind.Skybox);
        // Properties are addressed by name, so these strings have to match the ones the skybox
        // shader reads.
        m.SetColor("_TopColor", top);
        m.SetColor("_BottomColor", bottom);
        m.SetColor("_NebulaColor", nebula);
        m.SetFloat("_Seed", seed);
        return m;
    }

    /// <summary>The graphics manager of the client scene with its quality levels, profiles and skybox pick.</summary>
    public static SC_M_GraphicsManager AddGraphicsManager(Transform parent)
    {
        var go = GameObject.Create(nameof(SC_M_GraphicsManager), parent);
        var gm = go.AddComponent<SC_M_GraphicsManager>();
        // The levels climb in cost: Low has no main light shadows, Medium has them with a 512
        // shadow map, and High adds shadows from additional lights. Custom begins like High but
        // does not ask for those additional shadows.
        gm.LowRenderPipelineAsset = new RenderPipelineAsset("Low", 0.5f, mainLightShadows: false);
        gm.MediumRenderPipelineAsset = new RenderPipelineAsset("Medium", 0.75f, mainLightShadows: true) { MainLightShadowmapResolution = 512 };
        gm.HighRenderPipelineAsset = new RenderPipelineAsset("High", 1f, mainLightShadows: true, additionalLightShadows: true);
        gm.CustomRenderPipelineAsset = new RenderPipelineAsset("Custom", 1f, mainLightShadows: true);
        // Hands over the same objects that MenuProfile and MainProfile expose, so a volume added
        // with one of them shares it with the manager.
        gm.MenuPostProcessProfile = MenuProfile;
        gm.MainPostProcessProfile = MainProfile;
        var sky = go.AddComponent<SC_SkyboxRandomiser>();
        var refs = new AssetReference[SkyboxKeys.Length];
        // A reference carries only the key; the material behind it is the one Register stored.
        for (int i = 0; i < refs.Length; i++) refs[i] = new AssetReference(SkyboxKeys[i]);
        sky.Skyboxes = refs;
        gm.SkyboxRandomiser = sky;
        return gm;
    }

    /// <summary>A post-processing volume with the given profile (front end or run).</summary>
    public static PostProcessVolume AddVolume(Transform parent, PostProcessProfile profile)
    {
        var v = GameObject.Create("Post Processing", parent).AddComponent<PostProcessVolume>();
        v.Profile = profile;
        return v;
    }

    /// <summary>The star sphere controller of the bootstrap scene.</summary>
    public static SC_StartSphereController AddStarSpheres(Transform parent)
    {
        var go = GameObject.Create(nameof(SC_StartSphereController), parent);
        // The object stays inactive while it is put together, so that the controller does not wake
        // before its template and sphere records are set; switching it on has to remain the last
        // step.
        go.SetActive(false);
        var c = go.AddComponent<SC_StartSphereController>();
        c.SpherePrefab = StarSphereTemplate();
        // From the outermost sphere inwards the radius and star count fall (900 to 350, 700 to
        // 120), while the translation factor rises from 0.002 to 0.012, so smaller spheres respond
        // more strongly to movement.
        c.SphereDatas.Add(Sphere(900f, 700, 1.2f, 2.6f, 0.9f, 0.002f));
        c.SphereDatas.Add(Sphere(600f, 350, 1.4f, 3.2f, 0.75f, 0.006f, colourise: true));
        c.SphereDatas.Add(Sphere(350f, 120, 1.6f, 3.4f, 0.6f, 0.012f, colourise: true));
        // The cinematic set is a separate list with its own records; changing the one above does
        // not affect it.
        c.CinematicSphereDatas.Add(Sphere(900f, 900, 1.2f, 2.8f, 1f, 0.001f));
        c.CinematicSphereDatas.Add(Sphere(500f, 300, 1.6f, 3.6f, 0.8f, 0.004f, colourise: true));
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The spheres share one colour range and differ in the values passed in; Colourise stays off
    /// unless asked for.
    /// </summary>
    private static SC_S_StarSphereData Sphere(float radius, int stars, float min, float max, float rotation, float translation, bool colourise = false) => new()
    {
        SphereRadius = radius, MaxStars = stars, MinStarSize = min, MaxStarSize = max,
        MinColor = new Color(0.7f, 0.75f, 1f, 0.6f), MaxColor = new Color(1f, 0.9f, 0.8f, 1f), Colourise = colourise,
        RotationParralaxFactor = rotation, TranslationParralaxFactor = translation,
    };

    /// <summary>
    /// Makes a new template at each call, with a material of its own.
    /// </summary>
    private static GameObject StarSphereTemplate()
    {
        var t = GameObject.CreateTemplate("Star Sphere");
        var ps = t.AddComponent<ParticleSystem>();
        // With play on awake and emission both off, the system produces no stars by itself; they
        // have to be put in by code.
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSimulationSpace.Custom;
        // Has to stay at or above the largest MaxStars in the sphere records, now 900, or the cap
        // would cut stars off.
        ps.Main.MaxParticles = 1000;
        ps.Emission.Enabled = false;
        ps.Renderer.RenderMode = ParticleRenderMode.Billboard;
        ps.Renderer.Material = new Material("Star", ShaderKind.Additive);
        t.AddComponent<SC_StarSphere>();
        return t;
    }
}
