/*
 * Tests the console controller without the game's content, in three areas: finding commands by
 * reflection, running them on the objects of the scene, and turning key presses into window calls.
 * Discovery tests rebuild the command tree from a fixed set of fixture types through TreeOf.
 * Execution tests read what ran from VCCalls.Log, and both they and the key tests use WithWindow,
 * whose VCFakeWindow records the calls it gets. Some tests never step the host and so see only
 * what happens when the component is added; those that step it also see its start and its frame
 * updates.
 */
using System.Reflection;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

[Collection("Game")]
public sealed class VCControllerTests : GameTestBase
{
    private readonly HeadlessHost _host = new();
    // These controllers run without the game's content, so a started one finds no window template and says so.
    public VCControllerTests() => LogSink.AllowErrors("'Prefabs/P_VCWindow'", "QMV - SC_VCController: Unable to load VC Window");

    private static readonly Type[] FixtureTypes = { typeof(VCHost), typeof(VCDerivedHost), typeof(VCAbstractHost), typeof(VCUnusedHost) };

    protected override void TearDown() => _host.Dispose();

    private static SC_VCController NewController(string name = "VC") => new GameObject(name).AddComponent<SC_VCController>();

    /// <summary>
    /// Clearing first leaves only the fixture commands, whatever the controller had found before.
    /// Sorting comes last, because the tests compare names in order and adding alone does not
    /// promise one.
    /// </summary>
    private static SC_VCTreeNode TreeOf(SC_VCController c)
    {
        c.RootNode.Clear();
        c.AddCommandsFromTypes(FixtureTypes);
        c.RootNode.SortRecursive();
        return c.RootNode;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "cheats" and "Cheats" are told apart, and a
    /// duplicated category fails here.
    /// </summary>
    private static SC_VCTreeNode Child(SC_VCTreeNode node, string category) => Assert.Single(node.SubNodes, n => n.Category == category);
    private static List<string> Names(SC_VCTreeNode node) => node.CommandDatas.Select(c => c.CommandName).ToList();

    [Fact]
    public void Discovery_BuildsCategoryTree_FromFixtureMethods()
    {
        var root = TreeOf(NewController());
        Assert.Equal("Home", root.Category);
        Assert.Equal(new[] { "At Root" }, Names(root));
        // Cheats and "Cheats." share one node; case makes a second node.
        Assert.Equal(new[] { "cheats", "Cheats", "Player", "Unused" }, root.SubNodes.Select(n => n.Category).ToArray());
        // "Aaa Unsorted" comes last although it is first in the alphabet, so the order does not
        // rest on the name alone.
        Assert.Equal(new[] { "Alpha", "Zed", "Aaa Unsorted" }, Names(Child(root, "Cheats")));
        var player = Child(root, "Player");
        // Inherited commands are listed again under the subclass.
        Assert.Equal(new[] { "Explode", "Explode" }, Names(player));
        Assert.Equal(new[] { "Give Credits", "Give Credits" }, Names(Child(player, "Cheats")));
        Assert.DoesNotContain(root.SubNodes, n => n.Category is "Abstract" or "Generic");
    }

    [Fact]
    public void Discovery_SkipsStaticCommands_WhenShowStaticCommandsOff()
    {
        var c = NewController();
        c.Settings!.ShowStaticCommands = false;
        var root = TreeOf(c);
        // The two cheats categories go as well: a category whose commands are all static gets no
        // node.
        Assert.Empty(root.CommandDatas);
        Assert.Equal(new[] { "Player", "Unused" }, root.SubNodes.Select(n => n.Category).ToArray());
    }

    [Fact]
    public void StartUp_ScansLoadedAssemblies_AndReCacheDoesNotDuplicate()
    {
        var c = NewController();
        // The first step starts the controller, which scans the loaded assemblies by itself;
        // TreeOf is not used here.
        _host.Step(0.016f);
        Assert.True(LogSink.Contains("QMV - SC_VCController: Unable to load VC Window from resources, has it been moved?", LogLevel.Error));
        // Counts the commands at the root declared by VCHost, which is one. A second caching that
        // added to the tree without clearing it would give 2.
        int Count() => c.RootNode.CommandDatas.Count(d => d.CommandMethodInfo.DeclaringType == typeof(VCHost));
        Assert.Equal(1, Count());
        c.ReCacheAllCommands();
        Assert.Equal(1, Count());
    }

    /// <summary>
    /// Imitates an assembly of which only part loads. The two arrays of the exception run in
    /// parallel: the first type loaded and has no error, the second is null and has one.
    /// </summary>
    private sealed class BrokenAssembly : Assembly
    {
        public override string FullName => "Broken, Version=1.0.0.0";
        public override Type[] GetTypes() =>
            throw new ReflectionTypeLoadException(new Type?[] { typeof(VCHost), null }, new Exception?[] { null, new TypeLoadException("missing") });
    }

    [Fact]
    public void LoadableTypes_KeepsLoadedTypes_AndLogs_WhenGetTypesFails()
    {
        var types = SC_VCController.LoadableTypes(new BrokenAssembly());
        // The null entry is dropped, so callers can go through the result without checking.
        Assert.Equal(new[] { typeof(VCHost) }, types);
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.StartsWith("QMV - SC_VCController: Some types of Broken"));
    }

