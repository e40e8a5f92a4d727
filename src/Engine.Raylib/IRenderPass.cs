using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// One layer of the window's picture. The window host draws every registered pass in order into the
/// letterboxed game surface (portrait, logical size in pixels): 3D scene first, UI on top.
/// </summary>
public interface IRenderPass
{
    /// <summary>Lower first. 3D scene: 0..99, UI: 100..199, overlays (adverts, toasts, console): 200+.</summary>
    int Order { get; }

    /// <summary>Called between Raylib's BeginTextureMode/EndTextureMode of the game surface.</summary>
    void Draw(World world, int surfaceWidth, int surfaceHeight);
}

/// <summary>The passes the window host draws; backends register theirs at start-up.</summary>
public static class RenderPasses
{
    private static readonly List<IRenderPass> Passes = new();

    public static IReadOnlyList<IRenderPass> All => Passes;

    public static void Register(IRenderPass pass)
    {
        if (Passes.Contains(pass)) return;
        Passes.Add(pass);
        Passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Clear() => Passes.Clear();
}
