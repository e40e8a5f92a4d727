using System.Diagnostics;
using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Core;
using HorizonMiner.Game;

namespace HorizonMiner.App;

/// <summary>
/// --startup-trace FILE: where a start's time goes. Every line logged, every step the host and the state
/// machine mark and the end of every frame, each with the milliseconds since the process started (the
/// system's start time has a 10 ms grain), the frame and the thread, until the first frame drawn without
/// the loading screen once the state machine has its first state; then the file is written (a start
/// that never gets there, such as a test scene's, writes it when the process ends).
/// </summary>
internal sealed class StartupTrace : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly double _originMs;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly List<(double Ms, long Frame, int Thread, string Text)> _lines = new();
    private double _lastFrameMs;
    private bool _sawLoading, _done, _written;

    public StartupTrace(string path)
    {
        _path = path;
        // Time already gone before this object existed: runtime start-up and Main's first lines.
        using var self = Process.GetCurrentProcess();
        _originMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Mark("process started", 0, 0);
        Mark("runtime up: Main entered");
        _lastFrameMs = Now();
    }

    /// <summary>Whether the trace is still recording (it stops at the first frame without the loading screen).</summary>
    public bool Recording => !_done;

    private double Now() => _originMs + Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;

    public void Mark(string text) => Mark(text, World.Current?.Time.FrameCount ?? 0);

    private void Mark(string text, long frame, double? at = null)
    {
        lock (_lines)
        {
            if (_done) return;
            _lines.Add((at ?? Now(), frame, Environment.CurrentManagedThreadId, text));
        }
    }

    public void Write(in LogEntry entry) => Mark(entry.Level == LogLevel.Info ? entry.Message : entry.Level + ": " + entry.Message, entry.Frame);

    /// <summary>
    /// The host calls this after each frame: the frame's time is noted, and the trace ends at the first frame
    /// drawn without the loading screen once the start has brought a front end or a run up.
    /// </summary>
    public void FrameEnded(World world)
    {
        if (_done) return;
        double now = Now();
        Mark("frame " + world.Time.FrameCount + " ended (" + (now - _lastFrameMs).ToString("0.0", CultureInfo.InvariantCulture) + " ms)", world.Time.FrameCount);
        _lastFrameMs = now;
        bool loading = world.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) != null;
        _sawLoading |= loading;
        var manager = SC_M_SceneManager.Existing;
        bool settled = manager == null || !manager.OpeningScenes;
        bool up = SC_AppStateMachine.Existing?.CurrentGameState is not (null or EApplicationState.NONE);
        if (_sawLoading && !loading && settled && up)
        {
            Mark("first frame without the loading screen drawn", world.Time.FrameCount);
            _done = true;
            Flush();
        }
    }

    private void Flush()
    {
        if (_written) return;
        _written = true;
        var text = new StringBuilder();
        text.AppendLine("#      ms   +ms  frame thread  step");
        double previous = 0;
        List<(double Ms, long Frame, int Thread, string Text)> lines;
        lock (_lines) lines = _lines.OrderBy(l => l.Ms).ToList();
        foreach (var (ms, frame, thread, what) in lines)
        {
            text.Append(ms.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(8)).Append(' ')
                .Append((ms - previous).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6)).Append(' ')
                .Append(frame.ToString(CultureInfo.InvariantCulture).PadLeft(6)).Append(' ')
                .Append(thread.ToString(CultureInfo.InvariantCulture).PadLeft(6)).Append("  ")
                .AppendLine(what);
            previous = Math.Max(previous, ms);
        }
        try { File.WriteAllText(_path, text.ToString()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("HorizonMiner: the start-up trace " + _path + " could not be written: " + ex.Message);
        }
    }

    /// <summary>A start that ended before the front end was up still leaves what it traced.</summary>
    public void Dispose()
    {
        Mark("the process is ending");
        _done = true;
        Flush();
    }
}
