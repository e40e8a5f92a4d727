namespace HorizonMiner.Engine.Core;

/// <summary>Process-level facts and requests, per world.</summary>
public sealed class ApplicationState
{
    public string ProductName = "HorizonMiner";
    public string Version = "0.1.0";
    public string PersistentDataPath = DefaultDataPath();
    public string ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
    public bool QuitRequested;
    public bool IsFocused = true;
    public bool IsHeadless = true;
    /// <summary>A developer build (the Debug configuration): development-only controls show. Tests may pretend either.</summary>
    public bool IsDevelopmentBuild = BuiltAsDevelopment;
    public int ScreenWidth = 1080;
    public int ScreenHeight = 1920;
    public float Dpi = 160f;
    /// <summary>Set by a host (or a test) whose device reports how it is held; otherwise the surface's shape decides.</summary>
    public Input.DeviceOrientation? DeviceOrientationOverride;

    /// <summary>The device orientation: landscape left while the surface is wider than tall, else portrait.</summary>
    public Input.DeviceOrientation DeviceOrientation =>
        DeviceOrientationOverride ?? (ScreenWidth > ScreenHeight ? Input.DeviceOrientation.LandscapeLeft : Input.DeviceOrientation.Portrait);

    /// <summary>The data folder this process holds the instance lock on (the host sets it); null when none.</summary>
    public string? LockedDataFolder;

    /// <summary>Set by a host asked for a start-up trace: the steps of a start note themselves here. Null otherwise.</summary>
    public Action<string>? StartupTrace;

#if DEBUG
    public const bool BuiltAsDevelopment = true;
#else
    public const bool BuiltAsDevelopment = false;
#endif

    private bool _quittingRaised;

    /// <summary>Raised once when the application is about to end (quit, window closed, frame limit), on the main thread.</summary>
    public event Action? Quitting;

    /// <summary>The host calls this once before it shuts down; handlers that fail are logged.</summary>
    public void NotifyQuitting()
    {
        if (_quittingRaised) return;
        _quittingRaised = true;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception ex) { Log.Exception(ex, "Application: quitting handler failed"); }
        }
    }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "HorizonMiner");
    }
}

public static class Application
{
    private static ApplicationState S => World.Require().App;

    public static string ProductName => S.ProductName;
    public static string Version => S.Version;
    public static string PersistentDataPath => S.PersistentDataPath;
    public static string ContentPath => S.ContentPath;
    public static bool IsHeadless => S.IsHeadless;
    public static bool IsDevelopmentBuild => S.IsDevelopmentBuild;
    public static bool IsQuitting => S.QuitRequested;

    /// <summary>Raised once when the application is about to end (save what must survive here).</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Application: Quit requested.");
        S.QuitRequested = true;
    }
}

/// <summary>The size of the drawing surface in pixels and its density.</summary>
public static class Screen
{
    private static ApplicationState S => World.Require().App;

    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static float Dpi => S.Dpi;
}