    [Fact]
    public void Scan_SkipsAssembliesBuiltWithoutTheConsole()
    {
        // The console's own assembly and this one, which uses it, pass; the test framework's and
        // the physics library's do not and are left out of the scan.
        Assert.True(SC_VCController.CanDeclareCommands(typeof(SC_VCController).Assembly));
        Assert.True(SC_VCController.CanDeclareCommands(typeof(VCHost).Assembly));
        Assert.False(SC_VCController.CanDeclareCommands(typeof(FactAttribute).Assembly));
        Assert.False(SC_VCController.CanDeclareCommands(typeof(Jitter2.World).Assembly));
    }

    /// <summary>
    /// The window is assigned by hand, before any step, so a test can see it being closed although
    /// the real template cannot be loaded here.
    /// </summary>
    private (SC_VCController, VCFakeWindow) WithWindow()
    {
        var c = NewController();
        var window = c.GameObject.AddComponent<VCFakeWindow>();
        c.VCWindow = window;
        return (c, window);
    }

    /// <summary>
    /// An inherited command is listed once for the base class and once for the subclass, with the
    /// same method name. Requiring the reflected type to equal the declaring type picks the base
    /// class's entry, so GiveCredits is the one of VCHost. An unknown name throws.
    /// </summary>
    private static SC_S_VCCommandData Command(SC_VCController c, string name) =>
        Flatten(c.RootNode).First(d => d.CommandMethodInfo.Name == name && d.CommandMethodInfo.ReflectedType == d.CommandMethodInfo.DeclaringType);

    private static IEnumerable<SC_S_VCCommandData> Flatten(SC_VCTreeNode node) => node.CommandDatas.Concat(node.SubNodes.SelectMany(Flatten));

    [Fact]
    public void Execute_InvokesInstanceCommandOnEveryComponent_IncludingInactive_AndCloses()
    {
        var (c, window) = WithWindow();
        TreeOf(c);
        new GameObject("a").AddComponent<VCHost>().Label = "a";
        var hidden = new GameObject("b");
        // The second target is both a subclass and on an inactive object, so one run covers both
        // cases.
        hidden.AddComponent<VCDerivedHost>().Label = "b";
        hidden.SetActive(false);
        window.Open = true;

        // The arguments follow the parameter order. In the log the vector appears as 2, its Y, and
        // the enum by its name.
        c.ExecuteCommand(Command(c, "GiveCredits"), new object?[] { 7, 0.5f, "hi", EZentoDemoEnum.Item3, new Vector3(1, 2, 3), 4 });

        Assert.Equal(new[] { "a:7,0.5,hi,Item3,2,4", "b:7,0.5,hi,Item3,2,4" }, VCCalls.Log);
        Assert.Equal("Close", window.Calls.Last());
    }

    [Fact]
    public void Execute_RunsStaticCommandWithoutTarget()
    {
        var (c, window) = WithWindow();
        TreeOf(c);
        c.ExecuteCommand(Command(c, "AtRoot"), null);
        Assert.Equal(new[] { "AtRoot" }, VCCalls.Log);
        Assert.Contains("Close", window.Calls);
    }

    [Fact]
    public void Execute_WarnsAndStaysOpen_WhenNoTargetExists()
    {
        var (c, window) = WithWindow();
        TreeOf(c);
        // No object with this component exists in the world, so the command has nothing to run on.
        c.ExecuteCommand(Command(c, "NoTarget"), null);
        Assert.Empty(VCCalls.Log);
        Assert.DoesNotContain("Close", window.Calls);
        Assert.True(LogSink.Contains("QMV - SC_VCController: Unable to find instance of method. This could be because the object with the script is lot currently loaded", LogLevel.Warning));
    }

