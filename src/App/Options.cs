/*
 * Turns the argument array into one Options object in a single left-to-right pass. Parse switches
 * on each argument, takes the text that follows through its local Value function, and sends
 * numbers and sizes through ParseLong and ParseSize. Anything unknown or malformed throws
 * OptionsException, which Main prints and turns into exit code 2. Paths, scene names and state
 * names are stored as typed; CommandLineFiles and GameBoot deal with them later. An option that
 * was not given leaves its field at null, false or 0.
 */
using System.Globalization;

namespace HorizonMiner.App;

/// <summary>The command line. Unknown options and bad values are errors with a usage text.</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    /// <summary>
    /// 0 means no limit: Parse accepts only 1 or more, so 0 can only mean the option was absent.
    /// </summary>
    public long Frames;
    /// <summary>
    /// Null leaves the step to the host; a headless run then uses HeadlessHost.DefaultDelta.
    /// </summary>
    public float? FixedDt;
    public string? Screenshot;
    public string? Script;
    /// <summary>
    /// Kept as text because GameBoot resolves it; an unknown name therefore fails the boot with
    /// exit code 1, not 2 as a parse error does.
    /// </summary>
    public string? InitialState;
    public string? Scene;
    public string? LogFile;
    public int? Seed;
    /// <summary>
    /// The three check options make Main return before any game starts. If several are given only
    /// one runs: black frames first, then empty frames, then the single screenshot.
    /// </summary>
    public string? CheckScreenshot;
    public string? CheckBlackFrames;
    public string? CheckEmptyFrames;
    /// <summary>--frame-stats: a CSV of every frame's work time, interval and CPU time (window only), for bench/.</summary>
    public string? FrameStats;
    /// <summary>--startup-trace: where the time of a start goes, step by step, until the first frame without the loading screen.</summary>
    public string? StartupTrace;
    /// <summary>--record-audio: the master mix as a WAV file; --record-audio-buses: a folder with one per bus.</summary>
    public string? RecordAudio;
    public string? RecordAudioBuses;
    /// <summary>--window-size: the window's inner size in pixels; null picks one that fits the monitor.</summary>
    public (int Width, int Height)? WindowSize;
    public bool Help;

    /// <summary>
    /// Written by hand beside the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: HorizonMiner [options]
          --data-dir DIR         folder for saves (default $XDG_DATA_HOME/HorizonMiner or ~/.local/share/HorizonMiner)
          --headless             run without a window
          --frames N             stop after N frames
          --fixed-dt S           step every frame by S seconds instead of the real frame time
          --screenshot FILE      write the last frame as a PNG (window mode)
          --script FILE          timed input script (see README)
          --initial-state NAME   the application state machine's initial state (e.g. FE_INIT)
          --scene NAME           open this one scene instead of the normal start
          --log FILE             also write the log to FILE
          --seed N               seed for the random number generator
          --window-size WxH      open the window at W by H pixels (default: 540x960, smaller if the screen is)
          --frame-stats FILE     write every frame's work time, interval and CPU time as CSV (window mode)
          --startup-trace FILE   write the start's steps and frames with their times, up to the first frame
                                 drawn without the loading screen
          --record-audio FILE    record the master mix as a 48 kHz WAV file (headless too)
          --record-audio-buses DIR  record each mixing bus as a WAV file in DIR
          --check-screenshot FILE  exit 0 if the PNG shows a picture, 1 if it is blank or unreadable
          --check-black-frames DIR exit 0 if no PNG in DIR is all black, 1 if one is (or none is there)
          --check-empty-frames DIR the same, and 1 also for an empty PNG (one colour over nearly all of it)
          --help                 this text
        """;

    /// <summary>
    /// A repeated option overwrites its earlier value. --help only sets a flag, so a bad argument
    /// after it is still an error.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option on the
            // next turn.
            string Value()
            {
                // Only a double dash marks the next argument as an option: "--log --headless" is
                // reported as a missing value, while "--seed -5" passes.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException(a + " needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = ParseLong(a, Value(), 1); break;
                case "--fixed-dt":
                    var v = Value();
                    // Written as !(dt > 0) because NaN fails every comparison and would slip
                    // through dt <= 0; infinity is stopped by dt > 1.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1)
                        throw new OptionsException("--fixed-dt needs a number of seconds above 0 and at most 1, not '" + v + "'.");
                    o.FixedDt = dt;
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--initial-state": o.InitialState = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--log": o.LogFile = Value(); break;
                // The bounds keep the number inside int, so the cast loses nothing.
                case "--seed": o.Seed = (int)ParseLong(a, Value(), int.MinValue, int.MaxValue); break;
                case "--frame-stats": o.FrameStats = Value(); break;
                case "--startup-trace": o.StartupTrace = Value(); break;
                case "--check-screenshot": o.CheckScreenshot = Value(); break;
                case "--check-black-frames": o.CheckBlackFrames = Value(); break;
                case "--check-empty-frames": o.CheckEmptyFrames = Value(); break;
                case "--record-audio": o.RecordAudio = Value(); break;
                case "--record-audio-buses": o.RecordAudioBuses = Value(); break;
                case "--window-size": o.WindowSize = ParseSize(a, Value()); break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new OptionsException("Unknown option '" + a + "'.");
            }
        }
        // Tested after the loop so that --screenshot and --frames may come in either order.
        if (o.Screenshot != null && o.Frames <= 0)
            throw new OptionsException("--screenshot needs --frames (the screenshot is the last frame).");
        return o;
    }

    /// <summary>"WxH" (or "W×H"), at least the window's 180×320 minimum.</summary>
    private static (int, int) ParseSize(string option, string value)
    {
        // "540x960" splits into "540" and "960". "540x" leaves an empty second part, which does
        // not parse, and "1x2x3" gives three parts. NumberStyles.None also refuses signs and
        // spaces.
        var parts = value.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 180 && h >= 320 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new OptionsException(option + " needs WIDTHxHEIGHT in pixels, at least 180x320, not '" + value + "'.");
    }

    private static long ParseLong(string option, string value, long min, long max = long.MaxValue)
    {
        // Text that overflows long fails TryParse and gets the same message as a non-number. The
        // lower bound is named only when above 0: "--frames 0" yields "needs a whole number of at
        // least 1, not '0'".
        if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new OptionsException(option + " needs a whole number" + (min > 0 ? " of at least " + min : "") + ", not '" + value + "'.");
        return n;
    }
}

/// <summary>
/// The message is a whole sentence that starts with the option; Main puts the program name before
/// it and the hint about --help after it.
/// </summary>
public sealed class OptionsException(string message) : Exception(message);
