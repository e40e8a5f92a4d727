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

    /// <summary>The largest 9:16 surface (whole pixels) that fits a window.</summary>
    public static (int w, int h) SurfaceFor(int windowWidth, int windowHeight)
    {
        int h = Math.Max(160, Math.Min(windowHeight, windowWidth * 16 / 9));
        int w = Math.Max(90, h * 9 / 16);
        return (w, w * 16 / 9);
    }
}
