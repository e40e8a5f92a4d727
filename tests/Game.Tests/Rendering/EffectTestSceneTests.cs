/*
 * Runs the two effect test scenes, one for mining asteroids and one for obstacles, and checks how
 * often each blows up its subject. Each test registers its content, builds an inactive object with
 * the test component, fills in its fields, activates it and steps the host until the subject has
 * spawned. It then steps 0.02 s frames, notes the time whenever IsDying turns true, and compares
 * the gap between the first two deaths with 2 s plus the effect's lifetime. Destroying the object
 * comes last, followed by two frames in which cleanup can show.
 */
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

[Collection("Game")]
public class EffectTestSceneTests : GameFixture
{
    /// <summary>
    /// Two voxels at opposite corners of the unit cube, with VoxelCount set by hand to match the
    /// items added. The mining test later expects exactly this many voxel particles.
    /// </summary>
    private static SC_SO_VoxelData Rock()
    {
        var data = new SC_SO_VoxelData { ID = "rock", MaxSize = new Vector3(1, 1, 1) };
        var group = new SC_S_VoxelDataGroup();
        group.DataItems.Add(new SC_S_VoxelData(0, 0, 0, 1));
        group.DataItems.Add(new SC_S_VoxelData(1, 1, 1, 2));
        data.VoxelDataGroups.Add(group);
        data.VoxelCount = 2;
        return data;
    }

    private static GameObject AsteroidTemplate()
    {
        var t = GameObject.CreateTemplate("Asteroid");
        var asteroid = t.AddComponent<SC_MiningAsteroid>();
        asteroid.MeshObject = GameObject.Create("Mesh", t.Transform);
        var fxGo = GameObject.Create("Voxels", t.Transform);
        var ps = fxGo.AddComponent<ParticleSystem>();
        // Neither play on awake nor emission is left on, so the particle system starts nothing by
        // itself.
        ps.Main.PlayOnAwake = false;
        ps.Emission.Enabled = false;
        var fx = fxGo.AddComponent<SC_VoxelParticleSystem>();
        fx.MyParticleSystem = ps;
        asteroid.VoxelParticleSystem = fx;
        return t;
    }

    [Fact]
    public void MiningTest_BlowsTheAsteroidUpEveryTwoSecondsPlusTheLifetime_AndReleasesItsTemplate()
    {
        var source = new ScriptedAssetSource();
        source.Add("rock/voxels", Rock());
        source.Add("rock/palette", Texture2D.FromPalette(new[] { Color.Grey, Color.White }));
        // The method itself is passed, not its result, so the source decides when the template is
        // built.
        source.Add("rock/template", AsteroidTemplate);
        AssetLoader.Current.AddSource(source);
        GameObject.Create("Assets", null).AddComponent<SC_AssetManager>();
        var data = new SC_SO_MiningAsteroidData
        {
            ID = "rock",
            AsteroidPrefabAssRef = new AssetReference("rock/template"),
            AsteroidParticleSystemData = new SC_S_ParticleSystemData
            {
                VoxelDataAssRef = new AssetReference("rock/voxels"), TextureAssRef = new AssetReference("rock/palette"),
                Lifetime = 1f, ExplosionSpeedModifier = 5f, Scale = 0.1f,
            },
        };
        data.AsteroidResources.Add(new SC_S_MiningResourceRound());

        var go = GameObject.Create("Test", null);
        // The object stays inactive until its fields are set, so the test component is first
        // activated with its data and collision point in place.
        go.SetActive(false);
        var test = go.AddComponent<SC_MiningParticleTest>();
        test.MiningDataToTest = data;
        test.CollisionPoint = GameObject.Create("Impact", go.Transform).Transform;
        test.CollisionPoint.LocalPosition = new Vector3(0, -2, 0);
        go.SetActive(true);

        SC_MiningAsteroid? asteroid = null;
        // The condition also stores the asteroid it finds, inactive ones included, for the loop
        // below to watch.
        Assert.True(Host.StepUntil(() => (asteroid = go.GetComponentInChildren<SC_MiningAsteroid>(true)) != null, 30, 0.02f));
        var deaths = new List<float>();
        bool wasDying = false;
        float t = 0;
        // 400 frames of 0.02 s make 8 s, room for two deaths 3 s apart.
        for (int frame = 0; frame < 400; frame++)
        {
            Host.Step(0.02f);
            t += 0.02f;
            bool dying = asteroid!.IsDying;
            // Only the change from false to true counts, so a death that lasts many frames is
            // noted once, at its first.
            if (dying && !wasDying) deaths.Add(t);
            wasDying = dying;
        }
        Assert.True(deaths.Count >= 2, "two deaths expected in 8 s, saw " + deaths.Count);
        // 2 s plus the Lifetime of 1 set above, compared after rounding to one decimal, which
        // absorbs the 0.02 s frame steps.
        Assert.Equal(3f, deaths[1] - deaths[0], 1);
        Assert.True(asteroid!.VoxelParticleSystem!.VoxelParticles.Length == 2);

        GameObject.Destroy(go);
        Host.StepFrames(2);
        Assert.Contains("rock/template", source.UnloadedKeys);
    }

    /// <summary>
    /// Both kinds of collision, black hole and ordinary, must keep the same rhythm.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObstacleTest_KillsTheObstacleEveryTwoSecondsPlusTheLifetime_WithoutDrops(bool blackHole)
    {
        ObstacleTemplates.Register(World);
        GameObject.Create("Assets", null).AddComponent<SC_AssetManager>();
        var cam = GameObject.Create("Main Camera", null);
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 0, -20);
        cam.AddComponent<Camera>();
        var data = (SC_SO_ObstacleData)AssetLoader.Current.LoadNow<SC_SO_Data>(ObstacleTemplates.DataPrefix + EObstacle.AsteroidLarge).Result!;

        var go = GameObject.Create("Test", null);
        go.SetActive(false);
        var test = go.AddComponent<SC_ObstacleParticleTest>();
        test.ObstacleDataToTest = data;
        test.IsBlackHoleCollision = blackHole;
        test.CollisionPoint = GameObject.Create("Impact", go.Transform).Transform;
        test.CollisionPoint.LocalPosition = new Vector3(0, -1, 0);
        go.SetActive(true);

        SC_Obstacle? obstacle = null;
        // An obstacle that merely exists is not enough here: timing starts once it also reports
        // itself loaded.
        Assert.True(Host.StepUntil(() => (obstacle = go.GetComponentInChildren<SC_Obstacle>(true)) is { } o && o.GetIsLoaded(), 60, 0.02f));
        var deaths = new List<float>();
        bool wasDying = false;
        float t = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            Host.Step(0.02f);
            t += 0.02f;
            bool dying = obstacle!.IsDying;
            if (dying && !wasDying) deaths.Add(t);
            wasDying = dying;
        }
        Assert.True(deaths.Count >= 2, "two deaths expected, saw " + deaths.Count);
        // The lifetime is read from the registered obstacle data, so the expected gap follows that
        // data.
        Assert.Equal(2f + data.ParticleData.Lifetime, deaths[1] - deaths[0], 1);
        // After several deaths a single obstacle remains under the test object, counting inactive
        // ones.
        Assert.Single(go.GetComponentsInChildren<SC_Obstacle>(true));

        GameObject.Destroy(go);
        // Two frames after the destroy give an error from the torn-down component time to reach
        // the log.
        Host.StepFrames(2);
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Error), e => e.Contains("SC_ObstacleParticleTest"));
    }
}
