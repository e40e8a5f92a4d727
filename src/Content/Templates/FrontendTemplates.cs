using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The front end's templates: each ship as it stands on a carousel ("templates/frontend/ships/Scout" ...,
/// the run's ship with a carousel object and three camera positions), and the lit platform under it.
/// </summary>
public static class FrontendTemplates
{
    public const string ShipFolder = "templates/frontend/ships/";
    public const string PlatformKey = "templates/frontend/Platform";

    /// <summary>Camera offsets from the ship: the carousel view, the skin and ability close-up, the view above the level select.</summary>
    public static readonly Vector3 CarouselCameraOffset = new(0f, 1.6f, -10.5f);
    /// <summary>
    /// The browsing camera aims below the ship, so the ship stands in the upper middle of the portrait
    /// screen, clear of the menu's statistics and footer.
    /// </summary>
    public const float CarouselLookAtHeight = -0.7f;
    /// <summary>
    /// The skin and ability view from the front and a little to the side, aimed below the ship so the
    /// whole ship (and an ability's shield round it) stands above the overlays' panel.
    /// </summary>
    public static readonly Vector3 InspectCameraOffset = new(4.8f, 1.9f, -12.9f);
    public const float InspectLookAtHeight = -1.8f;
    public static readonly Vector3 LevelCameraOffset = new(-2.5f, 3.2f, -8.5f);

    public static void Register(World world)
    {
        var loader = HorizonMiner.Engine.Assets.AssetLoader.Current;
        foreach (var name in ShipTemplates.Names)
        {
            string shipName = name;
            loader.RegisterTemplate(ShipFolder + shipName, () => BuildShip(ShipTemplates.DataPrefix + shipName), "frontend");
        }
        loader.RegisterTemplate(PlatformKey, BuildPlatform, "frontend");
    }

    public static GameObject BuildShip(string dataKey)
    {
        var root = ShipTemplates.Build(dataKey);
        root.Name = "Carousel" + root.Name;
        var ship = root.GetComponent<SC_ShipController>()!;
        // Shown nose up and leaning toward the camera rather than flying away from it.
        var model = ship.AnimationContainerTransform?.Find("Model");
        if (model != null) model.LocalRotation = MathUtil.Euler(-20f, 0f, 0f);

        var carousel = root.AddComponent<SC_ShipCarouselObject>();
        carousel.ShipSkinController = ship.SkinController;
        carousel.ShipAbilityController = ship.AbilityController;
        carousel.VoxelParticleSystem = ship.VoxelParticleSystem;
        carousel.AnimationContainerTransform = ship.AnimationContainerTransform;
        carousel.MeshObject = ship.MeshObject;
        AddCameras(root, carousel);
        return root;
    }

    /// <summary>The three camera positions every carousel object carries, aimed at the object.</summary>
    public static void AddCameras(GameObject root, SC_CarouselObject carousel)
    {
        carousel.CarouselCamera = Camera(root, "CarouselCamera", CarouselCameraOffset, 50f, CarouselLookAtHeight);
        carousel.InspectCarouselCamera = Camera(root, "InspectCarouselCamera", InspectCameraOffset, 45f, InspectLookAtHeight);
        carousel.InspectLevelCarouselCamera = Camera(root, "InspectLevelCarouselCamera", LevelCameraOffset, 55f);
    }

    private static SC_CarouselCamera Camera(GameObject root, string name, Vector3 offset, float fov, float lookAtHeight = 0.2f)
    {
        var go = GameObject.Create(name, root.Transform);
        var camera = go.AddComponent<SC_CarouselCamera>();
        var vgo = GameObject.Create("VirtualCamera", go.Transform);
        vgo.Transform.LocalPosition = offset;
        var vcam = vgo.AddComponent<VirtualCamera>();
        // Followed in world space, so turning the ship by dragging does not swing its cameras.
        vcam.Follow = root.Transform;
        vcam.FollowOffset = offset;
        vcam.LookAt = root.Transform;
        vcam.LookAtOffset = new Vector3(0f, lookAtHeight, 0f);
        vcam.Lens.FieldOfView = fov;
        vcam.Lens.FarClipPlane = 1000f;
        return camera;
    }

    /// <summary>The stand under an item: a lit disc with a key, a back and a fill light.</summary>
    public static GameObject BuildPlatform()
    {
        var root = GameObject.CreateTemplate("MetaPlatform");
        var deck = GameObject.Create("Deck", root.Transform);
        deck.Transform.LocalScale = new Vector3(3.2f, 0.18f, 3.2f);
        deck.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        deck.AddComponent<MeshRenderer>().SharedMaterial = new Material("Platform Deck", ShaderKind.Lit) { Color = new Color(0.32f, 0.35f, 0.42f, 1f) };
        var rim = GameObject.Create("Rim", root.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
        rim.Transform.LocalScale = new Vector3(3.5f, 0.08f, 3.5f);
        rim.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        var rimMaterial = new Material("Platform Rim", ShaderKind.Lit) { Color = new Color(0.25f, 0.7f, 1f, 1f) };
        rimMaterial.SetColor(Material.EmissionProperty, new Color(0.2f, 0.6f, 1f, 1f));
        rim.AddComponent<MeshRenderer>().SharedMaterial = rimMaterial;

        var platform = root.AddComponent<SC_MetaPlatform>();
        platform.KeyLight = PointLight(root, "KeyLight", new Vector3(-2.5f, 3.5f, -3f), 1.2f, new Color(1f, 0.93f, 0.82f));
        platform.BackLight = PointLight(root, "BackLight", new Vector3(0f, 2.5f, 3f), 0.9f, new Color(0.45f, 0.65f, 1f));
        platform.FillLight = PointLight(root, "FillLight", new Vector3(3f, 1.2f, -2f), 0.5f, new Color(0.7f, 0.8f, 1f));
        // Eases in and out.
        platform.LightAnimationCurve = new[] { 0f, 0.1f, 0.35f, 0.65f, 0.9f, 1f };
        return root;
    }

    private static Light PointLight(GameObject root, string name, Vector3 position, float intensity, Color color)
    {
        var light = GameObject.Create(name, root.Transform).AddComponent<Light>();
        light.Type = LightType.Point;
        light.Transform.LocalPosition = position;
        light.Intensity = intensity;
        light.Range = 9f;
        light.Color = color;
        return light;
    }
}
