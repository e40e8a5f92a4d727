/*
 * Assembles the run's larger objects in code from child objects, components, voxel meshes and
 * particle effects. Register hands the asteroid's builder to the asset loader under a key, so it
 * must run before that key is loaded; the black hole and mothership builders are called directly
 * with a parent and a world position. Each builder puts a kinematic body and a collider on the
 * root, hangs the visuals on children and adds the controller component. When a voxel model's
 * result is null, a warning is logged and the object is built without its disc or hull.
 */
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The run's world objects: the mining asteroid template ("templates/asteroids/MiningAsteroid"; its rock is
/// the level's own voxel model, shown when it loads), and the black hole and mothership that the game scene
/// builds in place. Voxel models stand with their z axis up, as the ships do.
/// </summary>
public static class WorldTemplates
{
    public const string MiningAsteroidKey = "templates/asteroids/MiningAsteroid";
    public const string BlackHoleTag = "BlackHole";
    /// <summary>Missiles fly on a layer of their own that does not collide with the ship's.</summary>
    public const int MissileLayer = 9;
    public const int ObstacleLayer = 8;

    /// <summary>
    /// A quarter turn back about x: a model's +z ends up on +y and its +y on -z, so model point (0,
    /// 0, 1) lands at (0, 1, 0).
    /// </summary>
    public static readonly Quaternion ModelUpright = MathUtil.Euler(-90f, 0f, 0f);

    /// <summary>
    /// The asteroid is passed as a method, not built here; the loader calls it when it needs the
    /// template.
    /// </summary>
    public static void Register(World world)
    {
        PngTextures.EnsureRegistered();
        AssetLoader.Current.RegisterTemplate(MiningAsteroidKey, MiningAsteroid, "world");
        AbilityTemplates.Register();
    }

    /// <summary>
    /// Builds the asteroid without its rock shape: collider, effects and material are fixed here,
    /// while the mesh depends on the level.
    /// </summary>
    public static GameObject MiningAsteroid()
    {
        var root = GameObject.CreateTemplate("MiningAsteroid");
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        root.AddComponent<SphereCollider>().Radius = 2.4f;

        var mesh = GameObject.Create("Mesh", root.Transform);
        var rock = GameObject.Create("Rock", mesh.Transform);
        rock.Transform.LocalRotation = ModelUpright;
        // Left without a mesh on purpose, since the level's voxel model supplies it later; the
        // material is already in place by then.
        rock.AddComponent<MeshFilter>();
        rock.AddComponent<MeshRenderer>().SharedMaterial = VoxelMeshBuilder.CreateMaterial("Mining Asteroid");

        var voxels = EffectKit.VoxelBreakApart(root.Transform, "Asteroid Voxels", 6000);
        // The effect hangs on the root and not under the rock, so it needs the same turn for its
        // voxels to line up with the mesh.
        voxels.Transform.LocalRotation = ModelUpright;

        // The spray of rock dust where the ship's drill meets the rock.
        var sprayObject = GameObject.Create("MiningSpray", root.Transform);
        // Just inside the top of the collider: 2.2 up against a radius of 2.4.
        sprayObject.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        // Turns the emitter's local +z to world up while the root is unrotated, so that axis
        // points away from the rock's centre.
        sprayObject.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        var spray = sprayObject.AddComponent<ParticleSystem>();
        // Silent until started; the asteroid component receives the system below.
        spray.Main.PlayOnAwake = false;
        spray.Main.StartLifetime = new MinMax(0.5f, 0.9f);
        spray.Main.StartSpeed = 3f;
        spray.Main.StartSize = new MinMax(0.08f, 0.2f);
        spray.Main.StartColor = new Color(0.85f, 0.72f, 0.55f, 1f);
        spray.Main.GravityModifier = 0.4f;
        // Particles already in flight keep their own course if the asteroid moves or turns.
        spray.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Well above what the steady rate needs: 35 a second living at most 0.9 s is about 32
        // alive at once.
        spray.Main.MaxParticles = 300;
        spray.Emission.RateOverTime = 35f;
        spray.Shape.Shape = ParticleShapeType.Cone;
        spray.Shape.Angle = 50f;
        spray.Shape.Radius = 0.3f;
        spray.ColorOverLifetime.Enabled = true;
        spray.ColorOverLifetime.Start = new Color(1f, 0.8f, 0.5f, 1f);
        // Alpha runs to 0, so the dust fades out instead of vanishing at the end of its life.
        spray.ColorOverLifetime.End = new Color(0.6f, 0.5f, 0.4f, 0f);
        spray.Renderer.RenderMode = ParticleRenderMode.Cube;
        spray.Renderer.Material = new Material("Mining Dust", ShaderKind.Lit);

        var asteroid = root.AddComponent<SC_MiningAsteroid>();
        asteroid.ShipSpawnOffset = new Vector3(0f, -3.1f, 0f);
        asteroid.VoxelParticleSystem = voxels;
        asteroid.MiningParticleSystem = spray;
        asteroid.MeshObject = mesh;
        return root;
    }

