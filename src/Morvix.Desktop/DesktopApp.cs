using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Audio;
using Morvix.Desktop.Automation;
using Morvix.Desktop.Imaging;
using Morvix.Desktop.Input;
using Morvix.Desktop.Rendering;
using Morvix.Desktop.Text;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;
using Raylib_cs;
using Color = Morvix.Engine.Rendering.Color;

namespace Morvix.Desktop;

/// <summary>
/// Runs an engine host in a Raylib window: registers the desktop platform services, loads the start
/// scene and steps the engine at its target frame rate. A frame is drawn only when its draw list,
/// a texture or the window changed; the window is refreshed from the last drawn frame at least once
/// a second. So a still screen costs almost nothing while animations still draw every frame.
/// </summary>
public sealed class DesktopApp
{
    private static readonly Color Letterbox = new(18, 20, 26);
    private readonly EngineHost host;
    private readonly DesktopOptions options;
    private readonly ILogger log;
    private readonly List<Action<byte[]>> pendingShots = [];
    private readonly Stopwatch clock = new();
    private readonly WindowPresence presence = new();
    private DrawList drawn = new();
    private DrawList next = new();
    private TimeSpan lastPresent = TimeSpan.MinValue;
    private TimeSpan lastSweep = TimeSpan.Zero;
    private TimeSpan nextFrame;
    private bool windowChanged = true;
    private Vector2 pixelsPerPoint = Vector2.One;

    private DesktopApp(EngineHost host, DesktopOptions options)
    {
        this.host = host;
        this.options = options;
        log = host.LoggerFactory.CreateLogger("Desktop");
    }

    /// <summary>Frames drawn so far (a still screen adds none).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Times the window was refreshed from the last drawn frame.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Of those, the times only the changed part was copied to the window.</summary>
    public long FramesPresentedInPart { get; private set; }

    /// <summary>Opens the window, runs until it is closed or the host quits, and returns the exit code.</summary>
    public static int Run(EngineHost host, DesktopOptions options) => new DesktopApp(host, options).Loop();

    /// <summary>Asks for a PNG of the next drawn frame (from the frame loop's thread).</summary>
    internal void RequestScreenshot(Action<byte[]> done) => pendingShots.Add(done);

