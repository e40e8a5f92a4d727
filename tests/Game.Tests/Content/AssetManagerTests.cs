/*
 * Checks that SC_AssetManager finishes its loads on later frames and that each way of unloading
 * gives back what its libraries hold. The constructor registers a scripted source with the shared
 * AssetLoader.Current and then creates the manager; a test starts loads, steps the host and
 * inspects handles, callbacks and reference counts. Errors a test expects are announced through
 * LogSink.AllowErrors before the load or unload that causes them.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Content;

[Collection("Game")]
public sealed class AssetManagerTests : GameTestBase
{
    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so the host
    /// exists before AssetLoader.Current is used.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScriptedAssetSource _script = new();
    private readonly SC_AssetManager _manager;

    public AssetManagerTests()
    {
        AssetLoader.Current.AddSource(_script);
        _script.Add("ship", () => GameObject.CreateTemplate("Ship"))
               .Add("icon", new Sprite(new Texture2D(2, 2, "icon")))
               .Add("data/skin", new SC_SO_Skin { ID = "skin" })
               .Fail("missing");
        _manager = new GameObject("Managers").AddComponent<SC_AssetManager>();
    }

    protected override void TearDown() => _host.Dispose();

    [Fact]
    public void LoadTemplate_ReturnsAtOnce_AndCompletesOnALaterFrame()
    {
        var handle = _manager.LoadTemplate(new AssetReference("ship"));
        Assert.True(handle.IsValid());
        Assert.False(handle.AsyncHandle.IsDone);
        // The handle is valid from the start, but it yields null until the load completes.
        Assert.Null(handle.Get());
        _host.Step();
        Assert.Equal("Ship", handle.Get()!.Name);
        Assert.Equal(new[] { handle }, _manager.TemplateLibrary.AssetHandles);
    }

    [Fact]
    public void LoadSprite_CallsBackOnSuccess_AndNeverOnFailure()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'missing'");
        var loaded = new List<string>();
        _manager.LoadSprite(new AssetReference("icon"), h => loaded.Add(h.Get()!.Name));
        // The callback adds a text of its own, so a wrong call would show up in the compared list.
        _manager.LoadSprite(new AssetReference("missing"), h => loaded.Add("failed load called back"));
        Assert.Empty(loaded);
        _host.StepFrames(3);
        Assert.Equal(new[] { "icon" }, loaded);
        // The failed load keeps its handle in the library, so both are counted.
        Assert.Equal(2, _manager.SpriteLibrary.AssetHandles.Count);
    }

    [Fact]
    public void UnloadTwice_ReleasesOnce_ThenLogsAndReturnsFalse()
    {
        LogSink.AllowErrors("SC_AssetLibrary: AssetLibrary does not contain object to unload");
        var handle = _manager.LoadData(new AssetReference("data/skin"));
        _host.Step();
        Assert.True(_manager.UnloadData(handle));
        Assert.False(handle.IsValid());
        // The first unload removed the handle from the library, so the second finds nothing to
        // release.
        Assert.False(_manager.UnloadData(handle));
        Assert.Equal(1, LogSink.Count("SC_AssetLibrary: AssetLibrary does not contain object to unload", LogLevel.Error));
    }

    [Fact]
    public void UnloadAll_ReleasesOnlyWhatIsStillHeld_InEveryLibrary()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'missing'");
        var a = _manager.LoadData(new AssetReference("data/skin"));
        var b = _manager.LoadData(new AssetReference("data/skin"));
        var t = _manager.LoadTemplate(new AssetReference("ship"));
        var bank = _manager.LoadAudioBank(new AssetReference("missing"));
        _host.Step();
        Assert.True(_manager.UnloadData(a));
        // Two loads of one key count as two references; releasing one handle leaves the asset held
        // by the other.
        Assert.Equal(1, AssetLoader.Current.GetReferenceCount("data/skin"));

        _manager.UnloadAll();
        Assert.False(b.IsValid());
        Assert.False(t.IsValid());
        // A failed load still owns a handle, which UnloadAll has to release as well.
        Assert.False(bank.IsValid());
        Assert.Empty(_manager.DataLibrary.AssetHandles);
        Assert.Empty(_manager.TemplateLibrary.AssetHandles);
        Assert.Equal(0, AssetLoader.Current.GetReferenceCount("data/skin"));
        // Handle a had already left its library; releasing it again would log this error.
        Assert.False(LogSink.Contains("does not contain", LogLevel.Error));
    }

    [Fact]
    public void DestroyingTheManager_ReleasesEverything()
    {
        var t = _manager.LoadTemplate(new AssetReference("ship"));
        _host.Step();
        GameObject.Destroy(_manager.GameObject);
        // Destruction takes effect during the step, so the handle is checked after it.
        _host.Step();
        Assert.False(t.IsValid());
        Assert.Contains("ship", _script.UnloadedKeys);
    }

    [Fact]
    public void LoadAllFromLabel_KeepsTheLoadsThatSucceeded_InOrder()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'skins/b'");
        // The key skins/b is both added and set to fail: the label finds it, but its load does not
        // succeed.
        var script = new ScriptedAssetSource()
            .Add("skins/a", new SC_SO_Skin { ID = "a" }, "skins")
            .Add("skins/b", new SC_SO_Skin { ID = "b" }, "skins")
            .Add("skins/c", new SC_SO_Skin { ID = "c" }, "skins")
            .Fail("skins/b");
        AssetLoader.Current.AddSource(script);
        var each = new List<string>();
        bool done = false;
        _manager.DataLibrary.LoadAllFromLabel(new AssetLabelReference("skins"), h => each.Add(h.Get()!.ID), () => done = true);
        _host.StepFrames(6);
        Assert.True(done);
        Assert.Equal(new[] { "a", "c" }, each);
        // Unlike the single sprite load, a label load drops the failed handle, and the completion
        // callback still runs.
        Assert.Equal(2, _manager.DataLibrary.AssetHandles.Count);
        Assert.Equal(1, LogSink.Count("SC_AssetLibrary: Failed to load object", LogLevel.Warning));
    }
}
