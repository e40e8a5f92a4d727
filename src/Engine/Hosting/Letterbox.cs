namespace HorizonMiner.Engine.Hosting;

/// <summary>Where the 9:16 game surface sits in the window: the largest such rectangle, centred, with black bars.</summary>
public readonly struct Letterbox
{
    public readonly float X, Y, Width, Height;
    public readonly int SurfaceWidth, SurfaceHeight;

    public Letterbox(int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight)
    {
        SurfaceWidth = surfaceWidth;
        SurfaceHeight = surfaceHeight;
        float scale = MathF.Min(windowWidth / (float)surfaceWidth, windowHeight / (float)surfaceHeight);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        Width = surfaceWidth * scale;
        Height = surfaceHeight * scale;
        X = (windowWidth - Width) * 0.5f;
        Y = (windowHeight - Height) * 0.5f;
    }

    /// <summary>Window pixels to game-surface pixels (both from the top-left).</summary>
    public Vector2 ToSurface(Vector2 window) =>
        new((window.X - X) * SurfaceWidth / Width, (window.Y - Y) * SurfaceHeight / Height);

    /// <summary>Room the monitor keeps for a title bar and a task bar: the windowing library reports the whole monitor, not its work area.</summary>
    public const int MonitorMargin = 64;

    /// <summary>
    /// The window's first size on a monitor: the 540×960 reference when it fits the monitor less
    /// <see cref="MonitorMargin"/>, else the largest 9:16 size that does (never under the 180×320 minimum).
    /// An unknown monitor (zero size) gets the reference size.
    /// </summary>
    public static (int w, int h) WindowFor(int monitorWidth, int monitorHeight, int referenceWidth = 540, int referenceHeight = 960)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (referenceWidth, referenceHeight);
        int h = Math.Min(referenceHeight, monitorHeight - MonitorMargin);
        h = Math.Min(h, (monitorWidth - MonitorMargin) * 16 / 9);
        h = Math.Max(320, h);
        return (h * 9 / 16, h);
    }

    /// <summary>The largest 9:16 surface (whole pixels) that fits a window.</summary>
    public static (int w, int h) SurfaceFor(int windowWidth, int windowHeight)
    {
        int h = Math.Max(160, Math.Min(windowHeight, windowWidth * 16 / 9));
        int w = Math.Max(90, h * 9 / 16);
        return (w, w * 16 / 9);
    }
}
