using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The ship templates, one per ship definition, registered under the keys the definitions name
/// ("templates/ships/Scout" ...). Each is built on first load from its definition: the voxel mesh of the
/// ship's model, a voxel break-apart effect, thrusters at the glowing engine voxels, lazer and missile
/// points, mining and flying cameras, a kinematic body with a capsule, and every ship component wired.
/// </summary>
public static class ShipTemplates
{
    public const string KeyPrefix = "templates/ships/";
    public const string DataPrefix = "data/ships/Ship_";
    public static readonly string[] Names = { "Scout", "Hauler", "Striker", "Vanguard" };

    /// <summary>Palette slot of the thruster glow in the ship models.</summary>
    public const byte ThrusterGlowIndex = 6;

    public static void Register(World world)
    {
        var loader = AssetLoader.Current;
        foreach (var name in Names)
        {
            string shipName = name;
            loader.RegisterTemplate(KeyPrefix + shipName, () => Build(DataPrefix + shipName), "ships");
        }
    }

    /// <summary>Builds the template of the ship definition under <paramref name="dataKey"/>.</summary>
    public static GameObject Build(string dataKey)
    {
        var loader = AssetLoader.Current;
        var dataHandle = loader.LoadNow<SC_SO_Data>(dataKey);
        if (dataHandle.Result is not SC_SO_ShipData data)
            throw new AssetLoadException("ShipTemplates: " + dataKey + " is not a ship definition");
        var particles = data.ParticleData;
        var modelHandle = loader.LoadNow<VoxelModel>(particles.VoxelDataAssRef.RuntimeKey);
        if (modelHandle.Result is not VoxelModel model)
            throw new AssetLoadException("ShipTemplates: no voxel model " + particles.VoxelDataAssRef.RuntimeKey + " for " + dataKey);
        float scale = particles.Scale > 0f ? particles.Scale : 0.1f;
        var pivot = VoxelMeshBuilder.VoxelCentrePivot(model);

        var root = GameObject.CreateTemplate("Ship_" + data.ID);
        root.Tag = "Player";
        var body = root.AddComponent<Rigidbody>();
        body.BodyType = RigidbodyType.Kinematic;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Direction = 2;
        collider.Radius = MathF.Max(model.SizeX, model.SizeZ) * scale * 0.3f;
        collider.Height = model.SizeY * scale;

        // The ship's body turns its local +z (the nose) up in the world; the model is built nose up (+y),
        // so it sits in a child that turns +y onto the body's +z.
        var container = GameObject.Create("AnimationContainer", root.Transform);
        var modelRoot = GameObject.Create("Model", container.Transform);
        modelRoot.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var mesh = GameObject.Create("Mesh", modelRoot.Transform);
        mesh.AddComponent<MeshFilter>().Mesh = VoxelMeshBuilder.Build(model, scale, pivot);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = VoxelMeshBuilder.CreateMaterial("Ship " + data.ID);

        var voxels = EffectKit.VoxelBreakApart(modelRoot.Transform, "Ship Voxels", 4000);

        // The model's points, kept in the body's own space (its +z, the nose, is their forward): the lazer
        // and missile abilities sit on the body and take their places and directions from them.
        var modelPoints = modelRoot.Transform;
        var thrusterPoints = ThrusterPoints(model, pivot, scale, modelPoints);
        var lazer = BodyPoint("LazerSpawnPoint", root.Transform, modelPoints, ToLocal(new Vector3(model.SizeX * 0.5f, model.SizeY + 0.5f, model.SizeZ * 0.5f), pivot, scale));
        var missiles = new[]
        {
            BodyPoint("MissileSpawnPoint_L", root.Transform, modelPoints, ToLocal(new Vector3(0.5f, model.SizeY * 0.45f, model.SizeZ * 0.5f), pivot, scale)),
            BodyPoint("MissileSpawnPoint_R", root.Transform, modelPoints, ToLocal(new Vector3(model.SizeX - 0.5f, model.SizeY * 0.45f, model.SizeZ * 0.5f), pivot, scale)),
        };

        var miningCamera = ShipCamera(root, "MiningCamera", new Vector3(0f, 3f, -15f), lookAt: true);
        var flyingCamera = ShipCamera(root, "FlyingCamera", new Vector3(0f, 2.5f, -15f), lookAt: false);

        var engine = root.AddComponent<SC_ShipEngine>();
        engine.MyRigidbody = body;
        engine.ThrusterPoints = thrusterPoints;
        engine.ThrusterPrefab = EffectKit.ShipThrusterTemplate(scale);
        // The engine pushes the sparks along the thruster's -z: turn that onto the model's tail (-y).
        engine.ThrusterRotation = new Vector3(-90f, 0f, 0f);
        var reactor = root.AddComponent<SC_ShipReactor>();
        var cargo = root.AddComponent<SC_ShipCargo>();
        var miner = root.AddComponent<SC_ShipMiner>();
        var skins = root.AddComponent<SC_ShipSkinController>();
        skins.MyRenderer = renderer;
        var abilities = root.AddComponent<SC_ShipAbilityController>();

        var ship = root.AddComponent<SC_ShipController>();
        ship.Engine = engine;
        ship.Reactor = reactor;
        ship.Miner = miner;
        ship.Cargo = cargo;
        ship.MeshObject = mesh;
        ship.MeshCollider = collider;
        ship.SkinController = skins;
        ship.AbilityController = abilities;
        ship.LazerSpawnPoint = lazer;
        ship.MissileSpawnPoints = missiles;
        ship.VoxelParticleSystem = voxels;
        ship.MiningCamera = miningCamera;
        ship.FlyingCamera = flyingCamera;
        ship.AnimationContainerTransform = container.Transform;
        abilities.ShipController = ship;
        return root;
    }

