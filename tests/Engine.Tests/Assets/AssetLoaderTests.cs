/*
 * Checks how AssetLoader loads, shares, counts and frees assets, using a scripted in-memory
 * source, registered templates and real files in a temporary folder. A test sets up content under
 * a key, asks for it, and steps the host, because a normal load completes on a later frame;
 * LoadNow is the exception. Each handle holds a count on its key, and the asset is let go when the
 * last handle is released. The small data classes at the top are the definition kinds that the
 * JSON tests name in "$type".
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Assets;

/// <summary>
/// Abstract, so a definition in a list of shapes has to name a concrete kind. Class and field names
/// in this family are spelled out in the JSON texts below and must change together with them.
/// </summary>
public abstract class TestShape : DataAsset
{
    public string Label = "";
}

public sealed class TestCircle : TestShape
{
    public float Radius = 1f;
}

public sealed class TestSquare : TestShape
{
    /// <summary>
    /// The three fields cover a number, a vector written as an array and a colour written as a hex
    /// string.
    /// </summary>
    public float Side;
    public Vector3 Offset;
    public Color Tint;
}

public sealed class TestBoard : DataAsset
{
    /// <summary>
    /// Entries may be keys of other definitions or definitions written in place.
    /// </summary>
    public List<TestShape> Shapes = new();
    public TestShape? Favourite;
    /// <summary>
    /// Holds a key without loading it: the board test loads although no content is set up under its
    /// icon's key.
    /// </summary>
    public AssetReference Icon = new();
}

public sealed class AssetLoaderTests : EngineTest
{
    private readonly ScriptedAssetSource _script = new();
    private readonly AssetLoader _loader;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test
    /// its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-assets-" + Guid.NewGuid().ToString("N"));

    public AssetLoaderTests()
    {
        _loader = AssetLoader.Current;
        _loader.AddSource(_script);
        Directory.CreateDirectory(_dir);
        // File keys now resolve inside the test's folder, so "shapes/ring" is found as
        // shapes/ring.json there.
        _loader.ContentRootOverride = _dir;
    }

    protected override void TearDown()
    {
        // A folder that can't be removed, for instance because a file is still open, doesn't fail
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        // WriteAllText doesn't create missing folders, and keys such as "boards/one" need one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Load_CompletesOnALaterFrame_WithItsResult()
    {
        var asset = new object();
        _script.Add("thing", asset);
        int calls = 0;
        var h = _loader.LoadAssetAsync<object>("thing");
        h.Completed += _ => calls++;
        Assert.False(h.IsDone);
        Assert.Equal(0, calls);
        Host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Same(asset, h.Result);
        Assert.Equal(1, calls);
        // A handler added after completion is called straight away, without another frame, so late
        // subscribers don't miss the result.
        int late = 0;
        h.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    /// <summary>
    /// The load takes one frame of its own on top of the delay: 0 completes on frame 1, 3 on frame
    /// 4. The loop checks that it isn't done on any frame before that.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void ScriptedDelay_PostponesCompletionByThatManyFrames(int delay, int framesToComplete)
    {
        _script.Add("slow", "x").Delay("slow", delay);
        var h = _loader.LoadAssetAsync<string>("slow");
        for (int i = 1; i < framesToComplete; i++)
        {
            Host.Step();
            Assert.False(h.IsDone);
        }
        Host.Step();
        Assert.True(h.IsDone);
    }

    [Fact]
    public void ScriptedFailure_ReportsFailedStatus_AndLogsTheKey()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'broken'");
        _script.Fail("broken", "disk on fire");
        // Starts as None, so the later check also proves that Completed is raised for a failed
        // load.
        AsyncOperationStatus seen = AsyncOperationStatus.None;
        var h = _loader.LoadAssetAsync<object>("broken");
        h.Completed += x => seen = x.Status;
        Host.Step();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Equal(AsyncOperationStatus.Failed, seen);
        Assert.Null(h.Result);
        Assert.Contains("disk on fire", h.OperationException!.Message);
        Assert.True(LogSink.Contains("'broken'", LogLevel.Error));
    }

    [Fact]
    public void SharedKey_IsCountedAndFreedWithItsLastHandle()
    {
        // The factory would make a new object on every call, so equal results mean that one load
        // served both handles.
        _script.Add("shared", () => new object());
        var a = _loader.LoadAssetAsync<object>("shared");
        var b = _loader.LoadAssetAsync<object>("shared");
        Host.Step();
        Assert.Same(a.Result, b.Result);
        Assert.Equal(2, _loader.GetReferenceCount("shared"));
        Assert.Equal(1, _script.LoadCount);

        a.Release();
        // A second release of the same handle must not take away the count that b still holds: it
        // goes from 2 to 1, not to 0.
        a.Release();
        Assert.False(a.IsValid());
        Assert.True(b.IsValid());
        Assert.Equal(1, _loader.GetReferenceCount("shared"));
        Assert.Empty(_script.UnloadedKeys);

        b.Release();
        Assert.Equal(0, _loader.GetReferenceCount("shared"));
        Assert.Equal(new[] { "shared" }, _script.UnloadedKeys);
    }

    [Fact]
    public void ReleaseBeforeCompletion_CallsNothing_AndHoldsNothing()
    {
        _script.Add("early", "x").Delay("early", 2);
        int calls = 0;
        var h = _loader.LoadAssetAsync<string>("early");
        h.Completed += _ => calls++;
        h.Release();
        // With a delay of 2 the load would have completed on frame 3, so four frames go past that
        // point.
        Host.StepFrames(4);
        Assert.Equal(0, calls);
        Assert.False(_loader.IsLoaded("early"));
    }

    /// <summary>
    /// The source does deliver the string, but it isn't a GameObject. The handle fails and the
    /// asset must not stay loaded behind it.
    /// </summary>
    [Fact]
    public void WrongType_Fails_AndReleasesTheLoadedAsset()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'text'");
        _script.Add("text", "hello");
        var h = _loader.LoadAssetAsync<GameObject>("text");
        Host.Step();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.False(_loader.IsLoaded("text"));
    }

    [Fact]
    public void RegisteredTemplate_IsBuiltOnce_WhileHeld_AndDestroyedAfterRelease()
    {
        int built = 0;
        // Templates are built on demand. An AssetReference and a plain string with the same key
        // lead to one build, and the built object lives until both handles are released.
        _loader.RegisterTemplate("Templates/Rock", () => { built++; return GameObject.CreateTemplate("Rock"); });
        var a = _loader.LoadAssetAsync<GameObject>(new AssetReference("Templates/Rock"));
        var b = _loader.LoadAssetAsync<GameObject>("Templates/Rock");
        Host.Step();
        var template = a.Result!;
        Assert.Same(template, b.Result);
        Assert.Equal(1, built);
        a.Release();
        Assert.True(template.IsAlive());
        b.Release();
        Assert.False(template.IsAlive());
    }

    [Fact]
    public void LabelLocations_ListEveryKeyCarryingTheLabel()
    {
        // "b" has no label and "c" has two, so the query must skip the first and find the second
        // by one of its labels.
        _script.Add("a", 1, "fish").Add("b", 2).Add("c", 3, "fish", "birds");
        var h = _loader.LoadResourceLocationsAsync(new AssetLabelReference("fish"));
        Host.Step();
        Assert.Equal(new[] { "a", "c" }, h.Result!.Select(l => l.PrimaryKey));
    }

    [Fact]
    public void JsonDefinitions_LoadAsTheirKind_WithReferencesSharedAndCounted()
    {
        Write("shapes/ring.json", """{ "$type": "TestCircle", "Label": "ring", "Radius": 2.5 }""");
        Write("boards/one.json", """
            {
              "$type": "TestBoard",
              // references by key, and one inline definition
              "Shapes": [ "shapes/ring", { "$type": "TestSquare", "Side": 3, "Offset": [1, 2, 3], "Tint": "#ff000080" } ],
              "Favourite": "shapes/ring",
              "Icon": "textures/board"
            }
            """);
        var h = _loader.LoadAssetAsync<DataAsset>("boards/one");
        // One step is enough for the board and the ring it refers to.
        Host.Step();
        var board = Assert.IsType<TestBoard>(h.Result);
        var ring = Assert.IsType<TestCircle>(board.Shapes[0]);
        Assert.Equal(2.5f, ring.Radius);
        Assert.Equal("shapes/ring", ring.Key);
        // Both mentions of the key give one instance, not two copies.
        Assert.Same(ring, board.Favourite);
        var square = Assert.IsType<TestSquare>(board.Shapes[1]);
        Assert.Equal(new Vector3(1, 2, 3), square.Offset);
        // The last two hex digits are the alpha: 80 is 128, so about 0.502.
        Assert.Equal(128f / 255f, square.Tint.A, 3);
        Assert.Equal("textures/board", board.Icon.RuntimeKey);
        Assert.True(_loader.IsLoaded("shapes/ring"));

        // Nobody else holds the ring, so releasing the board must free it as well.
        h.Release();
        Assert.False(_loader.IsLoaded("shapes/ring"));
    }

    /// <summary>
    /// The rows are a syntax error, a misspelt field, a reference to a missing definition, a
    /// missing "$type" and an unknown one. The last argument is the part of the message that tells
    /// them apart.
    /// </summary>
    [Theory]
    [InlineData("bad/syntax", """{ "$type": "TestCircle", "Radius": }""", "bad/syntax.json")]
    [InlineData("bad/field", """{ "$type": "TestCircle", "Radiu": 1 }""", "no field 'Radiu'")]
    [InlineData("bad/kind", """{ "$type": "TestBoard", "Shapes": [ "shapes/missing" ] }""", "shapes/missing")]
    [InlineData("bad/abstract", """{ "Label": "x" }""", "\"$type\" is needed")]
    [InlineData("bad/type", """{ "$type": "Nope" }""", "unknown definition type 'Nope'")]
    public void MalformedContent_FailsWithAnErrorNamingFileAndKey(string key, string json, string expected)
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'bad/");
        Write(key + ".json", json);
        int calls = 0;
        var h = _loader.LoadAssetAsync<DataAsset>(key);
        h.Completed += x => { if (x.Status == AsyncOperationStatus.Succeeded) calls++; };
        Host.Step();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Equal(0, calls);
        var message = h.OperationException!.Message;
        Assert.Contains(key, message);
        Assert.Contains(expected, message);
        // A failed definition must leave nothing loaded, including whatever it had begun to pull
        // in.
        Assert.Equal(0, _loader.LoadedCount);
    }

    /// <summary>
    /// One key climbs out of the content folder, one is an absolute path and one simply doesn't
    /// exist. They must end as failed handles, not as exceptions thrown to the caller.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("does/not/exist")]
    public void KeysOutsideOrMissingFromContent_Fail(string key)
    {
        LogSink.AllowErrors("AssetLoader: Failed to load");
        var h = _loader.LoadAssetAsync<TextAsset>(key);
        Host.Step();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
    }

    [Fact]
    public void LoadNow_CompletesAtOnce()
    {
        Write("notes/readme.txt", "hi");
        // No host step follows: the handle must be done on return. The key leaves out the .txt
        // extension.
        var h = _loader.LoadNow<TextAsset>("notes/readme");
        Assert.True(h.IsDone);
        Assert.Equal("hi", h.Result!.Text);
        h.Release();
    }
}
