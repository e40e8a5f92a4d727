/*
 * Builds the front-end scene's object tree in one pass and hands the pieces to the front-end
 * manager. Build makes the root and manager first, since every later piece is parented to that
 * root and the carousels, emitters and cinematics are stored in the manager's fields. Each
 * carousel is paired with a bay at the same position, and both read the same spacing and platform
 * offset, so shelves and light strips line up with the slots. The asteroid capture stands apart:
 * its camera draws into a render texture, and its parts are handed to its own controller instead
 * of the manager.
 */
using HorizonMiner.Content.Rendering;
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The front-end world: the front-end manager on the root, the hangar (owned ships) and shop carousels
/// as two lit columns of platforms in a hangar bay, the main camera with its brain and the camera
/// manager, the hangar lights, the front end's post-processing and a star field beyond the bay.
/// </summary>
public static class S_G_MENU
{
    /// <summary>Slot spacing of a carousel: each ship stands this far below the previous one.</summary>
    public static readonly Vector3 CarouselSpacing = new(0f, 6f, 0f);
    /// <summary>
    /// Carousels take this as their platform offset and Bay derives its shelf height from it, so a
    /// change moves both together.
    /// </summary>
    public static readonly Vector3 PlatformOffset = new(0f, -1.35f, 0f);
    /// <summary>
    /// Used for the shop's carousel and its bay alike. Back walls are 14 wide, so the hangar's
    /// covers x -7 to 7 and the shop's 33 to 47, with a clear gap between.
    /// </summary>
    public static readonly Vector3 ShopPosition = new(40f, 0f, 0f);
    /// <summary>
    /// Sets only how many slots the scenery covers; the carousels are not told this number.
    /// </summary>
    public const int BaySlots = 6;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.Create(EScene.S_G_MENU);
        RenderAssets.AddVolume(root.Transform, RenderAssets.MenuProfile);
        var manager = root.GameObject.AddComponent<SC_M_MetaManager>();
        root.RootLoadInterfaceImplementor = manager;
        manager.CarouselTemplateFolder = FrontendTemplates.ShipFolder;
        manager.MetaMusicEmitter = WorldSceneKit.Emitter(root.Transform, "MetaMusic", SC_U_AudioEvents.Meta.Music);
        manager.MetaAmbienceEmitter = WorldSceneKit.Emitter(root.Transform, "MetaAmbience", SC_U_AudioEvents.Meta.Ambience);

        WorldSceneKit.CameraRig(root.Transform, FrontendTemplates.CarouselCameraOffset, fieldOfView: 50f, blendSeconds: 0.5f);
        WorldSceneKit.KeyAndFill(root.Transform,
            new("Hangar Key Light", 0.55f, new Color(0.9f, 0.92f, 1f), new Vector3(35f, 25f, 0f), Shadows: true),
            new("Hangar Fill Light", 0.25f, new Color(0.45f, 0.55f, 0.9f), new Vector3(-15f, -150f, 0f), Shadows: false));
        WorldSceneKit.StarField(root.Transform, maxStars: 200, minStarSize: 1f, maxSizeRange: 2.6f);

