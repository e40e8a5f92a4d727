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

    /// <summary>The value of a script's comment line "# KEY: value", or null.</summary>
    public static string? Header(string script, string key)
    {
        foreach (var line in File.ReadLines(Path.Combine(Folder, script)))
        {
            var l = line.TrimStart();
            if (!l.StartsWith('#')) continue;
            l = l.TrimStart('#').Trim();
            if (l.StartsWith(key + ":", StringComparison.Ordinal)) return l[(key.Length + 1)..].Trim();
        }
        return null;
    }

    /// <summary>Plays <paramref name="script"/> in <paramref name="data"/>, logging to <paramref name="log"/>; the exit code.</summary>
    public static int Play(string script, string data, string log)
    {
        Directory.CreateDirectory(data);
        if (Header(script, "data") is { Length: > 0 } prepared)
        {
            var source = Path.Combine(Folder, "data", prepared);
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(data, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
        var options = (Header(script, "options") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var args = new List<string> { "--headless", "--data-dir", data, "--log", log, "--script", Path.Combine(Folder, script) };
        if (!options.Contains("--frames")) args.AddRange(new[] { "--frames", "20000" });
        args.AddRange(options);
        return Program.Main(args.ToArray());
    }
}
