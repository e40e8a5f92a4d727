using System.Diagnostics;
using System.Globalization;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// Holds the window's frames to 60 a second, itself rather than inside Raylib's end of frame, so the time
/// a frame worked and the time it waited are told apart; and, when asked, keeps each frame's timings for
/// the frame-time measurements under bench/ (written as CSV when the run ends).
/// </summary>
public sealed class FramePacer
{
    public const double TargetSeconds = 1.0 / 60.0;
    /// <summary>The hold while an opaque loading screen hides everything but the load going on behind it.</summary>
    public const double CoveredSeconds = 1.0 / 120.0;

    // Per frame: wall clock at its start (Unix ms), work ms, interval to the next start ms, process CPU ms
    // so far, and the part a pass sweep left out (see PassSweep).
    private const int Columns = 5;

    private long _frameStart;
    private int _count;
    private double[] _rows = Array.Empty<double>();
    private readonly bool _record;
    private readonly PassSweep _sweep;

    public FramePacer(bool record, PassSweep? sweep = null)
    {
        _record = record;
        _sweep = sweep ?? PassSweep.None;
    }

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_record && _count > 0) _rows[(_count - 1) * Columns + 2] = Ms(now - _frameStart);
        _frameStart = now;
        if (!_record) return;
        if (_rows.Length < (_count + 1) * Columns) Array.Resize(ref _rows, Math.Max(4096, _rows.Length * 2));
        int o = _count * Columns;
        _rows[o] = DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds;
        _rows[o + 1] = 0;
        _rows[o + 2] = 0;
        _rows[o + 3] = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        _rows[o + 4] = (int)_sweep.Off;
        _count++;
    }

    /// <summary>Marks the end of the frame's work and waits out the rest of its sixtieth of a second.</summary>
    public void EndFrame() => EndFrame(paced: true);

    /// <summary>Marks the end of the frame's work; waits out the rest of its sixtieth only when <paramref name="paced"/>.</summary>
    public void EndFrame(bool paced) => EndFrame(paced ? TargetSeconds : 0);

    /// <summary>Marks the end of the frame's work and waits until <paramref name="seconds"/> have gone since it began (0: no wait).</summary>
    public void EndFrame(double seconds)
    {
        long now = Stopwatch.GetTimestamp();
        if (_record) _rows[(_count - 1) * Columns + 1] = Ms(now - _frameStart);
        if (seconds <= 0) return;
        // Like Raylib's own cap: the next frame starts a sixtieth after this one started, or at once when late.
        long due = _frameStart + (long)(seconds * Stopwatch.Frequency);
        if (now < due) Raylib_cs.Raylib.WaitTime((double)(due - now) / Stopwatch.Frequency);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Writes "frame,start_unix_ms,work_ms,interval_ms,cpu_ms,off" lines, the last frame's interval empty.</summary>
    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,start_unix_ms,work_ms,interval_ms,cpu_ms,off");
        for (int i = 0; i < _count; i++)
        {
            int o = i * Columns;
            w.Write((i + 1).ToString(CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(_rows[o].ToString("0.000", CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(_rows[o + 1].ToString("0.000", CultureInfo.InvariantCulture));
            w.Write(',');
            if (i + 1 < _count) w.Write(_rows[o + 2].ToString("0.000", CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(_rows[o + 3].ToString("0.000", CultureInfo.InvariantCulture));
            w.Write(',');
            w.WriteLine(((FramePart)(int)_rows[o + 4]).ToString());
        }
    }
}
