using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.Platform.Notifications;
using HorizonMiner.Engine.Platform.Overlays;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.Platform.Web;

namespace HorizonMiner.Engine.Platform;

/// <summary>
/// The outside services the game talks to. The host installs the desktop providers at start
/// (<see cref="InstallDesktop"/>); tests install recorders and scripted stand-ins. Installing for a new
/// world replaces everything.
/// </summary>
public static class PlatformServices
{
    /// <summary>Environment switch that keeps every web probe offline (CI, sandboxes).</summary>
    public const string NetworkEnvironmentVariable = "HORIZONMINER_NETWORK";

    private static World? _world;

    public static PlatformSettings Settings { get; set; } = new();
    public static IAnalyticsService? Analytics { get; set; }
    public static IAdvertService? Adverts { get; set; }
    public static DesktopStoreService? Store { get; set; }
    public static INotificationService? Notifications { get; set; }
    public static IWebProbe? WebProbe { get; set; }
    public static IGameServicesClient? GameServices { get; set; }

    public static bool IsInstalledFor(World world) => _world == world;

    /// <summary>Makes the desktop providers for this world, from the settings file in the data folder.</summary>
    public static void InstallDesktop(World world)
    {
        _world = world;
        var data = world.App.PersistentDataPath;
        Settings = PlatformSettings.Load(data);
        // "reachable" makes no request either, so it stays.
        if (Environment.GetEnvironmentVariable(NetworkEnvironmentVariable) == "offline" && Settings.Web != "reachable") Settings.Web = "offline";
        // Headless runs step faster than real time and must repeat exactly: no real requests there
        // unless the settings file asks for them ("web": "online").
        if (world.App.IsHeadless && Settings.Web == "normal") Settings.Web = "offline";
        if (Settings.Web == "online") Settings.Web = "normal";

        Analytics = new JsonLinesAnalyticsService(Path.Combine(data, "analytics"), world.Time.Clock);
        var adverts = new DesktopAdvertService(world, Settings);
        world.AddSystem(adverts);
        Adverts = adverts;
        Store = new DesktopStoreService(world, Settings, Path.Combine(world.App.ContentPath, "store", "catalogue.json"), data);
        var notifications = new DesktopNotificationService(world, data, Settings.Notifications != "off");
        world.AddSystem(notifications);
        Notifications = notifications;
        WebProbe = Settings.Web switch
        {
            "offline" => new ScriptedWebProbe(world, online: false),
            "reachable" => new ScriptedWebProbe(world, online: true),
            _ => new HttpWebProbe(world, TimeSpan.FromSeconds(Math.Max(0.5f, Settings.ProbeTimeoutSeconds))),
        };
        var gameServices = new DesktopGameServices(world, data, Settings);
        GameServices = gameServices;
        CreateOverlays(world, adverts, Store, notifications, gameServices);
    }

    /// <summary>The in-window faces of the desktop services, kept across scene loads.</summary>
    public static GameObject CreateOverlays(World world, DesktopAdvertService? adverts, DesktopStoreService? store, DesktopNotificationService? notifications,
        DesktopGameServices? gameServices = null)
    {
        var go = new GameObject("(platform) Overlays");
        using (world.Construct())
        {
            go.AddComponent<TestAdvertOverlay>().Service = adverts;
            go.AddComponent<PurchaseDialogOverlay>().Store = store;
            go.AddComponent<NotificationToastOverlay>().Service = notifications;
            go.AddComponent<SavedGamePickerOverlay>().Service = gameServices;
        }
        GameObject.KeepAcrossLoads(go);
        return go;
    }

    /// <summary>Installs the desktop providers if nothing has been installed for the current world.</summary>
    public static void EnsureInstalled()
    {
        var world = World.Require();
        if (_world != world) InstallDesktop(world);
    }

    /// <summary>Marks the given providers as this world's (tests).</summary>
    public static void InstallCustom(World world) => _world = world;

    public static void ResetForTests()
    {
        _world = null;
        Settings = new PlatformSettings();
        Analytics = null;
        Adverts = null;
        Store = null;
        Notifications = null;
        (WebProbe as IDisposable)?.Dispose();
        WebProbe = null;
        GameServices = null;
    }
}
