namespace HorizonMiner.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// Process-wide log. Lines go to every sink; the console sink is added by the host.
/// Tests add a <see cref="CapturingLogSink"/> and fail on unexpected errors.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context == null ? ex.ToString() : context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, World.Current?.Time.FrameCount ?? 0);
        lock (Gate)
        {
            // Logging never takes the game down: a sink that throws loses the line, the others still get it.
            for (int i = 0; i < Sinks.Count; i++)
            {
                try { Sinks[i].Write(entry); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(Format(entry));
    }

    public static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warn] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => entry.Message,
    };
}

/// <summary>
/// The log in a file. When a write fails (a full disk, a vanished device) the file log is dropped with
/// one line on stderr, and the game goes on logging to the console.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        _path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(_path, append: false) { AutoFlush = true };
    }

    /// <summary>False once a write failed and the file was given up.</summary>
    public bool IsWriting => _writer != null;

    public void Write(in LogEntry entry)
    {
        var writer = _writer;
        if (writer == null) return;
        try
        {
            writer.WriteLine(ConsoleLogSink.Format(entry));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            GiveUp(ex.Message);
        }
    }

    private void GiveUp(string reason)
    {
        var writer = _writer;
        _writer = null;
        try { Console.Error.WriteLine($"HorizonMiner: the log file {_path} could not be written ({reason}); logging to it stopped."); }
        catch (IOException) { }
        try { writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { } // its buffer cannot be written either
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }
}

/// <summary>
/// Keeps in memory the lines logged on the thread that made it (a test's own world), so tests running
/// side by side never see each other's lines. Tests read it and fail on errors they did not allow:
/// <see cref="AllowErrors"/> names an error a test provokes on purpose, <see cref="AllowAnyErrors"/>
/// is for tests that feed hostile input and check the outcome, not each line.
/// </summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = new();
    private readonly List<string> _allowed = new();
    private bool _allowAny;

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_entries) _entries.Add(entry);
    }

    public void Clear() { lock (_entries) _entries.Clear(); }

    /// <summary>Every message, in order.</summary>
    public List<string> All => Entries.Select(e => e.Message).ToList();

    public List<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>Whether a line (of that level, when given) contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment, LogLevel? level = null) =>
        Entries.Count(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Errors containing any of these fragments are expected and do not fail the test.</summary>
    public void AllowErrors(params string[] fragments)
    {
        lock (_entries) _allowed.AddRange(fragments);
    }

    /// <summary>Every error is expected (hostile-input tests that check the outcome instead).</summary>
    public void AllowAnyErrors() => _allowAny = true;

    /// <summary>The errors logged that no <see cref="AllowErrors"/> fragment covers.</summary>
    public List<string> UnexpectedErrors()
    {
        if (_allowAny) return new List<string>();
        string[] allowed;
        lock (_entries) allowed = _allowed.ToArray();
        return Messages(LogLevel.Error)
            .Where(m => !allowed.Any(a => m.Contains(a, StringComparison.Ordinal)))
            .ToList();
    }

    /// <summary>Throws when an error was logged that the test did not allow, naming the lines.</summary>
    public void ThrowOnUnexpectedErrors()
    {
        var errors = UnexpectedErrors();
        if (errors.Count == 0) return;
        throw new UnexpectedLogErrorException(errors);
    }
}

/// <summary>A test logged errors it did not allow.</summary>
public sealed class UnexpectedLogErrorException(IReadOnlyList<string> errors) : Exception(
    errors.Count + " unexpected error" + (errors.Count == 1 ? "" : "s") + " logged (allow one with LogSink.AllowErrors(\"fragment\")):\n  "
    + string.Join("\n  ", errors.Take(20)))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