    [Fact]
    public void Execute_LogsInnerException_StopsAtFailingTarget_AndStaysOpen()
    {
        // Both texts carry the command's own exception, not the wrapper that reflection puts
        // around it.
        LogSink.AllowErrors("QMV - SC_VCController: Command Explode failed: boom", "System.InvalidOperationException: boom");
        var (c, window) = WithWindow();
        TreeOf(c);
        new GameObject("a").AddComponent<VCHost>().Label = "a";
        new GameObject("b").AddComponent<VCHost>().Label = "b";

        var ex = Record.Exception(() => c.ExecuteCommand(Command(c, "Explode"), null));

        Assert.Null(ex);
        // The second object is missing from the log: the first failure ends the run over the
        // targets.
        Assert.Equal(new[] { "Explode:a" }, VCCalls.Log);
        Assert.DoesNotContain("Close", window.Calls);
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m == "QMV - SC_VCController: Command Explode failed: boom");
    }

    [Fact]
    public void MissingSettings_LeavesControllerInactive()
    {
        LogSink.AllowErrors("AssetLoader: Failed to load 'Settings/SO_VCSettings'", "QMV - SC_SO_Settings: Unable to create settings");
        // A fresh GUID makes a folder that does not exist. The override has to come before
        // NewController, because the settings are loaded as the component is added.
        AssetLoader.Current.ContentRootOverride = Path.Combine(Path.GetTempPath(), "hm-none-" + Guid.NewGuid().ToString("N"));
        var c = NewController();
        _host.Step(0.016f);
        Assert.False(c.IsSystemActive);
        Assert.Null(SC_VCController.Instance);
        Assert.Null(c.VCWindow);
    }

    [Fact]
    public void SecondController_DestroysItself_AndLeavesFirstInCharge()
    {
        var first = NewController("First");
        var second = NewController("Second");
        // The second controller is inactive at once, but its object is gone only after the next
        // step.
        Assert.False(second.IsSystemActive);
        _host.Step(0.016f);
        Assert.Same(first, SC_VCController.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsSystemActive);
    }

    /// <summary>
    /// Modifiers go down before the key, so they are already held in the frame that sees the press.
    /// The second step, with everything released, lets the next Press of the same key count as new.
    /// </summary>
    private void Press(Key key, params Key[] held)
    {
        var input = World.Require().GetSystem<InputState>()!;
        foreach (var h in held) input.SetKey(h, true);
        input.SetKey(key, true);
        _host.Step(0.016f);
        input.SetKey(key, false);
        foreach (var h in held) input.SetKey(h, false);
        _host.Step(0.016f);
    }

    [Fact]
    public void Keys_ToggleBackHomeAndDigits_OnlyWhileOpen()
    {
        var (c, window) = WithWindow();
        _host.Step(0.016f);
        // Drops what the window was told during start-up, so the list holds only what the keys
        // cause.
        window.Calls.Clear();
        Press(Key.Alpha3);
        Press(Key.Escape);
        Assert.Empty(window.Calls);

        Press(Key.BackQuote);
        Press(Key.Escape);
        Press(Key.Home);
        Press(Key.Alpha3);
        Press(Key.Alpha0);
        // Digits become zero-based indexes by subtracting one: 3 selects 2 and 0 selects -1. The
        // toggle has to come first, as the closed window ignored the same keys above.
        Assert.Equal(new[] { "Toggle", "Back", "Home", "Select2", "Select-1" }, window.Calls);
    }

    [Fact]
    public void Keys_AreConsumed_WhenTheOpenConsoleHandlesThem()
    {
        var (c, window) = WithWindow();
        window.Open = true;
        var input = World.Require().GetSystem<InputState>()!;
        // Set directly, not with Press, whose release and second step would hide whether the
        // console had consumed the key.
        input.SetKey(Key.Escape, true);
        _host.Step(0.016f);
        Assert.Contains("Back", window.Calls);
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Keys_AreIgnored_WhileATextFieldHasFocus()
    {
        var (c, window) = WithWindow();
        _host.Step(0.016f);
        window.Calls.Clear();
        // Any object set as the focus counts; here a plain one stands for the text field.
        World.Require().GetSystem<InputState>()!.TextFocus = new object();
        Press(Key.BackQuote);
        Assert.Empty(window.Calls);
    }

    [Fact]
    public void ToggleKey_NeedsItsModifier_WhenOneIsSet()
    {
        var (c, window) = WithWindow();
        c.FirstModifierKey = Key.LeftShift;
        _host.Step(0.016f);
        window.Calls.Clear();
        // Pressed alone the key does nothing; the same key with the modifier held toggles the
        // window once.
        Press(Key.BackQuote);
        Assert.Empty(window.Calls);
        Press(Key.BackQuote, Key.LeftShift);
        Assert.Equal(new[] { "Toggle" }, window.Calls);
    }
}
