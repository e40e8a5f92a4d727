using System.Numerics;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: portrait, resizable, the game surface kept at 9:16 with black
/// bars. Every frame: input from the window, one world step (real frame time or a fixed delta), the
/// render passes into the surface, then the surface scaled into the window. Escape is a game key and
/// never closes the window; closing the window ends the loop cleanly after the application's
/// quitting notification. The sound device streams the
/// world's mix (silent when there is none).
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly RaylibInput _input = new();
    private readonly RaylibUIPass _uiPass;
    private readonly RaylibAudioBackend _audio = new();
    private RenderTexture2D _surface;
    private bool _open;

    /// <summary>
    /// Opens the window at <paramref name="size"/>, or without one at 540×960 when that fits the monitor
    /// (else the largest 9:16 size that does; see <see cref="Letterbox.WindowFor"/>), centred on it.
    /// </summary>
    public RaylibWindowHost(IClock? clock = null, (int Width, int Height)? size = null, string title = "HorizonMiner")
    {
        World = new World();
        World.MakeCurrent();
        Sweep = PassSweep.FromEnvironment();
        _uiPass = new RaylibUIPass(Sweep);
        World.Time.Clock = clock ?? new SystemClock();
        World.App.IsHeadless = false;

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has its size, so the first size never flashes on a small screen.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?).");
        _open = true;
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib_cs.Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        var (width, height) = size ?? Letterbox.WindowFor(monitorWidth, monitorHeight, DefaultWidth, DefaultHeight);
        if (width != DefaultWidth || height != DefaultHeight) Raylib_cs.Raylib.SetWindowSize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0)
            Raylib_cs.Raylib.SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // The pacer holds frames to 60 a second (see FramePacer), not Raylib.
        Raylib_cs.Raylib.SetTargetFPS(0);
        Log.Info("RaylibWindowHost: window " + width + "x" + height + " on a " + monitorWidth + "x" + monitorHeight + " monitor");

        var (sw, sh) = Letterbox.SurfaceFor(width, height);
        World.App.ScreenWidth = sw;
        World.App.ScreenHeight = sh;
        Input = new InputState { ScreenHeight = sh };
        World.AddSystem(Input);
        UISystem.For(World);
        _surface = Raylib_cs.Raylib.LoadRenderTexture(sw, sh);
        Raylib_cs.Raylib.SetTextureFilter(_surface.Texture, TextureFilter.Bilinear);
        Passes.Add(_uiPass);
        _audio.Init(Audio.AudioSystem.Require());
        ReadPixelDensity();
    }

    // Touch thresholds are in inches: the density comes from the monitor (fallback inside the input layer).
    private void ReadPixelDensity()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        float surfacePerMonitorPixel = Raylib_cs.Raylib.GetScreenWidth() > 0
            ? (float)_surface.Texture.Width / Raylib_cs.Raylib.GetScreenWidth()
            : 1f;
        Input.SetMonitorSize(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor), surfacePerMonitorPixel);
    }

    public World World { get; }
    /// <summary>The layers this window draws each frame (the UI pass is added here; the 3D pass by the program).</summary>
    public RenderPasses Passes { get; } = new();
    /// <summary>The measurement sweep the environment asked for (none for players); passes read it.</summary>
    public PassSweep Sweep { get; }
    public InputState Input { get; }
    public InputScript? Script { get; set; }
    /// <summary>Step with this delta instead of the real frame time (repeatable runs).</summary>
    public float? FixedDelta { get; set; }
    /// <summary>Stop after this many frames (0 = run until quit).</summary>
    public long MaxFrames { get; set; }
    /// <summary>Written from the last frame when the loop ends by <see cref="MaxFrames"/> or a quit.</summary>
    public string? FinalScreenshot { get; set; }
    /// <summary>Whether the player closed the window (as opposed to the game quitting or the frame limit).</summary>
    public bool ClosedByWindow { get; private set; }
    /// <summary>When set, every frame's work time, interval and CPU time are written here as CSV when the loop ends.</summary>
    public string? FrameStatsFile { get; set; }
    /// <summary>Called once when the player closes the window, before the loop ends (save what must be saved).</summary>
    public event Action? WindowClosing;
    /// <summary>Called after every drawn frame on the main thread (device backends such as audio refill here).</summary>
    public event Action? AfterFrame;

    /// <summary>Runs frames until the window is closed, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        var shots = new List<string>();
        var pacer = new FramePacer(FrameStatsFile != null, Sweep);
        try { Loop(shots, pacer); }
        finally { if (FrameStatsFile != null) WriteFrameStats(pacer, FrameStatsFile); }
    }

    private static void WriteFrameStats(FramePacer pacer, string path)
    {
        try { pacer.Write(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("RaylibWindowHost: frame statistics could not be written to " + path + ": " + ex.Message);
        }
    }

    private void Loop(List<string> shots, FramePacer pacer)
    {
        while (true)
        {
            Sweep.BeginFrame(World.Time.FrameCount);
            pacer.BeginFrame();
            if (Raylib_cs.Raylib.WindowShouldClose())
            {
                ClosedByWindow = true;
                World.MakeCurrent();
                Log.Info("RaylibWindowHost: window closed.");
                try { WindowClosing?.Invoke(); }
                catch (Exception ex) { Log.Exception(ex, "RaylibWindowHost: closing handler failed"); }
                World.App.NotifyQuitting();
                break;
            }
            ResizeSurfaceIfNeeded();
            var box = CurrentLetterbox();
            _input.Poll(Input, box);

            bool quit = false;
            Script?.Apply(World, Input, shots, ref quit);
            if (quit) World.App.QuitRequested = true;

            float dt = FixedDelta ?? Raylib_cs.Raylib.GetFrameTime();
            if (World.Time.Clock is ManualClock mc) mc.Advance(TimeSpan.FromSeconds(dt));
            World.Step(dt);
            _audio.Update();
            World.App.IsFocused = Raylib_cs.Raylib.IsWindowFocused();

            bool last = World.App.QuitRequested || (MaxFrames > 0 && World.Time.FrameCount >= MaxFrames);
            if (last && FinalScreenshot != null) shots.Add(FinalScreenshot);
            DrawFrame(box, shots);
            shots.Clear();
            try { AfterFrame?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "RaylibWindowHost: after-frame handler failed"); }

            if (last)
            {
                World.MakeCurrent();
                World.App.NotifyQuitting();
                break;
            }
            pacer.EndFrame(!Paced ? 0 : Rendering.RenderingSystem.For(World).CamerasCovered ? FramePacer.CoveredSeconds : FramePacer.TargetSeconds);
        }
    }

    /// <summary>
    /// Frames are held to 60 a second as a player has them (to 120 while an opaque loading screen hides all but
    /// the load going on behind it, which then waits out less of frames with nothing new to show), except in a
    /// run with a fixed frame time (CI's window runs and play scripts), where nothing follows the wall clock and
    /// each frame starts when the last is done; the frame-time measurements keep the cap, which is what they measure.
    /// </summary>
    private bool Paced => FixedDelta == null || FrameStatsFile != null;

    private Letterbox CurrentLetterbox() =>
        new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), _surface.Texture.Width, _surface.Texture.Height);

    private void ResizeSurfaceIfNeeded()
    {
        var (w, h) = Letterbox.SurfaceFor(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (w == _surface.Texture.Width && h == _surface.Texture.Height) return;
        Raylib_cs.Raylib.UnloadRenderTexture(_surface);
        _surface = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(_surface.Texture, TextureFilter.Bilinear);
        World.App.ScreenWidth = w;
        World.App.ScreenHeight = h;
        Input.ScreenHeight = h;
    }

    /// <summary>
    /// Whether the passes draw straight into the window: it is exactly the game surface's size (as it opens, and
    /// after any resize to 9:16), so a copy of the surface would change no pixel and cost a full-screen pass.
    /// </summary>
    private bool DrawsDirect(in Letterbox box) =>
        box.X == 0 && box.Y == 0 && box.Width == _surface.Texture.Width && box.Height == _surface.Texture.Height
        && Raylib_cs.Raylib.GetRenderWidth() == _surface.Texture.Width && Raylib_cs.Raylib.GetRenderHeight() == _surface.Texture.Height;

    private void DrawFrame(Letterbox box, List<string> shots)
    {
        int w = _surface.Texture.Width, h = _surface.Texture.Height;
        bool direct = DrawsDirect(box) && !Sweep.Enabled;
        var empty = Rendering.RenderingSystem.For(World).Settings.EmptyColor;
        var emptyColor = new RlColor(ToByte(empty.R), ToByte(empty.G), ToByte(empty.B), (byte)255);
        if (direct)
        {
            Raylib_cs.Raylib.BeginDrawing();
            // The window's own framebuffer as a target of the surface's size: the passes see what they always see.
            Raylib_cs.Raylib.BeginTextureMode(new RenderTexture2D { Id = 0, Texture = new Raylib_cs.Texture2D { Width = w, Height = h } });
        }
        else Raylib_cs.Raylib.BeginTextureMode(_surface);
        Raylib_cs.Raylib.ClearBackground(emptyColor);
        var passes = Passes.All;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            try { pass.Draw(World, w, h); }
            catch (Exception ex) { Log.Exception(ex, "RaylibWindowHost: render pass " + pass.GetType().Name + " failed"); }
        }
        Raylib_cs.Raylib.EndTextureMode();

        if (!direct)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RlColor((byte)0, (byte)0, (byte)0, (byte)255));
            // Render textures are stored bottom-up: flip while scaling into the letterbox.
            // The surface is opaque everywhere: copied unblended.
            if (!Sweep.Skips(FramePart.Present))
            {
                Rlgl.DisableColorBlend();
                Raylib_cs.Raylib.DrawTexturePro(_surface.Texture, new Rectangle(0, 0, w, -h), new Rectangle(box.X, box.Y, box.Width, box.Height),
                    Vector2.Zero, 0, new RlColor((byte)255, (byte)255, (byte)255, (byte)255));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        // Before the swap, while the frame is still in the window's back buffer.
        foreach (var s in shots) WindowScreenshot.Save(direct ? null : _surface, s);
        Raylib_cs.Raylib.EndDrawing();
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _uiPass.Dispose();
        _audio.Shutdown();
        Raylib_cs.Raylib.UnloadRenderTexture(_surface);
        Raylib_cs.Raylib.CloseWindow();
        if (World.Current == World) World.ClearCurrent();
    }
}

/// <summary>Saves the game surface (a render texture, or the window's back buffer when null) to a PNG file.</summary>
public static class WindowScreenshot
{
    public static bool Save(RenderTexture2D? surface, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib_cs.Image image;
            if (surface is { } target)
            {
                image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
                Raylib_cs.Raylib.ImageFlipVertical(ref image);
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                image = Raylib_cs.Raylib.LoadImageFromScreen();
            }
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok) Log.Info("Screenshot saved to " + full);
            else Log.Error("Screenshot could not be written to " + full);
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot could not be written to " + path + ": " + ex.Message);
            return false;
        }
    }
}
