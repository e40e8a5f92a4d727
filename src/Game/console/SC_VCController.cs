/*
 * Collects the methods marked with the VisualCommand attribute into a category tree and connects
 * that tree to a window and the keyboard. Awake reads the settings and decides whether this
 * instance is active; if it is, Start attaches the key hook, scans the assemblies, sorts the tree
 * and only then creates the window, which reads the tree at once. CheckKeys turns key presses into
 * window calls, and the window hands a chosen command back to ExecuteCommand. IsSystemActive gates
 * both Start and CheckKeys.
 */
using System.Reflection;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Input;
using KeyCode = HorizonMiner.Engine.Input.Key;

namespace ZentoVisualCommands;

/// <summary>
/// The debug console's controller: finds the attributed command methods by reflection, files them in a
/// category tree, creates the window and handles its keys. It calls game code only through reflection.
/// </summary>
public sealed class SC_VCController : Behaviour
{
    /// <summary>
    /// Set at the end of Awake, so a duplicate or a controller that is switched off leaves it
    /// alone.
    /// </summary>
    public static SC_VCController? Instance;

    public SC_I_VCWindow? VCWindow;
    /// <summary>
    /// ReCacheAllCommands refills this node in place, because the window holds a reference to it.
    /// </summary>
    public SC_VCTreeNode RootNode = new("Home");
    /// <summary>
    /// Copied from the settings once, in Awake; later changes to the settings do not reach these
    /// fields.
    /// </summary>
    public KeyCode ToggleVCWindowKey, FirstModifierKey, SecondModifierKey, BackKey, HomeKey;
    public bool ShouldCheckKeyboardInput, ShouldAllowNumKeysToTriggerCommands, ShouldCreateEventSystem;
    public SC_SO_VCSettings? Settings;
    public bool IsSystemActive;

    private static readonly KeyCode[] DigitKeys =
    {
        KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4,
        KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    };

    public static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        Settings = SC_SO_VCSettings.GetSettings();
        // Without settings the console stays off.
        IsSystemActive = Settings != null && Settings.ShouldVCSystemBeActive;
        if (Settings == null) return;
        // This switch overrides ShouldVCSystemBeActive: with it set, a build that is not a debug
        // build stays off even when the console is enabled.
        if (!SC_U_VCHelpers.IsDebugBuild && Settings.ShouldDisableVCSystemInReleaseBuilds)
        {
            IsSystemActive = false;
            return;
        }
        if (!IsSystemActive) return;

        ToggleVCWindowKey = Settings.ToggleWindowKey;
        FirstModifierKey = Settings.FirstModifierKey;
        SecondModifierKey = Settings.SecondModifierKey;
        BackKey = Settings.BackKey;
        HomeKey = Settings.HomeKey;
        ShouldCheckKeyboardInput = Settings.ShouldUseKeyboardInput;
        ShouldAllowNumKeysToTriggerCommands = Settings.AllowNumberKeysToTriggerCommands;
        ShouldCreateEventSystem = Settings.ShouldCreateEventSystem;

