using HorizonMiner.App;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// A shipped play script run as CI's window run runs it, headless: from its data folder (empty, or a copy
/// of the prepared folder tests/play/data/NAME that its "# data: NAME" line names), with its options, and
/// checked as CI checks it (a clean exit, no error logged, the scenes of its "# visits:" line in order).
/// </summary>
public static class PlayScriptData
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HorizonMiner.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root (HorizonMiner.slnx) not found above " + AppContext.BaseDirectory);
    }

    public static string Script(string name) => Path.Combine(RepoRoot(), "tests", "play", name);

    /// <summary>Makes <paramref name="data"/> the folder the script starts from.</summary>
    public static void Prepare(string script, string data)
    {
        Directory.CreateDirectory(data);
        var line = File.ReadLines(script).FirstOrDefault(l => l.StartsWith("# data:", StringComparison.Ordinal));
        if (line == null) return;
        var prepared = Path.Combine(RepoRoot(), "tests", "play", "data", line["# data:".Length..].Trim());
        Assert.True(Directory.Exists(prepared), script + " names a data folder that is not there: " + prepared);
        foreach (var file in Directory.EnumerateFiles(prepared, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(data, Path.GetRelativePath(prepared, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Plays the script headless at a fixed step; the log's lines once it has checked the run as CI does.</summary>
    public static string[] PlayLikeCI(string script, string data, string log, int frames)
    {
        Prepare(script, data);
        int code = Program.Main(new[] { "--headless", "--script", script, "--fixed-dt", "0.02", "--frames", frames.ToString(), "--data-dir", data, "--log", log });
        var lines = File.ReadAllLines(log);
        Assert.True(code == 0, "exit " + code + ":\n" + string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("HorizonMiner: exited cleanly."));
        var visits = Visits(script);
        // The order of loads of the script's scenes (the loading screen and the overlays come and go between).
        var loaded = lines.Where(l => l.StartsWith("SC_M_SceneManager: Scene ", StringComparison.Ordinal) && l.EndsWith(" has been loaded.", StringComparison.Ordinal))
            .Select(l => l["SC_M_SceneManager: Scene ".Length..^" has been loaded.".Length])
            .Where(s => visits.Contains(s)).ToList();
        Assert.Equal(visits, loaded);
        return lines;
    }

    /// <summary>The scenes of the script's "# visits:" line, which CI's window run checks as well.</summary>
    public static string[] Visits(string script)
    {
        var line = File.ReadLines(script).FirstOrDefault(l => l.StartsWith("# visits:", StringComparison.Ordinal));
        return line == null ? Array.Empty<string>() : line["# visits:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
