using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// One template per obstacle kind, registered under "templates/obstacles/&lt;kind&gt;" and built on first load
/// from the kind's definition: the voxel mesh, the break-apart effect, a body on the obstacle layer that
/// the obstacle moves itself (no gravity), a collider fitted to the model, the highlight camera for the
/// kinds the tutorial points at, and the lazer on the lazer debris.
/// </summary>
public static class ObstacleTemplates
{
    public const string KeyPrefix = "templates/obstacles/";
    public const string DataPrefix = "data/obstacles/Obstacle_";
    public const string ObstacleTag = "Obstacle";
    public const int ObstacleLayer = 8;
    public const int ObstacleLayerMask = 1 << ObstacleLayer;

    public static readonly EObstacle[] Kinds =
    {
        EObstacle.DebrisSmall, EObstacle.DebrisLarge, EObstacle.Satellite, EObstacle.AsteroidSmall, EObstacle.AsteroidLarge,
        EObstacle.FuelCanister, EObstacle.EnergyCanister, EObstacle.AsteroidSmallGem, EObstacle.AsteroidLargeGem, EObstacle.Gem,
        EObstacle.DebrisLargeLazer,
    };

    public static void Register(World world)
    {
        var loader = AssetLoader.Current;
        foreach (var kind in Kinds)
        {
            var k = kind;
            loader.RegisterTemplate(KeyPrefix + k, () => Build(DataPrefix + k, k), "obstacles");
        }
    }

    public static GameObject Build(string dataKey, EObstacle kind)
    {
        var loader = AssetLoader.Current;
        if (loader.LoadNow<SC_SO_Data>(dataKey).Result is not SC_SO_ObstacleData data)
            throw new AssetLoadException("ObstacleTemplates: " + dataKey + " is not an obstacle definition");
        var particles = data.ParticleData;
        if (loader.LoadNow<VoxelModel>(particles.VoxelDataAssRef.RuntimeKey).Result is not VoxelModel model)
            throw new AssetLoadException("ObstacleTemplates: no voxel model " + particles.VoxelDataAssRef.RuntimeKey + " for " + dataKey);
        float scale = particles.Scale > 0f ? particles.Scale : 0.25f;
        var pivot = VoxelMeshBuilder.VoxelCentrePivot(model);
        var size = new Vector3(model.SizeX, model.SizeY, model.SizeZ) * scale;

        var root = GameObject.CreateTemplate("Obstacle_" + kind);
        root.Tag = ObstacleTag;
        root.Layer = ObstacleLayer;
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Dynamic;
        body.UseGravity = false;
        body.Mass = MathF.Max(0.2f, size.X * size.Y * size.Z);
        // Knocks from contacts die away; the obstacle's own move each step is what carries it.
        body.Drag = 2f;
        body.AngularDrag = 0.05f;
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        Collider collider;
        if (IsRound(kind))
        {
            var sphere = root.AddComponent<SphereCollider>();
            sphere.Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.42f;
            collider = sphere;
        }
        else
        {
            var box = root.AddComponent<BoxCollider>();
            // The hull's solid core: ragged voxel edges are left out, so neighbours in a pattern row
            // (two units apart) do not start out touching.
            box.Size = size * 0.75f;
            collider = box;
        }
        collider.GameObject.Layer = ObstacleLayer;

        var mesh = GameObject.Create("Mesh", root.Transform);
        mesh.Layer = ObstacleLayer;
        mesh.AddComponent<MeshFilter>().Mesh = VoxelMeshBuilder.Build(model, scale, pivot);
        mesh.AddComponent<MeshRenderer>().SharedMaterial = VoxelMeshBuilder.CreateMaterial("Obstacle " + kind);

        var voxels = EffectKit.VoxelBreakApart(root.Transform, "Obstacle Voxels", Math.Max(64, model.SizeX * model.SizeY * model.SizeZ));

        SC_Obstacle obstacle = kind switch
        {
            EObstacle.AsteroidSmall or EObstacle.AsteroidLarge or EObstacle.AsteroidSmallGem or EObstacle.AsteroidLargeGem => root.AddComponent<SC_ObstacleAsteroid>(),
            EObstacle.DebrisSmall or EObstacle.DebrisLarge or EObstacle.DebrisLargeLazer => root.AddComponent<SC_Debris>(),
            EObstacle.FuelCanister or EObstacle.EnergyCanister or EObstacle.Gem => root.AddComponent<SC_ObstaclePickup>(),
            _ => root.AddComponent<SC_Satellite>(),
        };
        obstacle.MeshObject = mesh;
        obstacle.VoxelParticleSystem = voxels;
        if (kind is EObstacle.DebrisSmall or EObstacle.DebrisLarge or EObstacle.AsteroidSmallGem or EObstacle.AsteroidLargeGem)
            obstacle.CameraPrefab = HighlightCamera(size);
        if (kind == EObstacle.DebrisLargeLazer && obstacle is SC_Debris debris)
            debris.ObstacleLazer = Lazer(root, body, size);
        return root;
    }

    private static bool IsRound(EObstacle kind) => kind is EObstacle.AsteroidSmall or EObstacle.AsteroidLarge or EObstacle.AsteroidSmallGem
        or EObstacle.AsteroidLargeGem or EObstacle.Gem or EObstacle.FuelCanister or EObstacle.EnergyCanister;

    /// <summary>A close camera in front of the obstacle, used while the tutorial points at it.</summary>
    private static GameObject HighlightCamera(Vector3 size)
    {
        var t = GameObject.CreateTemplate("ObstacleHighlightCamera");
        var camera = t.AddComponent<SC_BaseCamera>();
        var vcamObject = GameObject.Create("VirtualCamera", t.Transform);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Priority = 20;
        vcam.FollowOffset = new Vector3(0f, 0f, -MathF.Max(6f, size.Length() * 3f));
        vcam.FollowDamping = new Vector3(0.2f, 0.2f, 0.2f);
        vcam.Lens = LensSettings.Default;
        vcam.Lens.FieldOfView = 45f;
        vcam.Lens.FarClipPlane = 1000f;
        camera.VirtualCamera = vcam;
        return t;
    }

    /// <summary>The beam: a red line out of the debris' front face with sparks where it lands.</summary>
    private static SC_ObstacleLazer Lazer(GameObject root, Rigidbody body, Vector3 size)
    {
        var lazerObject = GameObject.Create("Lazer", root.Transform);
        lazerObject.Transform.LocalPosition = new Vector3(0f, 0f, size.Z * 0.5f + 0.05f);
        var line = EffectKit.Beam(lazerObject, "Obstacle Lazer", 0.12f, 0.08f, new Color(1f, 0.2f, 0.15f, 1f), new Color(1f, 0.5f, 0.3f, 0.8f));

        var sparks = EffectKit.Glow(GameObject.Create("Sparks", lazerObject.Transform), "Lazer Sparks", new GlowLook(new MinMax(0.15f, 0.35f),
            new MinMax(1.5f, 4f), new MinMax(0.05f, 0.12f), Color.White, Color.White, 120, 80f)
        {
            Birth = new Color(1f, 0.7f, 0.3f, 1f), Shape = ParticleShapeType.Sphere, Radius = 0.05f,
        });

        var lazer = lazerObject.AddComponent<SC_ObstacleLazer>();
        lazer.LazerLineRenderer = line;
        lazer.SparksParticleSystem = sparks;
        lazer.ObstacleRigidbody = body;
        // The ship's layer: the beam burns the ship, not the obstacles around it.
        lazer.LayersToCollideWith = 1 << LayerMask.Default;
        return lazer;
    }
}
