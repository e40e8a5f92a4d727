/*
 * Runs the game's command line in two ways and checks exit codes, stderr lines and the files left
 * behind. Bad options and audio recording go through Program.Main inside the test process, with
 * stderr captured. The full log device, the shared data folder and the absent display use real
 * child processes, because they depend on process exit, a lock's lifetime or the environment.
 * Tests work in a temporary folder that the constructor fills with a file, a folder, a faulty
 * script and a pipe, and that Dispose removes.
 */
using System.Diagnostics;
using HorizonMiner.App;
using HorizonMiner.Content;
using HorizonMiner.Game.Tests.Persistence;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The command line as a player or a script meets it: a bad one exits 2 with one line naming the option
/// and the file (and for a script, the line); a game that cannot start (no display, a data folder in use)
/// exits 1 with one line saying why; a log file that fails is dropped, never the game.
/// </summary>
[Collection("Game")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so files left by one test cannot
    /// satisfy or disturb another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hm-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        File.WriteAllText(Path.Combine(_dir, "bad.script"), "# a script with a typo\n10 tap 100 200\n+20 jump 3\n");
        HostileFiles.Fifo(Path.Combine(_dir, "a-pipe"));
    }

    public void Dispose()
    {
        // In-process runs leave static game content behind, so it is reset before the next test. A
        // folder that fails to delete with an IOException does not fail the test.
        GameContent.ResetForTests();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    /// <summary>Runs the program in this process; returns the exit code and what it wrote on stderr.</summary>
    private static (int Code, string[] Errors) RunInProcess(params string[] args)
    {
        // Console.Error belongs to the whole process, so the previous writer is kept and put back
        // even when Main throws.
        var previous = System.Console.Error;
        var captured = new StringWriter();
        System.Console.SetError(captured);
        int code;
        try { code = Program.Main(args); }
        finally { System.Console.SetError(previous); }
        // Empty entries are removed so that the newline ending the last message does not count as
        // a line; callers rely on this when they assert exactly one.
        return (code, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // Every bad value names its option and path in one line, without a stack trace.
    public static TheoryData<string, string[], string[]> BadCommandLines => new()
    {
        { "data folder is a file", new[] { "--data-dir", "{dir}/a-file" }, new[] { "--data-dir", "{dir}/a-file", "is a file, not a folder" } },
        { "data folder under a file", new[] { "--data-dir", "{dir}/a-file/saves" }, new[] { "--data-dir", "{dir}/a-file/saves", "cannot be created" } },
        { "log is a folder", new[] { "--log", "{dir}/a-folder" }, new[] { "--log", "{dir}/a-folder", "is a folder" } },
        { "log under a file", new[] { "--log", "{dir}/a-file/run.log" }, new[] { "--log", "{dir}/a-file", "is a file, not a folder" } },
        { "script missing", new[] { "--script", "{dir}/none.script" }, new[] { "--script", "{dir}/none.script", "no such file" } },
        { "script is a folder", new[] { "--script", "{dir}/a-folder" }, new[] { "--script", "{dir}/a-folder", "is a folder" } },
        { "script is a pipe", new[] { "--script", "{dir}/a-pipe" }, new[] { "--script", "{dir}/a-pipe", "not a regular file" } },
        { "script with a bad line", new[] { "--script", "{dir}/bad.script" }, new[] { "--script", "{dir}/bad.script:3:", "unknown command 'jump'" } },
        { "recording is a folder", new[] { "--record-audio", "{dir}/a-folder" }, new[] { "--record-audio", "{dir}/a-folder", "is a folder, not a file" } },
        { "recording in no folder", new[] { "--record-audio", "{dir}/none/mix.wav" }, new[] { "--record-audio", "{dir}/none", "does not exist" } },
        { "bus recordings in a file", new[] { "--record-audio-buses", "{dir}/a-file" }, new[] { "--record-audio-buses", "{dir}/a-file", "is a file, not a folder" } },
        { "option without its value", new[] { "--frames" }, new[] { "--frames needs a value" } },
        { "unknown option", new[] { "--frobnicate" }, new[] { "'--frobnicate'" } },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void BadCommandLine_ExitsTwo_WithOneLineNamingTheOptionAndFile(string why, string[] args, string[] said)
    {
        // The leading options keep the run windowless and short should a bad value be accepted, so
        // the test then fails on the exit code. The {dir} mark is replaced here because the static
        // case table cannot know the instance's folder.
        var (code, errors) = RunInProcess(new[] { "--headless", "--frames", "5" }.Concat(args.Select(a => a.Replace("{dir}", _dir))).ToArray());

        Assert.True(code == 2, why + ": exit " + code);
        var line = Assert.Single(errors);
        Assert.StartsWith("HorizonMiner: ", line);
        foreach (var part in said) Assert.Contains(part.Replace("{dir}", _dir), line);
    }

    [Fact]
    public void RecordAudio_WritesTheMixAndEachBus_AsLongAsTheRun_WithMarkersOfWhatHappened()
    {
        // 600 steps of 0.02 s: the boot, the run's loading and its intro.
        var (code, _) = RunInProcess("--headless", "--initial-state", "GAME_INIT", "--frames", "600", "--fixed-dt", "0.02",
                                     "--data-dir", P("data"), "--record-audio", P("mix.wav"), "--record-audio-buses", P("buses"));
        Assert.Equal(0, code);
        var master = HorizonMiner.AudioReport.Capture.Read(P("mix.wav"));
        Assert.Equal(48000, master.SampleRate);
        // 600 steps of 0.02 s make 12 seconds of sound, compared to one decimal place.
        Assert.Equal(600 * 0.02, master.Seconds, 1);
        // Equal frame counts mean that a position in one bus file is the same moment in the mix.
        foreach (var bus in new[] { "Master", "Music", "SFX", "SFXGame", "Ambience", "VO" })
            Assert.Equal(master.Frames, HorizonMiner.AudioReport.Capture.Read(P("buses/" + bus + ".wav")).Frames);
        var markers = HorizonMiner.AudioReport.Markers.Read(P("mix.markers.tsv"));
        Assert.Contains(markers.Lines, m => m.Kind == "state" && m.Value == "GAME_START");
        Assert.Contains(markers.Lines, m => m.Kind == "loaded" && m.Value == "S_G_MAIN");
        // Sorting by time must change nothing, so the markers were written in time order; equal
        // times are allowed.
        Assert.Equal(markers.Lines.Select(m => m.At).Order(), markers.Lines.Select(m => m.At));
        // Both outputs carry the same marker list, line for line.
        Assert.Equal(File.ReadAllLines(P("mix.markers.tsv")), File.ReadAllLines(P("buses/markers.tsv")));
    }

    // ---- real processes ---------------------------------------------------------------------------

    private static string Game => Path.Combine(AppContext.BaseDirectory, "HorizonMiner");

    /// <summary>
    /// Starts the built game with redirected output, which requires UseShellExecute to be off.
    /// Arguments go through ArgumentList, so paths need no quoting. The edit callback runs last and
    /// can therefore override the environment set here. The caller must read both streams, or the
    /// child can block on a full pipe.
    /// </summary>
    private static Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? edit = null)
    {
        var info = new ProcessStartInfo(Game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HORIZONMINER_NETWORK"] = "offline";
        edit?.Invoke(info);
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end (or fails after the guard); returns the exit code and the stderr lines.</summary>
    private static (int Code, string[] Errors) Finish(Process p, int seconds = 60)
    {
        // Both reads start before the wait: a child that fills a pipe nobody reads would stall and
        // never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            // The whole process tree is killed so that a hung game does not outlive the failed
            // test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        p.WaitForExit();
        // Reading Result waits until stderr has closed, so lines written just before the exit are
        // included.
        return (p.ExitCode, stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void LogToAFullDevice_IsDroppedWithOneLine_AndTheGameRunsOn()
    {
        // On Linux, /dev/full opens normally but fails writes with a no-space error, so the log
        // breaks while the game is running and not while options are checked.
        var (code, errors) = Finish(Start(new[] { "--headless", "--frames", "400", "--data-dir", P("data"), "--log", "/dev/full" }));

        Assert.Equal(0, code);
        // However many log writes fail over 400 frames, only one line may reach stderr.
        var line = Assert.Single(errors);
        Assert.Contains("the log file /dev/full could not be written", line);
        Assert.True(File.Exists(P("data/" + SC_GameSaveFile.FileName)), "the game went on and saved");
    }

    [Fact]
    public void SecondInstanceOnTheSameFolder_SaysItIsInUseAndExitsOne_AndTheLockDiesWithItsHolder()
    {
        var data = P("shared");
        // No frame count is given, so this instance keeps running and holding the folder until the
        // test kills it.
        using var first = Start(new[] { "--headless", "--fixed-dt", "0.02", "--data-dir", data });
        try
        {
            // The first instance has the folder once it says where its data is.
            string? line;
            do line = first.StandardOutput.ReadLine();
            while (line != null && !line.Contains(": data in ", StringComparison.Ordinal));
            // A null line means the output ended before the folder was announced, so the first
            // instance has stopped and the rest of the test would prove nothing.
            Assert.NotNull(line);
            // The remaining output is drained in the background, so the first instance cannot
            // block on a full pipe while the second one runs.
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();
            // A write of the first instance in flight: the second must not touch it.
            var inFlight = Path.Combine(data, SC_GameSaveFile.FileName + ".00112233445566778899aabbccddeeff.tmp");
            // Only the file's existence is checked later, so any content will do.
            File.WriteAllBytes(inFlight, new byte[] { 1, 2, 3 });

            var (code, errors) = Finish(Start(new[] { "--headless", "--frames", "30", "--data-dir", data }));

            Assert.Equal(1, code);
            var said = Assert.Single(errors);
            Assert.Contains("the data folder " + data + " is in use by another running instance of the game (process " + first.Id + ")", said);
            Assert.True(File.Exists(inFlight));
            // The refusal must not disturb the holder, which is still running here.
            Assert.False(first.HasExited);

            // Killed outright, the holder leaves no lock behind; the next start owns the folder and tidies it.
            first.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes sure the process is gone before the next
            // start tries to take the folder.
            first.WaitForExit();
            var (again, _) = Finish(Start(new[] { "--headless", "--frames", "300", "--data-dir", data }));
            Assert.Equal(0, again);
            Assert.False(File.Exists(inFlight));
        }
        finally
        {
            // If an assertion failed earlier, the first instance is still running without a frame
            // limit and has to be stopped here.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    // Without a display the windowing library takes the process down; the game asks first.
    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":97", "the X display ':97' cannot be opened")]
    public void NoDisplay_ExitsOne_WithOneLineSuggestingHeadless(string? display, string reason)
    {
        // The --headless option is left out on purpose, so the game has to look for a display.
        var (code, errors) = Finish(Start(new[] { "--frames", "5", "--data-dir", P("window") }, info =>
        {
            // Both inherited variables are removed first, so the desktop the tests run on cannot
            // supply a display. The second case then sets only DISPLAY, and relies on no X server
            // answering at :97.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) info.Environment["DISPLAY"] = display;
        }));

        Assert.Equal(1, code);
        var line = Assert.Single(errors);
        Assert.Contains("no display is available (" + reason + ")", line);
        Assert.Contains("--headless", line);
    }
}