    // Model axes: x right, y up (the nose), z depth (into the screen).
    private static Vector3 ToLocal(Vector3 voxel, Vector3 pivot, float scale) => (voxel - pivot) * scale;

    private static Transform Point(string name, Transform parent, Vector3 local)
    {
        var t = GameObject.Create(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// A point of the model (model space) made a child of the body, facing the body's forward and moved onto
    /// the body's middle plane (the body's local y is the screen's depth), where the obstacles fly.
    /// </summary>
    private static Transform BodyPoint(string name, Transform body, Transform model, Vector3 modelLocal)
    {
        var t = Point(name, model, modelLocal);
        t.SetParent(body, worldPositionStays: true);
        t.LocalPosition = t.LocalPosition with { Y = 0f };
        t.LocalRotation = Quaternion.Identity;
        return t;
    }

    /// <summary>One thruster per group of neighbouring engine-glow columns, at the tail end of the glow.</summary>
    private static Transform[] ThrusterPoints(VoxelModel model, Vector3 pivot, float scale, Transform parent)
    {
        var columns = new SortedDictionary<int, (float zSum, int count, int minY)>();
        for (int z = 0; z < model.SizeZ; z++)
        for (int y = 0; y < model.SizeY; y++)
        for (int x = 0; x < model.SizeX; x++)
        {
            if (model[x, y, z] != ThrusterGlowIndex) continue;
            columns.TryGetValue(x, out var c);
            columns[x] = (c.zSum + z, c.count + 1, c.count == 0 ? y : Math.Min(c.minY, y));
        }
        var points = new List<Transform>();
        int start = -1, last = -1;
        float zSum = 0; int count = 0, minY = int.MaxValue;
        void Flush()
        {
            if (count == 0) return;
            float cx = (start + last) * 0.5f + 0.5f;
            var local = ToLocal(new Vector3(cx, minY, zSum / count + 0.5f), pivot, scale);
            points.Add(Point("ThrusterPoint_" + points.Count, parent, local));
        }
        foreach (var (x, c) in columns)
        {
            if (start >= 0 && x > last + 1)
            {
                Flush();
                start = -1; zSum = 0; count = 0; minY = int.MaxValue;
            }
            if (start < 0) start = x;
            last = x;
            zSum += c.zSum; count += c.count; minY = Math.Min(minY, c.minY);
        }
        Flush();
        if (points.Count == 0) points.Add(Point("ThrusterPoint_0", parent, ToLocal(new Vector3(model.SizeX * 0.5f, 0f, model.SizeZ * 0.5f), pivot, scale)));
        return points.ToArray();
    }

    private static SC_ShipCamera ShipCamera(GameObject ship, string name, Vector3 offset, bool lookAt)
    {
        var holder = GameObject.Create(name, ship.Transform);
        var camera = holder.AddComponent<SC_ShipCamera>();
        camera.ReparentVirtualCamera = true;
        var vcamObject = GameObject.Create(name + "Virtual", holder.Transform);
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Follow = ship.Transform;
        vcam.FollowOffset = offset;
        vcam.FollowDamping = lookAt ? new Vector3(0.3f, 0.3f, 0.3f) : new Vector3(0.4f, 0.25f, 0.4f);
        vcam.Lens = LensSettings.Default;
        vcam.Lens.FieldOfView = lookAt ? 45f : 55f;
        vcam.Lens.FarClipPlane = 1000f;
        if (lookAt)
        {
            vcam.LookAt = ship.Transform;
            // Aim a little below the ship so the asteroid it sits on is in the picture.
            vcam.LookAtOffset = new Vector3(0f, -2f, 0f);
            vcam.LookAtDamping = 0.2f;
        }
        else vcamObject.Transform.Rotation = MathUtil.Euler(6f, 0f, 0f);
        camera.VirtualCamera = vcam;
        return camera;
    }
}
