namespace HorizonMiner.Engine.Raylib;

/// <summary>One part of a window frame that a pass sweep can leave out.</summary>
public enum FramePart
{
    None, Shadows, Opaque, Sky, Transparent, Particles, Lines, DepthOfField, Bloom, Aberration, Vignette, Fxaa,
    Final, Scene3D, UI, Present,
}

/// <summary>
/// For measurement only (bench/frametime/passes.py): with HORIZONMINER_PASS_SWEEP=N in the environment, the
/// window leaves one part of its frame out for N frames at a time, every part in turn and again, so one
/// process (one machine load) tells what each part costs; the frame statistics name the part left out.
/// Players never set it; without it nothing is left out. The window host owns one and hands it to its passes.
/// </summary>
public sealed class PassSweep
{
    public const string EnvironmentVariable = "HORIZONMINER_PASS_SWEEP";

    private static readonly FramePart[] Parts = Enum.GetValues<FramePart>();
    private readonly int _segment;

    /// <param name="segment">Frames each part stays left out; 0 leaves nothing out.</param>
    public PassSweep(int segment) => _segment = Math.Max(0, segment);

    /// <summary>The sweep the environment asks for (none unless the variable holds a positive number).</summary>
    public static PassSweep FromEnvironment() =>
        new(int.TryParse(Environment.GetEnvironmentVariable(EnvironmentVariable), out int n) && n > 0 ? n : 0);

    /// <summary>A sweep that never leaves anything out.</summary>
    public static PassSweep None { get; } = new(0);

    /// <summary>The part left out of the frame being drawn.</summary>
    public FramePart Off { get; private set; }

    public bool Enabled => _segment > 0;

    /// <summary>Picks the part the frame <paramref name="frame"/> (from 0) leaves out.</summary>
    public void BeginFrame(long frame)
    {
        if (!Enabled) return;
        Off = Parts[(int)(frame / _segment % Parts.Length)];
    }

    public bool Skips(FramePart part) => Off == part && part != FramePart.None;
}
