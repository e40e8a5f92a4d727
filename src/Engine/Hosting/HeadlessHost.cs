using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.Hosting;

/// <summary>
/// Runs a world without a window: tests and --headless. Time comes only from <see cref="Step"/>;
/// the clock is a manual one unless given. Screen size is the logical portrait surface.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public HeadlessHost(IClock? clock = null, int width = DefaultWidth, int height = DefaultHeight)
    {
        World = new World();
        World.MakeCurrent();
        World.Time.Clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        World.App.IsHeadless = true;
        World.App.ScreenWidth = width;
        World.App.ScreenHeight = height;
        Input = new InputState { ScreenHeight = height };
        World.AddSystem(Input);
    }

    public World World { get; }
    public InputState Input { get; }
    public InputScript? Script { get; set; }
    public List<string> PendingScreenshots { get; } = new();

    /// <summary>Advances the manual clock with game frames so dates move as time passes.</summary>
    public bool AdvanceClockWithFrames { get; set; } = true;

    public void Step(float dt = DefaultDelta)
    {
        World.MakeCurrent();
        if (Script != null)
        {
            bool quit = false;
            Script.Apply(World, Input, PendingScreenshots, ref quit);
            if (quit) World.App.QuitRequested = true;
        }
        if (AdvanceClockWithFrames && World.Time.Clock is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(dt));
        World.Step(dt);
    }

    public void StepFrames(int frames, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        // The physics world holds unmanaged memory.
        World.GetSystem<Physics.PhysicsWorld>()?.Dispose();
        if (World.Current == World) World.ClearCurrent();
    }
}