        if (Settings.ShouldMarkAsDontDestroyOnLoad) GameObject.KeepAcrossLoads(GameObject);
        // The IsAlive test lets a new controller take over when the static field still refers to
        // one that has been destroyed.
        if (Instance.IsAlive() && Instance != this)
        {
            // The duplicate must not start or read keys before its deferred destruction.
            IsSystemActive = false;
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (!IsSystemActive) return;
        // Key checks may begin before the window exists; CheckKeys returns while VCWindow is null.
        SC_VCKeyHook.Attach(this);

        // The engine's UI always has its event system; there is nothing to add.
        if (ShouldCreateEventSystem)
            Log.Warning("QMV - SC_VCController: \"Create New UI Event System\" is set to true in the project settings. An event system already exists, not going to create another.");

        DiscoverCommands();
        RootNode.SortRecursive();

        var handle = AssetLoader.Current.LoadNow<GameObject>(SC_U_VCHelpers.CommandWindowPath);
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result == null)
        {
            handle.Release();
            Log.Error("QMV - SC_VCController: Unable to load VC Window from resources, has it been moved?");
            return;
        }
        var window = GameObject.Instantiate(handle.Result, Transform, true);
        VCWindow = window.GetComponent<SC_I_VCWindow>();
        VCWindow?.Initialise(this);
    }

    /// <summary>The keys, once a frame before the behaviours update (see <see cref="SC_VCKeyHook"/>).</summary>
    internal void CheckKeys()
    {
        if (!IsSystemActive || VCWindow == null || !ShouldCheckKeyboardInput) return;
        // Typing into a field must not drive the console.
        if (Input.HasTextFocus) return;

        if (Input.GetKeyDown(ToggleVCWindowKey) && ModifiersHeld())
        {
            Input.ConsumeKeyDown(ToggleVCWindowKey);
            VCWindow.ToggleWindow();
        }
        // Tested after the toggle, so a press that closes the window ends here, and one that opens
        // it lets the keys below act in the same call. While the window is closed, Back, Home and
        // digit presses are not consumed.
        if (!VCWindow.IsWindowPanelActive) return;

        if (Input.GetKeyDown(BackKey))
        {
            Input.ConsumeKeyDown(BackKey);
            VCWindow.BackButtonClicked();
        }
        if (Input.GetKeyDown(HomeKey))
        {
            Input.ConsumeKeyDown(HomeKey);
            VCWindow.HomeButtonClicked();
        }
        if (!ShouldAllowNumKeysToTriggerCommands) return;
        // Digit 1 selects row 0 and digit 9 selects row 8. The loop does not stop at the first
        // hit, so several digits pressed in one frame are handled in ascending order.
        for (int digit = 0; digit < DigitKeys.Length; digit++)
        {
            if (!Input.GetKeyDown(DigitKeys[digit])) continue;
            Input.ConsumeKeyDown(DigitKeys[digit]);
            VCWindow.SelectItemFromIndex(digit - 1);
        }
    }

    /// <summary>
    /// A modifier set to None counts as held, so with both set to None the toggle key works alone.
    /// </summary>
    private bool ModifiersHeld() =>
        (FirstModifierKey == KeyCode.None || Input.GetKey(FirstModifierKey))
        && (SecondModifierKey == KeyCode.None || Input.GetKey(SecondModifierKey));

    public SC_VCTreeNode GetRootNode() => RootNode;

    /// <summary>Scans again from an empty tree, so no command is listed twice.</summary>
    public void ReCacheAllCommands()
    {
        RootNode.Clear();
        DiscoverCommands();
        RootNode.SortRecursive();
    }

    private void DiscoverCommands()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.FullName ?? "";
            // This test comes before the reference check, so an assembly whose name starts with
            // System is skipped even if it references the console.
            if (name.Contains("HorizonMiner.Engine", StringComparison.Ordinal) || name.StartsWith("System", StringComparison.Ordinal)) continue;
            if (!CanDeclareCommands(assembly)) continue;
            AddCommandsFromTypes(LoadableTypes(assembly));
        }
    }

    /// <summary>
    /// Only code built against the console can carry its attribute: other assemblies (packages, the
    /// runtime, test tools) are not scanned, which keeps the scan short and free of their load failures.
    /// </summary>
    internal static bool CanDeclareCommands(Assembly assembly)
    {
        var home = typeof(VisualCommand).Assembly;
        if (assembly == home) return true;
        var homeName = home.GetName().Name;
        try
        {
            // Direct references are compared by simple name, so a different version still matches.
            // An assembly that cannot list its references is treated as having no commands.
            foreach (var reference in assembly.GetReferencedAssemblies())
                if (string.Equals(reference.Name, homeName, StringComparison.Ordinal)) return true;
        }
        catch (Exception e) when (e is NotSupportedException or FileNotFoundException)
        {
            return false;
        }
        return false;
    }

    /// <summary>The assembly's types; when some fail to load, the rest are still used.</summary>
    internal static Type[] LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            Log.Warning("QMV - SC_VCController: Some types of " + assembly.FullName + " could not be loaded: " + e.Message);
            var list = new List<Type>();
            // Types holds null in place of each type that failed to load, and those entries are
            // dropped.
            foreach (var t in e.Types) if (t != null) list.Add(t);
            return list.ToArray();
        }
    }

    /// <summary>
    /// A type or method that cannot be read is logged and passed over, so one bad entry does not
    /// end the scan.
    /// </summary>
    internal void AddCommandsFromTypes(IEnumerable<Type> types)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        // Without settings static commands are listed. Instance commands are not affected by this
        // switch.
        bool showStatic = Settings?.ShowStaticCommands ?? true;
        foreach (var type in types)
        {
            MethodInfo[] methods;
            try { methods = type.GetMethods(Flags); }
            catch (Exception e)
            {
                Log.Warning("QMV - SC_VCController: Unable to read the methods of " + type.FullName + ": " + e.Message);
                continue;
            }
            foreach (var method in methods)
            {
                VisualCommand? attribute;
                // The false argument leaves base methods out of the search, so an override must
                // carry the attribute itself to be listed.
                try { attribute = method.GetCustomAttribute<VisualCommand>(false); }
                catch (Exception e)
                {
                    Log.Warning("QMV - SC_VCController: Unable to read the attributes of " + method.Name + ": " + e.Message);
                    continue;
                }
                if (attribute == null || method.IsAbstract) continue;
                // Open generics cannot be invoked with an argument array.
                if (method.ContainsGenericParameters) continue;
                if (method.IsStatic && !showStatic) continue;
                RootNode.AddCommand(new SC_S_VCCommandData(attribute, method));
            }
        }
    }

    /// <summary>
    /// A static method runs once; an instance method runs on each matching component, with the same
    /// parameter array. The first failure ends the call, so later targets are not run and the
    /// window stays open with its category unchanged.
    /// </summary>
    public void ExecuteCommand(SC_S_VCCommandData commandData, object?[]? parameters)
    {
        var method = commandData.CommandMethodInfo;
        if (method.IsStatic)
        {
            if (!Invoke(method, null, parameters)) return;
        }
        else
        {
            var declaring = method.DeclaringType!;
            var targets = new List<Component>();
            // The test accepts classes derived from the declaring type. Targets are gathered
            // before the first invocation, so components that the command itself creates are not
            // included.
            foreach (var c in Objects.FindObjectsOfType<Component>(true))
                if (declaring.IsInstanceOfType(c)) targets.Add(c);
            if (targets.Count == 0)
            {
                Log.Warning("QMV - SC_VCController: Unable to find instance of method. This could be because the object with the script is lot currently loaded");
                return;
            }
            foreach (var target in targets)
                if (!Invoke(method, target, parameters)) return;
        }
        // Reached when the invocations have succeeded; closing also returns the window to the root
        // category.
        if (Settings != null && Settings.CloseOnCommandExecute) VCWindow?.CloseButtonClicked();
    }

    /// <summary>
    /// Returns false once a failure is logged. An exception thrown inside the command arrives
    /// wrapped, so the inner one is reported; arguments of the wrong type or number and access
    /// errors are caught separately. Other exceptions pass to the caller.
    /// </summary>
    private static bool Invoke(MethodInfo method, object? target, object?[]? parameters)
    {
        try
        {
            method.Invoke(target, parameters);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Error("QMV - SC_VCController: Command " + method.Name + " failed: " + e.InnerException.Message);
            Log.Exception(e.InnerException);
            return false;
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException)
        {
            Log.Error("QMV - SC_VCController: Command " + method.Name + " could not be run: " + e.Message);
            return false;
        }
    }
}
