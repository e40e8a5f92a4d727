using HorizonMiner.App;
using HorizonMiner.Game.Tests.Content;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The play scripts of tests/play run by the executable headless, as CI runs them in the window: with the
/// options of the script's "# options:" line (and CI's frame limit unless it sets --frames), in a data
/// folder filled first with the prepared folder its "# data:" line names (tests/play/data/NAME, its
/// subfolders too). A later session ("# after:") names no folder and plays on the one the first left.
/// </summary>
internal static class PlayScripts
{
    public static string Folder => Path.Combine(Directory.GetParent(ContentFiles.RepositoryContent)!.FullName, "tests", "play");

    /// <summary>The full path of a script of tests/play.</summary>
    public static string PathOf(string script) => Path.Combine(Folder, script);

    /// <summary>The value of a script's comment line "# KEY: value", or null.</summary>
    public static string? Header(string script, string key)
    {
        foreach (var line in File.ReadLines(PathOf(script)))
        {
            var l = line.TrimStart();
            if (!l.StartsWith('#')) continue;
            l = l.TrimStart('#').Trim();
            if (l.StartsWith(key + ":", StringComparison.Ordinal)) return l[(key.Length + 1)..].Trim();
        }
        return null;
    }

    /// <summary>The scenes of the script's "# visits:" line, which CI's window run checks as well.</summary>
    public static string[] Visits(string script) =>
        (Header(script, "visits") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Makes <paramref name="data"/> the folder the script starts from.</summary>
    public static void Prepare(string script, string data)
    {
        Directory.CreateDirectory(data);
        if (Header(script, "data") is not { Length: > 0 } prepared) return;
        var source = Path.Combine(Folder, "data", prepared);
        Assert.True(Directory.Exists(source), script + " names a data folder that is not there: " + source);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(data, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Plays <paramref name="script"/> in <paramref name="data"/>, logging to <paramref name="log"/>; the exit code.</summary>
    public static int Play(string script, string data, string log)
    {
        Prepare(script, data);
        var options = (Header(script, "options") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var args = new List<string> { "--headless", "--data-dir", data, "--log", log, "--script", PathOf(script) };
        if (!options.Contains("--frames")) args.AddRange(new[] { "--frames", "20000" });
        args.AddRange(options);
        return Program.Main(args.ToArray());
    }

    /// <summary>
    /// Plays the script and checks the run as CI does: a clean exit, no error logged, and the scenes of its
    /// "# visits:" line loaded in that order (the loading screen and the overlays come and go between).
    /// The log's lines.
    /// </summary>
    public static string[] PlayLikeCI(string script, string data, string log)
    {
        int code = Play(script, data, log);
        var lines = File.ReadAllLines(log);
        Assert.True(code == 0, "exit " + code + ":\n" + string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("HorizonMiner: exited cleanly."));
        var visits = Visits(script);
        var loaded = lines.Where(l => l.StartsWith("SC_M_SceneManager: Scene ", StringComparison.Ordinal) && l.EndsWith(" has been loaded.", StringComparison.Ordinal))
            .Select(l => l["SC_M_SceneManager: Scene ".Length..^" has been loaded.".Length])
            .Where(s => visits.Contains(s)).ToList();
        Assert.Equal(visits, loaded);
        return lines;
    }
}
