using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>Keeps only the lines logged on the test's own thread, so parallel tests elsewhere don't leak in.</summary>
public sealed class ThreadLogSink : ILogSink
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_entries) _entries.Add(entry);
    }

    public List<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
    public List<string> All => Entries.Select(e => e.Message).ToList();
    public bool Contains(string text, LogLevel level) => Entries.Any(e => e.Level == level && e.Message == text);
    public int Count(string text) => Entries.Count(e => e.Message == text);
}

/// <summary>A fresh headless world with the game's statics reset, and the log of this test.</summary>
public abstract class GameFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly ThreadLogSink LogSink = new();

    protected GameFixture()
    {
        SC_U_MessengerInternal.ResetForTests();
        SC_SingletonRegistry.ResetAll();
        Host = new HeadlessHost();
        Log.AddSink(LogSink);
    }

    protected World World => Host.World;

    public virtual void Dispose()
    {
        Log.RemoveSink(LogSink);
        SC_U_MessengerInternal.ResetForTests();
        SC_SingletonRegistry.ResetAll();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
