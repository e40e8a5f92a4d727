using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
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
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.CheckScreenshot != null)
        {
            var result = PngCheck.Check(options.CheckScreenshot);
            Console.WriteLine(options.CheckScreenshot + ": " + result.Message);
            return result.Ok ? 0 : 1;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            if (options.LogFile != null)
            {
                file = new FileLogSink(options.LogFile);
                Log.AddSink(file);
            }
            if (options.Seed is int seed) Rng.Reseed(seed);
            InputScript? script = options.Script == null ? null : InputScript.Load(options.Script);
            bool booted = options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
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
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            Log.RemoveSink(console);
        }
    }

    private static bool RunHeadless(Options o, InputScript? script)
    {
        // A headless run of a window size draws nothing, but its game surface is the one that window would show.
        var (width, height) = o.WindowSize is { } size ? Letterbox.SurfaceFor(size.Width, size.Height) : (HeadlessHost.DefaultWidth, HeadlessHost.DefaultHeight);
        using var host = new HeadlessHost(new SystemClock(), width, height) { Script = script, AdvanceClockWithFrames = false };
        Prepare(host.World, o, script);
        if (o.Screenshot != null) Log.Warning("HorizonMiner: --screenshot needs the window; ignored with --headless.");
        if (!GameBoot.Start(host.World, o)) return false;
        float dt = o.FixedDt ?? HeadlessHost.DefaultDelta;
        while (!host.World.App.QuitRequested && (o.Frames <= 0 || host.World.Time.FrameCount < o.Frames))
        {
            host.Step(dt);
            if (host.PendingScreenshots.Count > 0)
            {
                foreach (var s in host.PendingScreenshots) Log.Warning("HorizonMiner: screenshot " + s + " skipped: no window with --headless.");
                host.PendingScreenshots.Clear();
            }
        }
        host.World.MakeCurrent();
        host.World.App.NotifyQuitting();
        return true;
    }

    private static bool RunWindow(Options o, InputScript? script)
    {
        using var host = new RaylibWindowHost(new SystemClock(), o.WindowSize)
        {
            Script = script,
            FixedDelta = o.FixedDt,
            MaxFrames = o.Frames,
            FinalScreenshot = o.Screenshot,
        };
        using var scene3D = Render3DPass.Register();
        Prepare(host.World, o, script);
        if (!GameBoot.Start(host.World, o)) return false;
        host.Run();
        return true;
    }

    /// <summary>True (logged) when the input script failed a wait or the run ended before the script did.</summary>
    private static bool ScriptMissedAStep(InputScript? script)
    {
        if (script == null) return false;
        if (script.Failure != null) return true;   // logged where it failed
        if (script.Finished) return false;
        Log.Error("InputScript: the run ended before the script did; not played from " + script.NextUnplayed);
        return true;
    }

    /// <summary>Folders and process settings that every world needs before the game boots.</summary>
    private static void Prepare(World world, Options o, InputScript? script)
    {
        if (script != null) script.Probe = new GameScriptProbe(world);
        if (o.DataDir != null) world.App.PersistentDataPath = Path.GetFullPath(o.DataDir);
        Directory.CreateDirectory(world.App.PersistentDataPath);
        Fonts.Folder = Path.Combine(world.App.ContentPath, "fonts");
        Log.Info("HorizonMiner " + world.App.Version + ": data in " + world.App.PersistentDataPath);
    }
}
