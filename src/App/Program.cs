/*
 * Runs the program from command line to exit code: 0 for success, 1 for a failed check, start or
 * run, 2 for a bad command line, 3 for an input script that was not played through. Main parses
 * the options, answers help and the PNG checks, then opens the named files, locks the data folder
 * and checks for a display before calling Run. Run attaches the log sinks and picks RunHeadless or
 * RunWindow. Both build a host, call Prepare on its world, start the audio recording and only then
 * boot the game, in that order.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Platform.Files;
using HorizonMiner.Engine.Raylib;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (OptionsException ex)
        {
            Console.Error.WriteLine("HorizonMiner: " + ex.Message + " (--help lists the options)");
            return 2;
        }
        // Lives until Main returns, so each later return path, even --help, disposes it and gets
        // its file written.
        using var trace = options.StartupTrace != null ? new StartupTrace(options.StartupTrace) : null;
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        // The checks return before CommandLineFiles and the folder lock, so they neither create a
        // data folder nor collide with a running game.
        if (options.CheckBlackFrames != null) return PngCheck.CheckNoBlackFrames(options.CheckBlackFrames, Console.Out) ? 0 : 1;
        if (options.CheckEmptyFrames != null) return PngCheck.CheckNoBlackFrames(options.CheckEmptyFrames, Console.Out, empty: true) ? 0 : 1;
        if (options.CheckScreenshot != null)
        {
            var result = PngCheck.Check(options.CheckScreenshot);
            Console.WriteLine(options.CheckScreenshot + ": " + result.Message);
            return result.Ok ? 0 : 1;
        }

        // On a bad option, Open has already disposed a log it opened, so there is nothing to
        // release here.
        var files = CommandLineFiles.Open(options, out var badFile);
        if (files == null)
        {
            Console.Error.WriteLine("HorizonMiner: " + badFile);
            return 2;
        }
        // Main owns the log file: Run only attaches and detaches it, and the finally below closes
        // it after the folder lock has been released.
        var file = files.Log;
        try
        {
            // One game per data folder: a second one would race the first one's saves.
            switch (DataFolderLock.TryAcquire(files.DataFolder, out var folderLock, out var lockMessage))
            {
                case DataFolderLock.Outcome.InUse:
                    Console.Error.WriteLine("HorizonMiner: " + lockMessage);
                    return 1;
                case DataFolderLock.Outcome.Failed:
                    Console.Error.WriteLine("HorizonMiner: " + lockMessage);
                    // A folder the user named counts as a bad command line (2); a failure on the
                    // default folder is a failed start (1).
                    return options.DataDir != null ? 2 : 1;
            }
            using (folderLock)
            {
                if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
                {
                    Console.Error.WriteLine("HorizonMiner: " + noDisplay);
                    return 1;
                }
                return Run(options, files, folderLock!, trace);
            }
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>
    /// Maps the outcome to an exit code and undoes the process-wide settings it made, the log sinks
    /// and the sound cache, however the run ends.
    /// </summary>
    private static int Run(Options options, CommandLineFiles files, DataFolderLock folderLock, StartupTrace? trace)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var file = files.Log;
        if (file != null) Log.AddSink(file);
        if (trace != null) Log.AddSink(trace);
        try
        {
            // Done before a host exists, so random numbers drawn during the boot follow the seed
            // too.
            if (options.Seed is int seed) Rng.Reseed(seed);
            // Synthesised sounds are kept between starts in the user's cache folder.
            HorizonMiner.Engine.Audio.AudioMixer.DiskCache = new HorizonMiner.Engine.Audio.SoundCache(HorizonMiner.Engine.Audio.SoundCache.DefaultFolder());
            var script = files.Script;
            bool booted = options.Headless ? RunHeadless(options, files, folderLock, trace) : RunWindow(options, files, folderLock, trace);
            // A failed boot returns before the script is looked at, so it gives 1 and not the
            // script's 3.
            if (!booted) return 1;
            if (ScriptMissedAStep(script)) return 3;
            Log.Info("HorizonMiner: exited cleanly.");
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "HorizonMiner: unhandled exception");
            return 1;
        }
        finally
        {
            // Sounds made this run reach the cache unless the disk is stuck.
            HorizonMiner.Engine.Audio.AudioMixer.DiskCache?.WaitForWrites(TimeSpan.FromSeconds(3));
            // Cleared only after the wait, which goes through the same static property. The null
            // test there covers an exception thrown before the cache was set.
            HorizonMiner.Engine.Audio.AudioMixer.DiskCache = null;
            // The sinks go last, so what is logged during the wait still reaches them, and before
            // Main disposes the file.
            if (file != null) Log.RemoveSink(file);
            if (trace != null) Log.RemoveSink(trace);
            Log.RemoveSink(console);
        }
    }

    private static bool RunHeadless(Options o, CommandLineFiles files, DataFolderLock folderLock, StartupTrace? trace)
    {
        var script = files.Script;
        // A headless run of a window size draws nothing, but its game surface is the one that window would show.
        var (width, height) = o.WindowSize is { } size ? Letterbox.SurfaceFor(size.Width, size.Height) : (HeadlessHost.DefaultWidth, HeadlessHost.DefaultHeight);
        using var host = new HeadlessHost(new SystemClock(), width, height) { Script = script, AdvanceClockWithFrames = false };
        Prepare(host.World, folderLock, script, trace);
        // Started before the boot so that its first sounds are recorded; being declared after the
        // host, it is also disposed before it.
        using var recording = AudioRecording.Start(host.World, files.RecordAudio, files.RecordAudioBuses);
        if (o.Screenshot != null) Log.Warning("HorizonMiner: --screenshot needs the window; ignored with --headless.");
        if (!GameBoot.Start(host.World, o)) return false;
        trace?.Mark("boot: the bootstrap scene is loading");
        // The same step is used for every frame, whatever the real time: --fixed-dt 0.02 with
        // --frames 100 steps the game by 2 seconds in all.
        float dt = o.FixedDt ?? HeadlessHost.DefaultDelta;
        // Without --frames the second half is true from the start, and only a quit request ends
        // the loop. The script's end is not tested here.
        while (!host.World.App.QuitRequested && (o.Frames <= 0 || host.World.Time.FrameCount < o.Frames))
        {
            host.Step(dt);
            trace?.FrameEnded(host.World);
            if (host.PendingScreenshots.Count > 0)
            {
                // Emptied after the warnings, or the same names would be reported again on every
                // later frame.
                foreach (var s in host.PendingScreenshots) Log.Warning("HorizonMiner: screenshot " + s + " skipped: no window with --headless.");
                host.PendingScreenshots.Clear();
            }
        }
        host.World.MakeCurrent();
        host.World.App.NotifyQuitting();
        return true;
    }

    private static bool RunWindow(Options o, CommandLineFiles files, DataFolderLock folderLock, StartupTrace? trace)
    {
        var script = files.Script;
        // The interface's drawn sprites (panels, buttons, marks) are made while the window opens.
        _ = Task.Run(HorizonMiner.Content.UI.UISkin.Prepare);
        trace?.Mark("window: opening");
        // Unlike the headless loop, the frame limit, step and final screenshot are handed to the
        // host, which runs the frames itself.
        using var host = new RaylibWindowHost(new SystemClock(), o.WindowSize)
        {
            Script = script,
            FixedDelta = o.FixedDt,
            MaxFrames = o.Frames,
            FinalScreenshot = o.Screenshot,
            FrameStatsFile = o.FrameStats,
        };
        trace?.Mark("window: open, its surface and sound device made");
        using var scene3D = host.Passes.Add(new Render3DPass(host.Sweep));
        Prepare(host.World, folderLock, script, trace);
        using var recording = AudioRecording.Start(host.World, files.RecordAudio, files.RecordAudioBuses);
        if (!GameBoot.Start(host.World, o)) return false;
        trace?.Mark("boot: the bootstrap scene is loading");
        // Hooked up after the boot. The trace's first frame time counts from the trace's creation,
        // so opening the window and booting fall into it.
        if (trace != null) host.AfterFrame += () => trace.FrameEnded(host.World);
        host.Run();
        return true;
    }

    /// <summary>True (logged) when the input script failed a wait or the run ended before the script did.</summary>
    private static bool ScriptMissedAStep(InputScript? script)
    {
        // Failure is tested before Finished, so a failed wait counts whatever Finished says. No
        // script means nothing was missed.
        if (script == null) return false;
        if (script.Failure != null) return true;   // logged where it failed
        if (script.Finished) return false;
        Log.Error("InputScript: the run ended before the script did; not played from " + script.NextUnplayed);
        return true;
    }

    /// <summary>Folders and process settings that every world needs before the game boots.</summary>
    private static void Prepare(World world, DataFolderLock folderLock, InputScript? script, StartupTrace? trace)
    {
        if (trace != null) world.App.StartupTrace = trace.Mark;
        // The script was parsed before any world existed, so its probe can only be attached here.
        if (script != null) script.Probe = new GameScriptProbe(world);
        world.App.PersistentDataPath = folderLock.Folder;
        folderLock.AssignTo(world.App);
        Fonts.Folder = Path.Combine(world.App.ContentPath, "fonts");
        // Logged after the path is set, since the line prints it.
        Log.Info("HorizonMiner " + world.App.Version + ": data in " + world.App.PersistentDataPath);
    }
}
