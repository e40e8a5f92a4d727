using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// One layer of the window's picture. The window host draws every pass it was given in order into the
/// letterboxed game surface (portrait, logical size in pixels): 3D scene first, UI on top.
/// </summary>
public interface IRenderPass
{
    /// <summary>Lower first. 3D scene: 0..99, UI: 100..199, overlays (adverts, toasts, console): 200+.</summary>
    int Order { get; }

    /// <summary>Called between Raylib's BeginTextureMode/EndTextureMode of the game surface.</summary>
    void Draw(World world, int surfaceWidth, int surfaceHeight);
}

/// <summary>The passes one window host draws, in their order.</summary>
public sealed class RenderPasses
{
    private readonly List<IRenderPass> _passes = new();

    public IReadOnlyList<IRenderPass> All => _passes;

    /// <summary>Adds a pass (once) in its order; returns it.</summary>
    public T Add<T>(T pass) where T : IRenderPass
    {
        if (_passes.Contains(pass)) return pass;
        _passes.Add(pass);
        _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return pass;
    }
}
