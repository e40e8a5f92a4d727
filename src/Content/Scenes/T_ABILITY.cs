using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// Ability test scenes, one per ability ("T_ABILITY_BOOST" ... "T_ABILITY_MISSILES"): the ability on its
/// own at the centre, pointing up, switched on as a test. Rocks on the obstacle layer give the lazer and
/// the missiles something to hit and the gravity field something to push.
/// </summary>
public static class T_ABILITY
{
    public static readonly (string Scene, string Definition)[] Scenes =
    {
        ("T_ABILITY_BOOST", "data/abilities/Ability_Boost"),
        ("T_ABILITY_SHIELD", "data/abilities/Ability_Shield"),
        ("T_ABILITY_GRAVSHIELD", "data/abilities/Ability_GravShield"),
        ("T_ABILITY_LAZER", "data/abilities/Ability_Lazer"),
        ("T_ABILITY_MISSILES", "data/abilities/Ability_Missiles"),
    };

    public static void Register(SceneSystem scenes)
    {
        foreach (var (name, definition) in Scenes)
        {
            string scene = name, key = definition;
            scenes.Register(scene, _ => Build(scene, key));
        }
        scenes.Register(T_SKIN.Name, T_SKIN.Build);
    }

    private static void Build(string name, string definition)
    {
        var camera = EffectSceneKit.Stage(name);
        // The beam and the missiles go up the screen; the bubbles sit at the centre.
        camera.Transform.Position = name switch
        {
            "T_ABILITY_LAZER" or "T_ABILITY_MISSILES" => new Vector3(0f, 4.5f, -16f),
            // The boosted plume runs down from the centre.
            "T_ABILITY_BOOST" => new Vector3(0f, -4.5f, -15f),
            "T_ABILITY_GRAVSHIELD" => new Vector3(0f, 0f, -9f),
            _ => new Vector3(0f, 0f, -4.5f),
        };
        Physics.IgnoreLayerCollision(WorldTemplates.MissileLayer, WorldTemplates.MissileLayer);

        var holder = new GameObject("AbilityTest");
        // Without a ship the ability's own forward is its lazer and missile direction: point it up.
        holder.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        holder.SetActive(false);
        var test = holder.AddComponent<SC_AbilityTestScene>();
        test.AbilityToTest = AssetLoader.Current.LoadNow<SC_SO_Data>(definition).Result as SC_SO_Ability;
        if (test.AbilityToTest == null) Log.Error("T_ABILITY: " + definition + " is not an ability definition");
        holder.SetActive(true);

        if (name == "T_ABILITY_LAZER" || name == "T_ABILITY_MISSILES") Rock(new Vector3(0.6f, 7f, 0f), dynamic: false);
        if (name == "T_ABILITY_GRAVSHIELD")
        {
            Rock(new Vector3(0.9f, 0.4f, 0f), dynamic: true);
            Rock(new Vector3(-0.7f, -0.6f, 0f), dynamic: true);
        }
    }

    private static void Rock(Vector3 position, bool dynamic)
    {
        var go = new GameObject("Rock");
        go.Tag = "Obstacle";
        go.Layer = WorldTemplates.ObstacleLayer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.8f;
        if (dynamic) go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ;
        var model = AssetLoader.Current.LoadNow<VoxelModel>("voxels/asteroid_large").Result;
        if (model == null) return;
        var mesh = GameObject.Create("Mesh", go.Transform);
        mesh.Transform.LocalRotation = WorldTemplates.ModelUpright;
        mesh.AddComponent<MeshFilter>().Mesh = VoxelMeshBuilder.Build(model, 0.12f, VoxelMeshBuilder.VoxelCentrePivot(model));
        var material = VoxelMeshBuilder.CreateMaterial("Rock");
        if (AssetLoader.Current.LoadNow<object>("textures/palettes/asteroid_large").Result is Texture2D palette)
            material.SetTexture(Material.IdTextureProperty, palette);
        mesh.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}

/// <summary>Skin test scene: the scout in its Sunburst skin, turned a little to show its sides.</summary>
public static class T_SKIN
{
    public const string Name = "T_SKIN";

    public static void Build(Scene scene)
    {
        var camera = EffectSceneKit.Stage(Name);
        camera.Transform.Position = new Vector3(0f, 0f, -7f);
        var holder = new GameObject("SkinTest");
        holder.Transform.Rotation = MathUtil.Euler(-70f, 25f, 0f);
        holder.SetActive(false);
        var test = holder.AddComponent<SC_SkinTestScene>();
        test.ShipToTest = AssetLoader.Current.LoadNow<SC_SO_Data>("data/ships/Ship_Scout").Result as SC_SO_ShipData;
        test.SkinToTest = AssetLoader.Current.LoadNow<SC_SO_Data>("data/skins/Skin_Scout_Sunburst").Result as SC_SO_Skin;
        holder.SetActive(true);
    }
}