    /// <summary>The black hole: a dark core inside a glowing voxel disc, with dust falling into it.</summary>
    public static SC_BlackHole BlackHole(Transform parent, Vector3 position)
    {
        var go = GameObject.Create("BlackHole", parent);
        go.Tag = BlackHoleTag;
        // Set after parenting and in world space, so the parent's own offset does not shift the
        // result.
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        go.AddComponent<SphereCollider>().Radius = 5.5f;

        var core = GameObject.Create("Core", go.Transform);
        core.Transform.LocalScale = new Vector3(9f, 9f, 9f);
        core.AddComponent<MeshFilter>().Mesh = Mesh.Sphere;
        // Unlit, so the orange light added below does not brighten the core.
        var coreMaterial = new Material("Black Hole Core", ShaderKind.Unlit) { Color = new Color(0.01f, 0f, 0.02f, 1f) };
        core.AddComponent<MeshRenderer>().SharedMaterial = coreMaterial;

        var model = AssetLoader.Current.LoadNow<VoxelModel>("voxels/blackhole_disc").Result;
        if (model != null)
        {
            var disc = GameObject.Create("AccretionDisc", go.Transform);
            // The upright turn plus an 18 degree tilt, -72 in all, so the disc is seen at a slant
            // and not edge-on from level.
            disc.Transform.LocalRotation = MathUtil.Euler(-90f + 18f, 0f, 0f);
            disc.AddComponent<MeshFilter>().Mesh = VoxelMeshBuilder.Build(model, 0.45f, VoxelMeshBuilder.VoxelCentrePivot(model));
            var material = VoxelMeshBuilder.CreateMaterial("Accretion Disc");
            // Asked for as a plain object and then type-tested: with no texture under the key's
            // result, the material keeps what CreateMaterial gave it.
            if (AssetLoader.Current.LoadNow<object>("textures/palettes/blackhole_disc").Result is Texture2D palette)
                material.SetTexture(Material.IdTextureProperty, palette);
            disc.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        else Log.Warning("WorldTemplates: No voxel model for the accretion disc");

        // Dust drawn in from all round; it plays from the start.
        EffectKit.Glow(GameObject.Create("InfallingDust", go.Transform), "Accretion Dust", new GlowLook(new MinMax(1.6f, 2.4f), new MinMax(-5f, -3f),
            new MinMax(0.15f, 0.45f), new Color(1f, 0.85f, 0.5f, 0f), new Color(0.6f, 0.2f, 1f, 1f), 500, 140f)
        {
            Birth = new Color(1f, 0.6f, 0.2f, 1f), BirthTo = new Color(0.7f, 0.3f, 1f, 1f), Shape = ParticleShapeType.Sphere, Radius = 10f,
            EndSize = 0.2f, Space = ParticleSimulationSpace.Local, PlayOnAwake = true,
        });

        var light = GameObject.Create("Glow", go.Transform).AddComponent<Light>();
        light.Color = new Color(1f, 0.55f, 0.25f);
        light.Intensity = 2.2f;
        light.Range = 30f;
        // Above the core and towards -z, the side the intro camera looks from.
        light.Transform.LocalPosition = new Vector3(0f, 4f, -6f);

        return go.AddComponent<SC_BlackHole>();
    }

    /// <summary>The mothership: voxel hull, engines at its stern, a shield bubble and a docking body.</summary>
    public static SC_Mothership Mothership(Transform parent, Vector3 position, out SignalReceiver receiver)
    {
        // The receiver goes out to the caller because the outro's signals are bound in the scene;
        // no reactions are attached to it here.
        var go = GameObject.Create("Mothership", parent);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        go.AddComponent<BoxCollider>().Size = new Vector3(16f, 5f, 5f);

        // World units per voxel; changing it resizes the hull only, so the collider, engine points
        // and shield bubble must be adjusted by hand.
        const float scale = 0.4f;
        var model = AssetLoader.Current.LoadNow<VoxelModel>("voxels/mothership").Result;
        var hull = GameObject.Create("Hull", go.Transform);
        hull.Transform.LocalRotation = ModelUpright;
        var pivot = Vector3.Zero;
        if (model != null)
        {
            pivot = VoxelMeshBuilder.VoxelCentrePivot(model);
            hull.AddComponent<MeshFilter>().Mesh = VoxelMeshBuilder.Build(model, scale, pivot);
            var material = VoxelMeshBuilder.CreateMaterial("Mothership");
            if (AssetLoader.Current.LoadNow<object>("textures/palettes/mothership").Result is Texture2D palette)
                material.SetTexture(Material.IdTextureProperty, palette);
            // Added only with a model; otherwise Hull stays an empty child and the engines, shield
            // and receiver still work from the root.
            hull.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        else Log.Warning("WorldTemplates: No voxel model for the mothership");

        var engine = go.AddComponent<SC_ShipEngine>();
        engine.MyRigidbody = body;
        engine.ThrusterPrefab = EngineThruster();
        // Placed just under the collider, whose bottom is at -2.5 (half of its height of 5), and
        // mirrored 5 units either side of the middle.
        engine.ThrusterPoints = new[]
        {
            Point("EngineLeft", go.Transform, new Vector3(-5f, -2.6f, 0f)),
            Point("EngineRight", go.Transform, new Vector3(5f, -2.6f, 0f)),
        };
        // Plumes point down from the hull.
        engine.ThrusterRotation = new Vector3(90f, 0f, 0f);

        var shieldObject = GameObject.Create("Shield", go.Transform);
        var shield = shieldObject.AddComponent<SC_ShipAbilityShield>();
        var bubbleRenderer = EnergyShell.Bubble(shieldObject.Transform, "Mothership Shield", new Color(0.25f, 0.7f, 1f, 0.3f), polesOnZ: false);
        // Wider than the 16 by 5 by 5 collider on each axis, stretched to follow the long hull.
        bubbleRenderer.Transform.LocalScale = new Vector3(22f, 11f, 9f);
        // The bubble starts hidden; the shield ability gets the renderer on the next line.
        bubbleRenderer.Enabled = false;
        shield.ShieldMeshRenderer = bubbleRenderer;
        shield.ShieldOnEvent = Emitter(shieldObject.Transform, "ShieldOn", SC_U_AudioEvents.Global.ShieldOn);
        shield.ShieldOffEvent = Emitter(shieldObject.Transform, "ShieldOff", SC_U_AudioEvents.Global.ShieldOff);

        var mothership = go.AddComponent<SC_Mothership>();
        mothership.MothershipEngine = engine;
        mothership.ShieldAbility = shield;
        receiver = go.AddComponent<SignalReceiver>();
        return mothership;
    }

    /// <summary>
    /// Makes a template for the engine component to use as its thruster prefab, with the glow on
    /// the template's own root.
    /// </summary>
    private static GameObject EngineThruster()
    {
        var t = GameObject.CreateTemplate("MothershipThruster");
        EffectKit.Glow(t, "Mothership Thruster", new GlowLook(new MinMax(0.4f, 0.7f), new MinMax(6f, 9f), new MinMax(0.6f, 1.1f),
            new Color(0.6f, 0.9f, 1f, 1f), new Color(0.2f, 0.3f, 1f, 0f), 300, 120f)
        {
            Birth = new Color(0.5f, 0.85f, 1f, 1f), ConeAngle = 6f, Radius = 0.5f, EndSize = 0.3f,
        });
        return t;
    }

    /// <summary>
    /// The offset is in the parent's space, so the point moves and turns with the parent.
    /// </summary>
    internal static Transform Point(string name, Transform parent, Vector3 local)
    {
        var t = GameObject.Create(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// Makes a child that holds one sound event and stays quiet until something plays it.
    /// </summary>
    internal static AudioEmitter Emitter(Transform parent, string name, string path)
    {
        var e = GameObject.Create(name, parent).AddComponent<AudioEmitter>();
        e.EventPath = path;
        e.PlayOnEnable = false;
        // Disabling the object does not cut the sound short, so a shield-off sound can ring out.
        e.StopOnDisable = false;
        return e;
    }
}
