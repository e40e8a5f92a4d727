using System.Globalization;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.Hosting;

/// <summary>
/// Timed input for repeatable runs. One command per line, '#' starts a comment:
/// <code>
/// FRAME key down|up|press KEY      (press = down this frame, up the next)
/// FRAME touch down|move|up X Y [FINGER]   ("mouse" = finger 0)
/// FRAME tap X Y [FINGER]         (down this frame, up the next)
/// FRAME wheel DELTA              (mouse wheel notches, + away from the player)
/// FRAME text "typed characters"
/// FRAME screenshot FILE          (the game surface after this frame is drawn; window only)
/// FRAME wait scene [!]NAME [within N]   (until the scene is open, or with '!' gone)
/// FRAME wait state [!]NAME [within N]   (until the application is in that state, or with '!' out of it)
/// FRAME quit
/// </code>
/// FRAME is the frame number (1 = the first frame) at whose start the command applies; "+N" is N
/// frames after the previous command's frame. A wait holds back the lines after it (those before it run at
/// their own frames) until what it waits for holds at the start of a frame, checked from its own frame on; the run fails (<see cref="Failure"/>)
/// when that takes more than N frames (<see cref="DefaultWaitFrames"/> without "within"). Frame numbers
/// after a wait count from the frame it ended on ("1" or "+1" is the frame after it, "+0" that frame).
/// X and Y are pixels of the 540×960 reference surface from its top-left, whatever the window's size:
/// they are scaled to the surface the game draws on.
/// </summary>
public sealed class InputScript
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    /// <summary>How long a wait without "within" may take: 30 s at 60 frames a second.</summary>
    public const int DefaultWaitFrames = 1800;

    public enum Kind { KeyDown, KeyUp, TouchDown, TouchMove, TouchUp, Text, Screenshot, Quit, Wheel, WaitScene, WaitState }

    /// <summary>
    /// One command. <see cref="Frame"/> counts from the start of its <see cref="Segment"/>: the run's start
    /// for segment 0, the end of the segment's opening wait for the others. For a wait, <see cref="Text"/>
    /// is what it waits for, <see cref="Finger"/> its frame budget and <see cref="Negated"/> the '!'.
    /// </summary>
    public readonly record struct Command(long Frame, Kind What, Key Key, float X, float Y, int Finger, string Text,
                                          int Segment = 0, bool Negated = false, int Line = 0, string Source = "");

    private readonly List<Command> _commands;
    private readonly string _name;
    private readonly List<(long At, Command Command)> _pending = new();
    private int _nextInFile;            // first command not yet scheduled
    private int _segment = -1;          // the segment whose commands are scheduled
    private Command? _wait;             // the wait that holds back the next segment
    private long _waitFrom;             // the frame that wait starts checking at
    private float _lastX, _lastY;

    public InputScript(IEnumerable<Command> commands, string name = "script")
    {
        _commands = commands.Select((c, i) => (c, i)).OrderBy(x => x.c.Segment).ThenBy(x => x.c.Frame).ThenBy(x => x.i).Select(x => x.c).ToList();
        _name = name;
    }

    public IReadOnlyList<Command> Commands => _commands;

    /// <summary>What the waits ask about the running game; without one the world's loaded scenes answer, and no state is known.</summary>
    public IScriptProbe? Probe { get; set; }

    /// <summary>Why the script failed (a wait not met in time, or one the game cannot answer); null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <summary>Every command has been applied (or the script failed).</summary>
    public bool Finished => Failure != null || (_nextInFile >= _commands.Count && _pending.Count == 0 && _wait == null && _segment >= 0);

    /// <summary>The next command not yet applied, as its line reads ("file:12: 40 tap 270 800"), or null when none is left.</summary>
    public string? NextUnplayed
    {
        get
        {
            Command? next = _wait ?? (_pending.Count > 0 ? _pending[0].Command : _nextInFile < _commands.Count ? _commands[_nextInFile] : null);
            if (next is not { } c) return _segment < 0 && _commands.Count > 0 ? Describe(_commands[0]) : null;
            return Describe(c);
        }
    }

    private string Describe(in Command c) => _name + ":" + c.Line + ": " + c.Source;

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static InputScript Parse(string text, string source = "script")
    {
        var list = new List<Command>();
        int lineNo = 0;
        int segment = 0;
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
                if (frame < 1 && segment == 0) throw new FormatException("frames start at 1");
                previousFrame = frame;
                string verb = parts[1].ToLowerInvariant();
                Command Make(long at, Kind kind, Key key = Key.None, float x = 0, float y = 0, int finger = 0, string txt = "", bool negated = false) =>
                    new(at, kind, key, x, y, finger, txt, segment, negated, lineNo, line);
                switch (verb)
                {
                    case "key":
                        var key = ParseKey(Part(parts, 3, "key needs down, up or press and a key"));
                        switch (parts[2].ToLowerInvariant())
                        {
                            case "down": list.Add(Make(frame, Kind.KeyDown, key)); break;
                            case "up": list.Add(Make(frame, Kind.KeyUp, key)); break;
                            case "press":
                                list.Add(Make(frame, Kind.KeyDown, key));
                                list.Add(Make(frame + 1, Kind.KeyUp, key));
                                break;
                            default: throw new FormatException("key needs down, up or press");
                        }
                        break;
                    case "touch":
                    case "mouse":
                        var kind = Part(parts, 2, "touch needs down, move or up").ToLowerInvariant() switch
                        {
                            "down" => Kind.TouchDown,
                            "move" => Kind.TouchMove,
                            "up" => Kind.TouchUp,
                            _ => throw new FormatException("touch needs down, move or up"),
                        };
                        float x = parts.Count > 3 ? ParseFloat(parts[3]) : float.NaN;
                        float y = parts.Count > 4 ? ParseFloat(parts[4]) : float.NaN;
                        if (kind != Kind.TouchUp && (float.IsNaN(x) || float.IsNaN(y))) throw new FormatException("touch " + parts[2] + " needs X and Y");
                        int finger = parts.Count > 5 ? int.Parse(parts[5], CultureInfo.InvariantCulture) : 0;
                        list.Add(Make(frame, kind, x: x, y: y, finger: finger));
                        break;
                    case "tap":
                        float tx = ParseFloat(Part(parts, 2, "tap needs X and Y"));
                        float ty = ParseFloat(Part(parts, 3, "tap needs X and Y"));
                        int tf = parts.Count > 4 ? int.Parse(parts[4], CultureInfo.InvariantCulture) : 0;
                        list.Add(Make(frame, Kind.TouchDown, x: tx, y: ty, finger: tf));
                        list.Add(Make(frame + 1, Kind.TouchUp, x: tx, y: ty, finger: tf));
                        break;
                    case "wheel":
                        list.Add(Make(frame, Kind.Wheel, x: ParseFloat(Part(parts, 2, "wheel needs a delta"))));
                        break;
                    case "text":
                        list.Add(Make(frame, Kind.Text, txt: Part(parts, 2, "text needs the characters")));
                        break;
                    case "screenshot":
                        list.Add(Make(frame, Kind.Screenshot, txt: Part(parts, 2, "screenshot needs a file")));
                        break;
                    case "quit":
                        list.Add(Make(frame, Kind.Quit));
                        break;
                    case "wait":
                        var (waitKind, name, negated, within) = ParseWait(parts);
                        list.Add(Make(frame, waitKind, finger: within, txt: name, negated: negated));
                        segment++;
                        previousFrame = 0;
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
        return new InputScript(list, source);
    }

    private static (Kind, string, bool, int) ParseWait(List<string> parts)
    {
        const string usage = "wait needs 'scene NAME' or 'state NAME', then optionally 'within N'";
        var kind = Part(parts, 2, usage).ToLowerInvariant() switch
        {
            "scene" => Kind.WaitScene,
            "state" => Kind.WaitState,
            _ => throw new FormatException(usage),
        };
        var name = Part(parts, 3, usage);
        bool negated = name.StartsWith('!');
        if (negated) name = name[1..];
        if (name.Length == 0) throw new FormatException(usage);
        int within = DefaultWaitFrames;
        if (parts.Count > 4)
        {
            if (parts.Count != 6 || !parts[4].Equals("within", StringComparison.OrdinalIgnoreCase)
                || !int.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out within) || within < 1)
                throw new FormatException(usage + " (N a whole number of frames, at least 1)");
        }
        return (kind, name, negated, within);
    }

    private static string Part(List<string> parts, int index, string message) =>
        index < parts.Count ? parts[index] : throw new FormatException(message);

    private static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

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

    /// <summary>
    /// Applies every command due at the start of the world's next frame: input into <paramref name="input"/>,
    /// screenshot requests into <paramref name="screenshots"/>, and <paramref name="quit"/> for a quit or a failure.
    /// </summary>
    public void Apply(World world, InputState input, List<string> screenshots, ref bool quit)
    {
        if (Failure != null) return;
        long frame = world.Time.FrameCount + 1;
        if (_segment < 0) Schedule(0, 0);
        while (true)
        {
            while (_pending.Count > 0 && _pending[0].At <= frame)
            {
                var c = _pending[0].Command;
                _pending.RemoveAt(0);
                Play(c, world, input, screenshots, ref quit);
            }
            if (_wait is not { } wait || frame < _waitFrom) return;
            var met = IsMet(wait, world);
            if (met == true)
            {
                Log.Info("InputScript: " + _name + ":" + wait.Line + ": " + What(wait) + " at frame " + frame + " (waited " + (frame - _waitFrom) + ")");
                _wait = null;
                Schedule(_segment + 1, frame);
                continue;
            }
            if (met == null)
            {
                Fail("InputScript: " + Describe(wait) + ": there is no " + (wait.What == Kind.WaitScene ? "scene" : "application state") + " named " + wait.Text, ref quit);
                return;
            }
            if (frame - _waitFrom >= wait.Finger)
            {
                Fail("InputScript: " + Describe(wait) + ": " + What(wait) + " was not reached within " + wait.Finger
                     + " frames (frames " + _waitFrom + " to " + frame + ")", ref quit);
            }
            return;
        }
    }

    private static string What(in Command wait) =>
        (wait.What == Kind.WaitScene ? "scene " : "state ") + (wait.Negated ? "!" : "") + wait.Text;

    private void Fail(string message, ref bool quit)
    {
        Failure = message;
        _pending.Clear();
        _wait = null;
        Log.Error(message);
        quit = true;
    }

    private bool? IsMet(in Command wait, World world)
    {
        var probe = Probe ?? new WorldScriptProbe(world);
        bool? state = wait.What == Kind.WaitScene ? probe.IsSceneOpen(wait.Text) : probe.IsInState(wait.Text);
        if (state == null) return null;
        return state.Value != wait.Negated;
    }

    /// <summary>Puts the segment's commands on the schedule, counted from <paramref name="start"/>, and arms its closing wait.</summary>
    private void Schedule(int segment, long start)
    {
        _segment = segment;
        while (_nextInFile < _commands.Count && _commands[_nextInFile].Segment == segment)
        {
            var c = _commands[_nextInFile++];
            if (c.What is Kind.WaitScene or Kind.WaitState)
            {
                _wait = c;
                _waitFrom = start + c.Frame;
                continue;
            }
            int at = _pending.Count;
            while (at > 0 && _pending[at - 1].At > start + c.Frame) at--;
            _pending.Insert(at, (start + c.Frame, c));
        }
    }

    private void Play(in Command c, World world, InputState input, List<string> screenshots, ref bool quit)
    {
        // Reference-surface pixels to the pixels of the surface the game draws on now.
        float sx = world.App.ScreenWidth / (float)ReferenceWidth;
        float sy = world.App.ScreenHeight / (float)ReferenceHeight;
        switch (c.What)
        {
            case Kind.KeyDown: input.SetKey(c.Key, true); break;
            case Kind.KeyUp: input.SetKey(c.Key, false); break;
            case Kind.TouchDown:
            case Kind.TouchMove:
                _lastX = c.X * sx;
                _lastY = c.Y * sy;
                input.SetPointer(c.Finger, _lastX, _lastY, true);
                break;
            case Kind.TouchUp:
                input.SetPointer(c.Finger, float.IsNaN(c.X) ? _lastX : c.X * sx, float.IsNaN(c.Y) ? _lastY : c.Y * sy, false);
                break;
            case Kind.Text: input.AddText(c.Text); break;
            case Kind.Wheel: input.AddWheel(c.X); break;
            case Kind.Screenshot: screenshots.Add(c.Text); break;
            case Kind.Quit: quit = true; break;
        }
    }
}

/// <summary>What an input script's waits ask of the running game.</summary>
public interface IScriptProbe
{
    /// <summary>Whether the scene is open now; null when there is no scene of that name.</summary>
    bool? IsSceneOpen(string name);

    /// <summary>Whether the application is in that state now; null when it has no state of that name.</summary>
    bool? IsInState(string name);
}

/// <summary>The engine's own answers: a scene is open while it is loaded; there are no application states.</summary>
public sealed class WorldScriptProbe(World world) : IScriptProbe
{
    public bool? IsSceneOpen(string name) =>
        world.Scenes.GetLoaded(name) != null ? true : world.Scenes.CanLoad(name) ? false : null;

    public bool? IsInState(string name) => null;
}
