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
/// Players never set it; without it nothing is left out.
/// </summary>
public static class PassSweep
{
    public const string EnvironmentVariable = "HORIZONMINER_PASS_SWEEP";

    private static readonly FramePart[] Parts = Enum.GetValues<FramePart>();
    private static int _segment = -1;

    /// <summary>The part left out of the frame being drawn.</summary>
    public static FramePart Off { get; private set; }

    public static bool Enabled
    {
        get
        {
            if (_segment < 0)
                _segment = int.TryParse(Environment.GetEnvironmentVariable(EnvironmentVariable), out int n) && n > 0 ? n : 0;
            return _segment > 0;
        }
    }

    /// <summary>Picks the part the frame <paramref name="frame"/> (from 0) leaves out.</summary>
    public static void BeginFrame(long frame)
    {
        if (!Enabled) return;
        Off = Parts[(int)(frame / _segment % Parts.Length)];
    }

    public static bool Skips(FramePart part) => Off == part && part != FramePart.None;
}
