using System.Globalization;

namespace HorizonMiner.AudioReport;

/// <summary>
/// The marker file the game writes beside a capture ("seconds, kind, value" per line: application states,
/// the run's states, scenes loaded and unloaded), and the stretches of a run found from it.
/// </summary>
public sealed class Markers
{
    public readonly List<(double At, string Kind, string Value)> Lines = new();

    public static Markers Read(string path)
    {
        var m = new Markers();
        foreach (var raw in File.ReadLines(path))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            var parts = raw.Split('\t');
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)) continue;
            m.Lines.Add((at, parts[1], parts[2]));
        }
        return m;
    }

    /// <summary>The first time at or after <paramref name="from"/> of a marker "kind value" among the given.</summary>
    public double? First(double from, params string[] markers)
    {
        foreach (var (at, kind, value) in Lines)
            if (at >= from && Array.IndexOf(markers, kind + " " + value) >= 0) return at;
        return null;
    }

    /// <summary>The stretches of a run this capture holds, by name, in the order they happen.</summary>
    public List<(string Name, double From, double To)> Segments(double length)
    {
        var list = new List<(string, double, double)>();
        void Add(string name, string start, double? after, double? fallbackEnd, params string[] ends)
        {
            var from = First(after ?? 0, start);
            if (from == null) return;
            var to = First(from.Value + 1e-9, ends) ?? fallbackEnd;
            if (to == null || to <= from) return;
            list.Add((name, from.Value, to.Value));
        }
        var start = First(0, "state GAME_START");
        Add("intro", "state GAME_START", null, null, "run MINING");
        Add("mining", "run MINING", start, null, "run FLYING", "run GAMEOVER");
        Add("flight", "run FLYING", start, null, "run MOTHERSHIP", "run GAMEOVER");
        Add("outro", "run MOTHERSHIP", start, null, "state GAME_END");
        Add("end screen", "state GAME_END", start, length, "state GAME_RETURN_TO_MENU", "state GAME_RESTART", "state GAME_RESTART_SOFT");
        Add("play", "state GAME_START", null, null, "state GAME_END");
        Add("intro to end screen", "state GAME_START", null, length, "state GAME_RETURN_TO_MENU", "state GAME_RESTART", "state GAME_RESTART_SOFT");
        Add("return to the hangar", "state GAME_RETURN_TO_MENU", null, length, "state GAME_INIT");
        Add("hangar", "loaded S_UI_MENU", First(0, "state GAME_RETURN_TO_MENU") ?? 0, length, "state GAME_INIT");
        return list;
    }
}
