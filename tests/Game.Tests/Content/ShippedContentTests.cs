/*
 * Checks game content in two directions: the shipped files have to pass the rules with no warning
 * or error logged, and a deliberately broken set has to fail with particular messages. The broken
 * cases work in a temporary folder, either filled by WriteBrokenFixture or left empty, which is
 * handed to ContentValidator or set as the loader's ContentRootOverride. Results of LoadAssetAsync
 * are read only after _host.Step() has run. TearDown disposes the host and removes the folder.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Content;

[Collection("Game")]
public sealed class ShippedContentTests : GameTestBase
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the Guid gives each its own
    /// folder. Only the path is made here; the folder appears when a test writes to it or creates
    /// it.
    /// </summary>
    private readonly string _fixture = Path.Combine(Path.GetTempPath(), "hm-content-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        _host.Dispose();
        // The shipped-content tests never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException, so this catch also covers the case
        // with nothing to remove.
        try { Directory.Delete(_fixture, true); } catch (IOException) { }
    }

    [Fact]
    public void ShippedContent_PassesEveryRule()
    {
        var validator = new ContentValidator(ContentFiles.ShippedContent, AssetLoader.Current);
        var problems = validator.Validate();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var c = validator.Catalogue!;
        Assert.True(c.Ships.Count >= 4);
        // Counts ability classes, not abilities: two ships carrying the same kind add one. The
        // shipped ships together have to use exactly five kinds.
        Assert.Equal(5, c.Ships.SelectMany(s => s.ShipAbilities).Select(a => a.GetType()).Distinct().Count());
        Assert.False(LogSink.Contains("", LogLevel.Error));
        Assert.False(LogSink.Contains("", LogLevel.Warning));
    }

    [Fact]
    public void ShippedVoxelModels_LoadAsGroupedVoxelData_WithOneBasedColours()
    {
        var loader = AssetLoader.Current;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFiles.ShippedContent, "voxels"), "*.vox"))
        {
            var key = "voxels/" + Path.GetFileNameWithoutExtension(file);
            // The same key is requested as two types, once as the game's data and once as the raw
            // model, so the two can be compared. One step of the host has to complete both loads.
            var h = loader.LoadAssetAsync<SC_SO_Data>(key);
            var model = loader.LoadAssetAsync<VoxelModel>(key);
            _host.Step();
            var data = Assert.IsType<SC_SO_VoxelData>(h.Result);
            // Grouping may neither lose nor duplicate a voxel: the group sizes have to add up to
            // the stated count, which line by line also has to match the raw model's.
            Assert.Equal(data.VoxelCount, data.VoxelDataGroups.Sum(g => g.DataItems.Count));
            Assert.All(data.VoxelDataGroups.SelectMany(g => g.DataItems), v => Assert.InRange(v.ColourIndex, 1, 8));
            Assert.Equal(data.VoxelCount, model.Result!.Count);
            Assert.True(data.MaxSize.X >= data.MinSize.X && data.MaxSize.Y >= data.MinSize.Y);

            // the palette texture's bottom row holds the model's colours in index order
            var (w, hgt, rgba) = PngDecoder.Decode(File.ReadAllBytes(Path.Combine(ContentFiles.ShippedContent, "textures", "palettes", Path.GetFileNameWithoutExtension(file) + ".png")));
            var colours = PngDecoder.BottomRowColours(w, hgt, rgba, model.Result.Palette.Length);
            // Palette positions count from 0 while voxel colour indexes count from 1, so a voxel
            // with index 1 takes its colour from Palette[0] and from the leftmost pixel compared
            // here.
            for (int i = 0; i < colours.Length; i++) Assert.Equal(model.Result.Palette[i].ToHex(), colours[i].ToHex());
        }
    }

    private void Write(string relative, string json)
    {
        var path = Path.Combine(_fixture, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>A tiny content set with one of each fault the rules must catch.</summary>
    private void WriteBrokenFixture()
    {
        Write("data/Catalogue.json", """
            { "$type": "GameCatalogue", "DefaultShip": "data/ShipA", "Ships": [ "data/ShipA", "data/ShipB" ],
              "DefaultLevel": "data/LevelEmpty", "Levels": [ "data/LevelEmpty", "data/LevelWide" ],
              "MaxLevelsPerDifficultToDisplay": 3 }
            """);
        // Carries several faults at once: it shares the ID "ship" with ShipB, is always available
        // yet costs 500, and leaves out CargoSpace. The expected "Cargo 100" message comes from
        // that omission, as ShipB's 800 lies within 500 to 3000.
        Write("data/ShipA.json", """{ "$type": "SC_SO_ShipData", "ID": "ship", "IsAlwaysAvailable": true, "CostToBuy": 500 }""");
        Write("data/ShipB.json", """{ "$type": "SC_SO_ShipData", "ID": "ship", "CargoSpace": 800 }""");
        Write("data/LevelEmpty.json", """{ "$type": "SC_SO_LevelData", "ID": "empty", "MothershipHeight": 100 }""");
        Write("data/LevelWide.json", """
            { "$type": "SC_SO_LevelData", "ID": "wide", "ShipSpawnHeight": 10, "MothershipHeight": 200,
              "LevelBands": [ { "StartHeight": 5, "BlackholeForce": 1, "Obstacles": [ { "ObstacleType": "AsteroidSmall", "ChanceToSpawn": 1 } ] } ],
              "ObstaclePatterns": [ { "Height": 50, "ChanceToSpawn": 1, "ObstaclePattenData": "data/WidePattern" } ],
              "MiningAsteroidData": { "$type": "SC_SO_MiningAsteroidData", "ID": "rock" } }
            """);
        // The row has twelve cells, two more than the 10 spawn points. LevelWide refers to this
        // pattern, so loading that level brings the fault up too.
        Write("data/WidePattern.json", """
            { "$type": "SC_SO_ObstaclePatternData", "ID": "widepattern", "ObstaclePattern": [ [4,4,4,4,4,4,4,4,4,4,4,4] ], "StringData": "4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4" }
            """);
        // Cut off in the middle, so it can't be parsed. Neither the catalogue nor a level refers
        // to this file or the next two, so the validator has to find them without following
        // references.
        Write("data/Broken.json", """{ "$type": "SC_SO_Skin", "ID": """);
        Write("data/ShipNoId.json", """{ "$type": "SC_SO_ShipData", "CargoSpace": 800 }""");
        Write("data/SkinBlankId.json", """{ "$type": "SC_SO_Skin", "ID": "  " }""");
    }

    /// <summary>
    /// Each row rebuilds the whole fixture and looks for one message fragment, so a failing row
    /// names the rule that stopped reporting. The two "may draw 3" rows hold because the catalogue
    /// lists only two levels in total.
    /// </summary>
    [Theory]
    [InlineData("ID 'ship' is used by")]
    [InlineData("always available but costs 500")]
    [InlineData("needs at least one skin")]
    [InlineData("needs at least one ability")]
    [InlineData("has Cargo 100 outside 500 to 3000")]
    [InlineData("data/LevelEmpty: has no height bands")]
    [InlineData("data/LevelEmpty: has no mining asteroid")]
    [InlineData("data/LevelWide: has a first band starting at 5, not 0")]
    [InlineData("data/LevelWide: has a mining asteroid with no rounds")]
    [InlineData("wider than the 10 spawn points")]
    [InlineData("Easy levels, the level select may draw 3")]
    [InlineData("Hard levels, the level select may draw 3")]
    [InlineData("no upgrade tables")]
    [InlineData("obstacles: 0 definitions of Gem")]
    [InlineData("Content file 'data/Broken.json' (key 'data/Broken')")]
    [InlineData("Content file 'data/ShipNoId.json' (key 'data/ShipNoId'): SC_SO_ShipData needs its \"ID\"")]
    [InlineData("Content file 'data/SkinBlankId.json' (key 'data/SkinBlankId'): SC_SO_Skin needs its \"ID\"")]
    public void BrokenFixture_FailsTheRules(string expected)
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'data/Broken'", "AssetLoader: Failed to load 'data/ShipNoId'", "AssetLoader: Failed to load 'data/SkinBlankId'");
        WriteBrokenFixture();
        var problems = new ContentValidator(_fixture, AssetLoader.Current).Validate();
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void LoadingABrokenLevel_LogsWhyItIsUnplayable_AndTheGameKeepsTheDefinition()
    {
        // The faults are logged as warnings and the level is still returned, so no errors are
        // allowed for here, unlike in the validator test.
        WriteBrokenFixture();
        AssetLoader.Current.ContentRootOverride = _fixture;
        var h = AssetLoader.Current.LoadAssetAsync<SC_SO_Data>("data/LevelWide");
        _host.Step();
        Assert.IsType<SC_SO_LevelData>(h.Result);
        Assert.True(LogSink.Contains("'data/LevelWide' has a first band starting at 5, not 0", LogLevel.Warning));
        Assert.True(LogSink.Contains("wider than the 10 spawn points", LogLevel.Warning));
    }

    [Fact]
    public void MissingCatalogue_IsLoggedWithItsKey_AndGivesNull()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'data/Catalogue'", "GameCatalogue: Unable to load the game's content");
        AssetLoader.Current.ContentRootOverride = _fixture;
        // The folder exists but is empty, so the missing catalogue file is what makes the load
        // fail.
        Directory.CreateDirectory(_fixture);
        Assert.Null(GameCatalogue.LoadShipped());
        Assert.True(LogSink.Contains("GameCatalogue: Unable to load the game's content from 'data/Catalogue'", LogLevel.Error));
    }
}