        // The result is read at once, so both carousels have their platform prefab before Build
        // returns. Both share this one prefab.
        var platform = AssetLoader.Current.LoadNow<GameObject>(FrontendTemplates.PlatformKey).Result;
        manager.HangerCarousel = Carousel(root.Transform, "HangerCarousel", Vector3.Zero, platform);
        manager.ShopCarousel = Carousel(root.Transform, "ShopCarousel", ShopPosition, platform);
        Bay(root.Transform, "HangarBay", Vector3.Zero, new Color(0.55f, 0.8f, 1f, 1f));
        Bay(root.Transform, "ShopBay", ShopPosition, new Color(1f, 0.75f, 0.4f, 1f));
        manager.IntroCinematic = FrontendCinematics.Intro(root.Transform);
        manager.OutroCinematic = FrontendCinematics.Outro(root.Transform, manager);
        // This point lies inside the hangar bay: above the first slot's strip at 2.6, under the
        // wall's top at 8 and in front of the wall.
        manager.InteriorAnimation = FrontendCinematics.Interior(root.Transform, new Vector3(-3.2f, 5.4f, 4f));
        AsteroidCapture(root.Transform);
    }

    private static SC_MetaCarousel Carousel(Transform parent, string name, Vector3 position, GameObject? platform)
    {
        var go = GameObject.Create(name, parent);
        go.Transform.LocalPosition = position;
        var carousel = go.AddComponent<SC_MetaCarousel>();
        carousel.ObjectOffset = CarouselSpacing;
        carousel.PlatformOffset = PlatformOffset;
        carousel.PlatformPrefab = platform;
        carousel.CarouselRotationSpeed = 0.4f;

        // What the camera looks at while the carousel has no ship (the shop once every ship is bought).
        var empty = GameObject.Create("DefaultCarouselObject", go.Transform);
        var placeholder = empty.AddComponent<SC_CarouselObject>();
        FrontendTemplates.AddCameras(empty, placeholder);
        carousel.DefaultCarouselComponent = placeholder;
        return carousel;
    }

    /// <summary>The hangar bay behind a carousel: a back wall with a light strip at every slot, and side frames.</summary>
    private static void Bay(Transform parent, string name, Vector3 position, Color stripColour)
    {
        var bay = GameObject.Create(name, parent);
        bay.Transform.LocalPosition = position;
        // With spacing 6 and six slots this is 36. The wall and frames are 44 tall and centred at
        // y -14, so they run from 8 down to -36, past the last slot at -30.
        float height = CarouselSpacing.Y * BaySlots;
        var wallMaterial = new Material("Bay Wall", ShaderKind.Lit) { Color = new Color(0.16f, 0.18f, 0.23f, 1f) };
        var frameMaterial = new Material("Bay Frame", ShaderKind.Lit) { Color = new Color(0.3f, 0.32f, 0.38f, 1f) };
        // Made anew on each call, so the hangar and shop strips keep separate colours, while
        // strips within one bay share theirs.
        var stripMaterial = new Material("Bay Strip", ShaderKind.Lit) { Color = stripColour };
        // Emission in the strip's own colour keeps it bright where the hangar lights barely reach.
        stripMaterial.SetColor(Material.EmissionProperty, stripColour);

        Block(bay.Transform, "BackWall", new Vector3(0f, 4f - height * 0.5f, 5f), new Vector3(14f, height + 8f, 0.5f), wallMaterial);
        // The frames' inner faces stand at x -6 and 6, exactly the ends of the 12-wide shelves;
        // change these widths together.
        Block(bay.Transform, "LeftFrame", new Vector3(-6.5f, 4f - height * 0.5f, 2.5f), new Vector3(1f, height + 8f, 5f), frameMaterial);
        Block(bay.Transform, "RightFrame", new Vector3(6.5f, 4f - height * 0.5f, 2.5f), new Vector3(1f, height + 8f, 5f), frameMaterial);
        for (int i = 0; i < BaySlots; i++)
        {
            float y = -CarouselSpacing.Y * i;
            // The strip's back meets the wall's front face at z 4.75.
            Block(bay.Transform, "Strip" + i, new Vector3(0f, y + 2.6f, 4.7f), new Vector3(10f, 0.12f, 0.1f), stripMaterial);
            // For slot 0 the shelf's centre is at -1.35 - 0.35 = -1.7 and its top at -1.55, which
            // is 0.2 under the platform's offset.
            Block(bay.Transform, "Shelf" + i, new Vector3(0f, y + PlatformOffset.Y - 0.35f, 2.5f), new Vector3(12f, 0.3f, 5f), frameMaterial);
        }
    }

    /// <summary>
    /// Size goes straight into the local scale, so it reads as world units only while the parents
    /// are unscaled.
    /// </summary>
    private static void Block(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = GameObject.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>Where the level select's asteroid preview is filmed: away from the bays, into its own image.</summary>
    public static readonly Vector3 CapturePosition = new(-60f, 0f, 0f);

    private static void AsteroidCapture(Transform parent)
    {
        var go = GameObject.Create("AsteroidCapture", parent);
        go.Transform.LocalPosition = CapturePosition;
        var cameraObject = GameObject.Create("CaptureCamera", go.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 100f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Zero alpha leaves the image transparent around the asteroid.
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetRenderTexture = AssetLoader.Current.LoadNow<RenderTexture>(RenderAssets.AsteroidPreviewKey).Result;
        // Disabled, so it does not render by itself every frame; the controller holds the
        // reference to it.
        camera.Enabled = false;
        var holder = GameObject.Create("AsteroidParent", go.Transform);
        // Puts the asteroid 12 units from the camera along z, well within the far plane of 100.
        holder.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        var capture = go.AddComponent<SC_AsteroidCaptureController>();
        capture.CaptureCamera = camera;
        capture.AsteroidParent = holder.Transform;
        capture.RotationDirection = new Vector3(0.25f, 1f, 0f);
        capture.RotationSpeed = 12f;
    }
}
