using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// A test that plays shipped scripts through the executable (<see cref="PlayScripts"/>) in a folder of its
/// own: one data folder that a later session plays on, a log per script; removed afterwards.
/// </summary>
public abstract class PlayScriptTest : GameTestBase
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "hm-play-" + Guid.NewGuid().ToString("N"));

    protected string Data => Path.Combine(Dir, "data");

    protected string LogOf(string script) => Path.Combine(Dir, Path.GetFileName(script) + ".log");

    protected string[] LogLines(string script) => File.ReadAllLines(LogOf(script));

    /// <summary>The exit code; the caller checks the run.</summary>
    protected int Play(string script) => PlayScripts.Play(script, Data, LogOf(script));

    /// <summary>Checked as CI checks it; the log's lines.</summary>
    protected string[] PlayLikeCI(string script) => PlayScripts.PlayLikeCI(script, Data, LogOf(script));

    protected override void TearDown()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
