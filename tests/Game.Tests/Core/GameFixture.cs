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

    /// <summary>This test's own persistent-data folder, removed afterwards.</summary>
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "hm-core-" + Guid.NewGuid().ToString("N"));

    protected GameFixture()
    {
        ResetStatics();
        Host = new HeadlessHost();
        Host.World.App.PersistentDataPath = DataPath;
        Directory.CreateDirectory(DataPath);
        Log.AddSink(LogSink);
    }

    private static void ResetStatics()
    {
        SC_U_MessengerInternal.ResetForTests();
        SC_SingletonRegistry.ResetAll();
        SC_GameSaveFile.ResetForTests();
        SC_SettingsSaveFile.ResetForTests();
        HorizonMiner.Engine.Platform.PlatformServices.ResetForTests();
        HorizonMiner.Engine.Localization.Localization.ResetProjectStartupSelectors();
        HorizonMiner.Content.GameContent.ResetForTests();
    }

    protected World World => Host.World;

    /// <summary>Writes a game save whose tutorial record the edit shaped, as a previous session would have.</summary>
    protected static void WriteSaveWithTutorial(Action<SC_TutorialSaveData> edit)
    {
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        edit(save.TutorialData);
        Assert.True(save.Save(false));
        SC_GameSaveFile.ResetForTests();
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(LogSink);
        ResetStatics();
        Host.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
