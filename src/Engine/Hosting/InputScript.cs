using System.Globalization;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.Hosting;

/// <summary>
/// Timed input for repeatable runs. One command per line, '#' starts a comment:
/// <code>
/// FRAME key down|up|press KEY      (press = down this frame, up the next)
/// FRAME touch down|move|up X Y [FINGER]   (game-surface pixels, origin top-left; "mouse" = finger 0)
/// FRAME tap X Y [FINGER]         (down this frame, up the next)
/// FRAME wheel DELTA              (mouse wheel notches, + away from the player)
/// FRAME text "typed characters"
/// FRAME screenshot FILE          (the game surface after this frame is drawn; window only)
/// FRAME quit
/// </code>
/// FRAME is the frame number (1 = the first frame) at whose start the command applies; "+N" is N
/// frames after the previous command's frame.
/// </summary>
public sealed class InputScript
{
    public enum Kind { KeyDown, KeyUp, TouchDown, TouchMove, TouchUp, Text, Screenshot, Quit, Wheel }

    public readonly record struct Command(long Frame, Kind What, Key Key, float X, float Y, int Finger, string Text);

    private readonly List<Command> _commands;
    private int _next;

    public InputScript(IEnumerable<Command> commands)
    {
        _commands = commands.OrderBy(c => c.Frame).ToList();
    }

    public IReadOnlyList<Command> Commands => _commands;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static InputScript Parse(string text, string source = "script")
    {
        var list = new List<Command>();
        int lineNo = 0;
        long previousFrame = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0 && !line.Contains('"')) line = line[..hash].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = Tokenize(line);
            try
            {
                if (parts.Count < 2) throw new FormatException("a command needs a frame and a verb");
                long frame = parts[0].StartsWith('+')
                    ? previousFrame + long.Parse(parts[0].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture)
                    : long.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
                if (frame < 1) throw new FormatException("frames start at 1");
                previousFrame = frame;
                string verb = parts[1].ToLowerInvariant();
                switch (verb)
                {
                    case "key":
                        var key = ParseKey(parts[3]);
                        switch (parts[2].ToLowerInvariant())
                        {
                            case "down": list.Add(new Command(frame, Kind.KeyDown, key, 0, 0, 0, "")); break;
                            case "up": list.Add(new Command(frame, Kind.KeyUp, key, 0, 0, 0, "")); break;
                            case "press":
                                list.Add(new Command(frame, Kind.KeyDown, key, 0, 0, 0, ""));
                                list.Add(new Command(frame + 1, Kind.KeyUp, key, 0, 0, 0, ""));
                                break;
                            default: throw new FormatException("key needs down, up or press");
                        }
                        break;
                    case "touch":
                    case "mouse":
                        var kind = parts[2].ToLowerInvariant() switch
                        {
                            "down" => Kind.TouchDown,
                            "move" => Kind.TouchMove,
                            "up" => Kind.TouchUp,
                            _ => throw new FormatException("touch needs down, move or up"),
                        };
                        float x = parts.Count > 3 ? float.Parse(parts[3], CultureInfo.InvariantCulture) : float.NaN;
                        float y = parts.Count > 4 ? float.Parse(parts[4], CultureInfo.InvariantCulture) : float.NaN;
                        int finger = parts.Count > 5 ? int.Parse(parts[5], CultureInfo.InvariantCulture) : 0;
                        list.Add(new Command(frame, kind, Key.None, x, y, finger, ""));
                        break;
                    case "tap":
                        float tx = float.Parse(parts[2], CultureInfo.InvariantCulture);
                        float ty = float.Parse(parts[3], CultureInfo.InvariantCulture);
                        int tf = parts.Count > 4 ? int.Parse(parts[4], CultureInfo.InvariantCulture) : 0;
                        list.Add(new Command(frame, Kind.TouchDown, Key.None, tx, ty, tf, ""));
                        list.Add(new Command(frame + 1, Kind.TouchUp, Key.None, tx, ty, tf, ""));
                        break;
                    case "wheel":
                        list.Add(new Command(frame, Kind.Wheel, Key.None, float.Parse(parts[2], CultureInfo.InvariantCulture), 0, 0, ""));
                        break;
                    case "text":
                        list.Add(new Command(frame, Kind.Text, Key.None, 0, 0, 0, parts[2]));
                        break;
                    case "screenshot":
                        list.Add(new Command(frame, Kind.Screenshot, Key.None, 0, 0, 0, parts[2]));
                        break;
                    case "quit":
                        list.Add(new Command(frame, Kind.Quit, Key.None, 0, 0, 0, ""));
                        break;
                    default:
                        throw new FormatException("unknown command '" + verb + "'");
                }
            }
            catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException or OverflowException or IndexOutOfRangeException)
            {
                throw new FormatException($"{source}:{lineNo}: {ex.Message} in \"{line}\"", ex);
            }
        }
        return new InputScript(list);
    }

    private static List<string> Tokenize(string line)
    {
        var parts = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) end = line.Length;
                parts.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            parts.Add(line[start..i]);
        }
        return parts;
    }

    public static Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        return name.ToLowerInvariant() switch
        {
            "up" => Key.UpArrow,
            "down" => Key.DownArrow,
            "left" => Key.LeftArrow,
            "right" => Key.RightArrow,
            "esc" => Key.Escape,
            "enter" => Key.Return,
            "`" => Key.BackQuote,
            _ => Enum.TryParse<Key>(name, ignoreCase: true, out var k) ? k : throw new FormatException("unknown key '" + name + "'"),
        };
    }

    /// <summary>Applies every command due at the start of <paramref name="frame"/>; returns screenshot requests and quit.</summary>
    public void Apply(long frame, InputState input, List<string> screenshots, ref bool quit)
    {
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            var c = _commands[_next++];
            switch (c.What)
            {
                case Kind.KeyDown: input.SetKey(c.Key, true); break;
                case Kind.KeyUp: input.SetKey(c.Key, false); break;
                case Kind.TouchDown: input.SetPointer(c.Finger, c.X, c.Y, true); _lastX = c.X; _lastY = c.Y; break;
                case Kind.TouchMove: input.SetPointer(c.Finger, c.X, c.Y, true); _lastX = c.X; _lastY = c.Y; break;
                case Kind.TouchUp:
                    input.SetPointer(c.Finger, float.IsNaN(c.X) ? _lastX : c.X, float.IsNaN(c.Y) ? _lastY : c.Y, false);
                    break;
                case Kind.Text: input.AddText(c.Text); break;
                case Kind.Wheel: input.AddWheel(c.X); break;
                case Kind.Screenshot: screenshots.Add(c.Text); break;
                case Kind.Quit: quit = true; break;
            }
        }
    }

    private float _lastX, _lastY;

    public bool Finished => _next >= _commands.Count;
}
