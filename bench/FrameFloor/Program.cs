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
        if (args.Length < 4 || (args[0] != "window" && args[0] != "targets"))
        {
            Console.Error.WriteLine("usage: FrameFloor hello | window WIDTH HEIGHT FRAMES [CSV] | targets N SIZE FRAMES CSV");
            return 2;
        }
        if (args[0] == "targets") return Targets(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), args[4]);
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

    /// <summary>
    /// What a render-target switch costs the software rasteriser: the empty window's frame, with N small
    /// targets (SIZE×SIZE) each cleared and given one quad before the window's own clear.
    /// </summary>
    private static int Targets(int n, int size, int frames, string csv)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "FrameFloor");
        Raylib.SetTargetFPS(0);
        var targets = new RenderTexture2D[n];
        for (int i = 0; i < n; i++) targets[i] = Raylib.LoadRenderTexture(size, size);
        var pacer = new FramePacer(true);
        var black = new Color((byte)0, (byte)0, (byte)0, (byte)255);
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)255);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            pacer.BeginFrame();
            for (int i = 0; i < n; i++)
            {
                Raylib.BeginTextureMode(targets[i]);
                Raylib.ClearBackground(black);
                Raylib.DrawRectangle(0, 0, size / 2, size / 2, white);
                Raylib.EndTextureMode();
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(black);
            Raylib.EndDrawing();
            if (f + 1 < frames) pacer.EndFrame();
        }
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
        Raylib.CloseWindow();
        pacer.Write(csv);
        return 0;
    }
}
