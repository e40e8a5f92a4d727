/*
 * Loads the shipped ship templates through the asset loader and checks that they are wired and
 * shaped as a run expects, then tries the skin controller on real ships. LoadShip goes from a
 * ship's data to its template and returns a new instance. The constructor registers the game's
 * scenes and templates before each test, which those loads depend on. Geometry is judged in the
 * mining pose, with the ship standing on its tail.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>The ship templates and the skin and ability controllers on them.</summary>
[Collection("Game")]
public class ShipTemplateTests : GameFixture
{
    public ShipTemplateTests() => GameContent.RegisterScenes(World);

    /// <summary>
    /// xUnit reads this without a test instance, before the fixture's world exists, so it builds
    /// keys from names and loads nothing.
    /// </summary>
    public static TheoryData<string> ShipKeys()
    {
        var data = new TheoryData<string>();
        foreach (var name in HorizonMiner.Content.Templates.ShipTemplates.Names) data.Add("data/ships/Ship_" + name);
        return data;
    }

    /// <summary>
    /// Two loads in a row: the data asset names the template's key, and that key gives the
    /// template. LoadNow has finished when it returns, so Result can be read at once. The caller
    /// gets a copy, which keeps changes such as rotation or skin off the shared template.
    /// </summary>
    private GameObject LoadShip(string dataKey)
    {
        var ship = (SC_SO_ShipData)AssetLoader.Current.LoadNow<SC_SO_Data>(dataKey).Result!;
        var handle = AssetLoader.Current.LoadNow<GameObject>(ship.ShipPrefabAssRef.RuntimeKey);
        Assert.True(handle.Status == AsyncOperationStatus.Succeeded, handle.OperationException?.Message);
        return GameObject.Instantiate(handle.Result!);
    }

    [Theory]
    [MemberData(nameof(ShipKeys))]
    public void EveryShip_HasItsTemplate_WiredForARun(string dataKey)
    {
        var go = LoadShip(dataKey);
        var ship = go.GetComponent<SC_ShipController>()!;
        Assert.Equal("Player", go.Tag);
        Assert.Equal(RigidbodyType.Kinematic, go.GetComponent<Rigidbody>()!.BodyType);
        Assert.Same(go.GetComponent<Collider>(), ship.MeshCollider);
        Assert.True(ship.MeshObject!.GetComponent<MeshFilter>()!.Mesh!.VertexCount > 0);
        Assert.Same(ship.MeshObject.GetComponent<MeshRenderer>(), ship.SkinController!.MyRenderer);
        Assert.NotNull(ship.VoxelParticleSystem!.MyParticleSystem);
        Assert.NotEmpty(ship.Engine!.ThrusterPoints);
        Assert.All(ship.Engine.ThrusterPoints, t => Assert.True(t.IsChildOf(go.Transform)));
        // Upright as on the asteroid: thrusters at the tail with the plume going down, the lazer at the nose.
        go.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        var thruster = ship.Engine.ThrusterPoints[0];
        Assert.True(thruster.Position.Y < 0f && ship.LazerSpawnPoint!.Position.Y > 0f);
        // The plume leaves along the local -Z axis, turned first by the engine's ThrusterRotation
        // and then by the thruster itself. A wrong value in either would blow it sideways or into
        // the hull.
        var plume = Vector3.Transform(-Vector3.UnitZ, thruster.Rotation * MathUtil.Euler(ship.Engine.ThrusterRotation));
        Assert.True(Vector3.Distance(plume, -Vector3.UnitY) < 1e-3f, plume.ToString());
        var bounds = ship.MeshObject.GetComponent<MeshRenderer>()!.WorldBounds;
        // A hull longer than it is deep must now be taller than deep; this catches a mesh imported
        // along the wrong axis.
        Assert.True(bounds.Size.Y > bounds.Size.Z, bounds.ToString());
        Assert.Equal(2, ship.MissileSpawnPoints.Length);
        Assert.Same(ship, ship.AbilityController!.ShipController);
        Assert.Same(go.Transform, ship.MiningCamera!.GetComponentInChildren<VirtualCamera>(true)!.Follow);
        Assert.Same(go.Transform, ship.FlyingCamera!.GetComponentInChildren<VirtualCamera>(true)!.Follow);
        Assert.NotSame(ship.MiningCamera, ship.FlyingCamera);
    }

    [Fact]
    public void EveryShipInTheCatalogue_NamesARegisteredTemplate()
    {
        // Covers ships that the list of template names might not hold; the ship's ID is the
        // failure message.
        var catalogue = GameCatalogue.LoadShipped()!;
        foreach (var ship in catalogue.Ships)
            Assert.True(AssetLoader.Current.LoadNow<GameObject>(ship.ShipPrefabAssRef.RuntimeKey).Status == AsyncOperationStatus.Succeeded, ship.ID);
    }

    [Fact]
    public void PreviewSkin_ThenUnset_RestoresTheActiveSkinOnTheShipsOwnMaterial()
    {
        var a = LoadShip("data/ships/Ship_Scout").GetComponent<SC_ShipController>()!;
        // A second ship of the same kind is the control: if the two shared a material, previewing
        // a skin on one would recolour the other.
        var b = LoadShip("data/ships/Ship_Scout").GetComponent<SC_ShipController>()!;
        var ship = (SC_SO_ShipData)AssetLoader.Current.LoadNow<SC_SO_Data>("data/ships/Ship_Scout").Result!;
        var skins = a.SkinController!;
        skins.ActiveSkin = ship.ShipSkins[0];
        skins.ShowSkin(skins.ActiveSkin);
        var material = skins.GetSetupMaterial()!;
        Assert.NotSame(material, b.SkinController!.GetSetupMaterial());

        skins.SetPreviewSkin(ship.ShipSkins[1]);
        Assert.Equal(ship.ShipSkins[1].Colour1, material.GetColor("_Color1"));
        skins.UnsetPreviewSkin();
        var colours = ship.ShipSkins[0].GetColours();
        // Material colours count from 1 and the array from 0, so colours[0] belongs to _Color1.
        // All eight are compared, since a partial restore would leave a mix of two skins.
        for (int i = 0; i < 8; i++) Assert.Equal(colours[i], material.GetColor("_Color" + (i + 1)));
        Assert.Same(ship.ShipSkins[0], skins.ActiveSkin);
        // No skin was ever shown on the second ship, so its material must still have no _Color1 at
        // all.
        Assert.False(b.SkinController.GetSetupMaterial()!.TryGetColor("_Color1", out _));
    }

    [Fact]
    public void SkinControllerWithoutRenderer_LogsOnLoadAndOnEveryShow()
    {
        LogSink.AllowErrors("SC_ShipSkinController: Unable to set skin due to missing renderer");
        var skins = GameObject.Create("Ship", null).AddComponent<SC_ShipSkinController>();
        var ship = (SC_SO_ShipData)AssetLoader.Current.LoadNow<SC_SO_Data>("data/ships/Ship_Scout").Result!;
        var r = World.StartRoutine(skins.Load(ship, true));
        // Load is a routine and needs steps to finish; the limit of 10 keeps a stuck one from
        // hanging the test. It logs the error once and ShowSkin logs it again, which makes 2.
        Host.StepUntil(() => r.IsDone, 10);
        skins.ShowSkin(ship.ShipSkins[0]);
        Assert.Equal(2, LogSink.Count(SC_ShipSkinController.MissingRenderer));
    }
}