    private int Loop()
    {
        // Without a display the window library fails deep inside native code; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            log.LogError("No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset)");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Morvix");
        if (!Raylib.IsWindowReady())
        {
            log.LogError("The window could not be opened (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        try { RunWindow(); }
        finally
        {
            // Textures, fonts and shaders are released in RunWindow, while the GL context still exists.
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void RunWindow()
    {
        var fonts = FontSet.LoadShipped();
        using var glyphs = new GlyphCache(fonts);
        using var textures = new TextureCache();
        using var audio = new RaylibAudioSystem(host.LoggerFactory.CreateLogger("Audio"));
        using var rounded = new RoundedShapes();
        using var frame = new FrameTarget();
        var renderer = new RaylibRenderer(glyphs, textures, rounded);
        var input = new RaylibInput();
        var waitForEvents = WindowEventWait.ForThisProcess();
        host.Services.Add<ITextMeasurer>(fonts);
        host.Services.Add<IClipboard>(new RaylibClipboard());
        host.Services.Add<IImageDecoder>(new StbImageDecoder(host.LoggerFactory.CreateLogger("Images")));
        host.Services.Add<IAudioSystem>(audio);
        host.Services.Add<IRandom>(new SystemRandom());
        using var automation = AutomationServer.StartIfAsked(options, host.LoggerFactory.CreateLogger("Automation"));
        var commands = new AutomationCommands(new UIDriver(host), this);

        if (options.StartScene.Length > 0) host.LoadScene(options.StartScene);
        log.LogInformation("Window open: {Options}, waiting on {Wait}", options, waitForEvents.WaitsOnDisplay ? "the display connection" : "4 ms slices");

        var window = new Window(glyphs, textures, audio, frame, renderer, input, waitForEvents, automation, commands);
        clock.Restart();
        nextFrame = clock.Elapsed;
        // The frame's work is a method of its own so the runtime optimises it like any other hot method;
        // a loop that never returns would keep running its first, unoptimised code.
        while (!Raylib.WindowShouldClose() && !host.IsQuitting && RunFrame(window)) WaitForNextFrame(window);
        host.Quit();
        log.LogInformation("Window closed: {Steps} frames stepped, {Drawn} drawn, {Presented} presented", host.FrameCount, FramesDrawn, FramesPresented);
    }

    private bool RunFrame(Window w)
    {
        var ui = host.UI;
        var render = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.IsWindowResized() || ui.ScreenSize != render) windowChanged = true;
        ui.ScreenSize = render;
        ui.DpiScale = Raylib.GetWindowScaleDPI().X;
        pixelsPerPoint = render / Vector2.Max(screen, Vector2.One);
        if (presence.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()) is { } away) host.Pause(away);

        var built = false;
        try
        {
            w.Input.HandOver(ui);
            if (w.Input.ScreenshotRequested) RequestScreenshot(SaveForPlayer);
            w.Automation?.RunPending(w.Commands);
            host.Step();
            w.Audio.Update();
            ui.Update();
            // A still screen keeps the list it drew last: no building, no comparing.
            if (ui.DrawListStale)
            {
                ui.BuildDrawList(next);
                built = true;
            }
        }
        catch (Exception e)
        {
            // A fault in UI code costs this frame, not the app: the last drawn picture stays.
            log.LogError(e, "Frame {Frame} failed", host.FrameCount);
        }

        var now = clock.Elapsed;
        var fresh = w.Frame.Fit((int)render.X, (int)render.Y);
        var current = built ? next : drawn;
        var damage = fresh || w.Renderer.TexturesChanged(current, seenBefore: !built) ? DrawDamage.Whole
            : built ? next.DamageSince(drawn) : DrawDamage.None;
        if (!damage.IsNone)
        {
            // The target holds the last drawn frame, so only the changed area needs drawing again.
            Rect? only = damage.IsWhole ? null : damage.Area;
            w.Glyphs.ResetChanged();
            w.Frame.Begin();
            w.Renderer.Render(current, Letterbox, only);
            w.Frame.End();
            // A text that needed a new character rebuilt its atlas mid-frame, after texts drawn
            // earlier in the frame had used the atlas it replaced: draw once more with them all built.
            if (w.Glyphs.Changed)
            {
                w.Frame.Begin();
                w.Renderer.Render(current, Letterbox, only);
                w.Frame.End();
            }
            if (built) (drawn, next) = (next, drawn);
            if (damage.IsWhole) windowChanged = true;
            FramesDrawn++;
        }
        if (pendingShots.Count > 0) DeliverScreenshots(w.Frame);
        // A small change on a window that shows the rest as it was only needs that part copied over.
        if (!windowChanged && !damage.IsNone && w.Frame.PresentPart(damage.Area))
        {
            FramesPresented++;
            FramesPresentedInPart++;
            lastPresent = now;
        }
        else if (windowChanged || !damage.IsNone || now - lastPresent >= TimeSpan.FromSeconds(1))
        {
            w.Frame.Present();
            FramesPresented++;
            if (FramesPresented == 1) LogFirstFrame(log);
            lastPresent = now;
            windowChanged = false;
            // Presenting polled the window's events.
            w.Input.Sample(pixelsPerPoint);
        }
        // Input may have made calls that read events off the display, such as a paste: poll them now
        // rather than waiting for the display to have more.
        else if (w.Input.Active) w.Input.PollEvents(pixelsPerPoint);

        if (now - lastSweep > TimeSpan.FromSeconds(5))
        {
            w.Textures.Sweep();
            lastSweep = now;
        }
        return options.ExitAfter is not { } limit || now < limit;
    }

    private void WaitForNextFrame(Window w)
    {
        nextFrame += host.FrameInterval;
        var wait = nextFrame - clock.Elapsed;
        if (wait < -host.FrameInterval) nextFrame = clock.Elapsed;
        // Events are read as they arrive while waiting, so a quick click is seen as a press and a release;
        // a still window with nothing from the display polls nothing.
        while ((wait = nextFrame - clock.Elapsed) > TimeSpan.Zero)
        {
            // What the display sent besides input (the window uncovered, moved, focused) may have spoilt
            // what it shows: present it all again.
            if (w.Events.Wait(wait) && !w.Input.PollEvents(pixelsPerPoint)) windowChanged = true;
        }
    }

    // The start-up figure that release builds are measured by.
    private static void LogFirstFrame(ILogger log)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.LogInformation("First frame presented {Milliseconds:F0} ms after the process started", sinceStart.TotalMilliseconds);
    }

    private void DeliverScreenshots(FrameTarget frame)
    {
        byte[] png;
        try { png = frame.Png(); }
        catch (Exception e)
        {
            log.LogWarning(e, "Screenshot failed");
            png = [];
        }
        foreach (var done in pendingShots.ToArray()) done(png);
        pendingShots.Clear();
    }

    private void SaveForPlayer(byte[] png)
    {
        if (png.Length == 0) return;
        var path = Path.Combine(options.ScreenshotFolder, $"Morvix-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        try
        {
            Directory.CreateDirectory(options.ScreenshotFolder);
            File.WriteAllBytes(path, png);
            log.LogInformation("Screenshot saved to {Path}", path);
        }
        catch (Exception e) { log.LogWarning(e, "Screenshot could not be saved to {Path}", path); }
    }

    // What the frame loop draws, reads and waits with while the window is open.
    private sealed record Window(GlyphCache Glyphs, TextureCache Textures, RaylibAudioSystem Audio, FrameTarget Frame,
        RaylibRenderer Renderer, RaylibInput Input, WindowEventWait Events, AutomationServer? Automation,
        AutomationCommands Commands);
}
