using HorizonMiner.Engine.Raylib;
using Raylib_cs;

namespace HorizonMiner.FrameFloor;

/// <summary>
/// The floors the game's figures are measured against: "hello" is a .NET hello world (the floor of a
/// headless start); "window W H FRAMES [CSV]" opens an empty Raylib window as the game's window host does
/// (same flags, same frame pacer), clears it for FRAMES frames and exits (the floor of a frame and of
/// start-to-exit).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "hello")
        {
            Console.WriteLine("hello");
            return 0;
        }
        if (args.Length < 4 || args[0] != "window")
        {
            Console.Error.WriteLine("usage: FrameFloor hello | window WIDTH HEIGHT FRAMES [CSV]");
            return 2;
        }
        int width = int.Parse(args[1]), height = int.Parse(args[2]), frames = int.Parse(args[3]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "FrameFloor");
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(args.Length > 4);
        var background = new Color((byte)0, (byte)0, (byte)0, (byte)255);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            pacer.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            if (i + 1 < frames) pacer.EndFrame();
        }
        Raylib.CloseWindow();
        if (args.Length > 4) pacer.Write(args[4]);
        return 0;
    }
}
