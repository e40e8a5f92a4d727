using System.Runtime.InteropServices;

namespace HorizonMiner.App;

/// <summary>
/// Tells before the window opens whether there is a display to open it on: the windowing library does
/// not survive failing to start (it takes the process down), so the game asks first and says so.
/// </summary>
internal static class DisplayCheck
{
    public const string Suggestion = "run with --headless to play without a window.";

    /// <summary>Null when a window can be tried; otherwise the one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "no display is available (neither DISPLAY nor WAYLAND_DISPLAY is set); " + Suggestion;
        if (!string.IsNullOrEmpty(x11))
        {
            if (CanOpenX11(x11) == false)
                return $"no display is available (the X display '{x11}' cannot be opened); " + Suggestion;
            return null;
        }
        if (!WaylandSocketExists(wayland!))
            return $"no display is available (the Wayland display '{wayland}' is not running); " + Suggestion;
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Whether the X server answers; null when it cannot be asked (no X library).</summary>
    private static bool? CanOpenX11(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool WaylandSocketExists(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime) || File.Exists(Path.Combine(runtime, name));
    }
}
