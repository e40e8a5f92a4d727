namespace HorizonMiner.Engine.Core;

/// <summary>
/// Per-world time. The loop advances it; game code reads it through the static <see cref="Time"/>.
/// Update runs at time scale 0 with a delta of 0; fixed steps stop at time scale 0.
/// </summary>
public sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public double TimeSinceStart;          // scaled
    public double UnscaledTimeSinceStart;
    public double FixedTime;
    public long FrameCount;
    public bool InFixedStep;
    public IClock Clock = new SystemClock();
}

public static class Time
{
    private static TimeState S => World.Require().Time;

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value < 0 ? 0 : value; }
    /// <summary>Scaled delta of this frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeSinceStart => (float)(S.InFixedStep ? S.FixedTime : S.TimeSinceStart);
    public static float UnscaledTime => (float)S.UnscaledTimeSinceStart;
    public static double TimeAsDouble => S.TimeSinceStart;
    public static double UnscaledTimeAsDouble => S.UnscaledTimeSinceStart;
    public static long FrameCount => S.FrameCount;
    public static DateTime UtcNow => S.Clock.UtcNow;
    public static DateTime Now => S.Clock.Now;
    public static IClock Clock => S.Clock;
}
