/*
 * Builds the shared setup for the platform service tests: a headless host, a temporary data folder
 * and test or desktop services registered in PlatformServices. Derived classes choose the starting
 * connection state and advert mode through the constructor, create managers with Make and step
 * Host to let them run.
 */
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.Platform.Web;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Services.Platform;

/// <summary>A headless world with recorded analytics, the desktop advert service and a scripted probe.</summary>
public abstract class PlatformFixture : GameTestBase
{
    protected readonly HeadlessHost Host;
    protected readonly RecordingAnalyticsService Analytics = new();
    protected readonly ScriptedWebProbe Probe;
    protected readonly DesktopAdvertService Adverts;
    /// <summary>
    /// A fresh name per instance keeps saved files from one test out of another.
    /// </summary>
    protected readonly string DataFolder = Path.Combine(Path.GetTempPath(), "hm-game-platform-" + Guid.NewGuid().ToString("N"));

    protected PlatformFixture(bool online = true, string advertMode = "normal")
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(DataFolder);
        Host.World.App.PersistentDataPath = DataFolder;
        Probe = new ScriptedWebProbe(Host.World, online);
        PlatformServices.Settings = new PlatformSettings { Adverts = advertMode, AdvertFillDelaySeconds = 1f };
        Adverts = new DesktopAdvertService(Host.World, PlatformServices.Settings);
        Host.World.AddSystem(Adverts);
        PlatformServices.Adverts = Adverts;
        PlatformServices.Analytics = Analytics;
        PlatformServices.WebProbe = Probe;
        // Comes last, once the settings and every service above have been assigned.
        PlatformServices.InstallCustom(Host.World);
    }

    protected static T Make<T>() where T : Behaviour, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    protected override void TearDown()
    {
        // The host is disposed before its folder is deleted. An IOException only leaves the
        // temporary folder behind; it does not fail the test.
        Host.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
