/*
 * Opens a window and only clears it, frame after frame, until the user closes it or the optional
 * time limit passes.
 */
using Raylib_cs;

namespace Morvix.Desktop;

/// <summary>An empty Raylib window at 30 frames a second: the baseline the app's footprint is compared with.</summary>
public static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads these flags when it creates the window, so they must precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Morvix");
        Raylib.SetTargetFPS(30);
        var start = Raylib.GetTime();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.EndDrawing();
            // Tested after drawing, so even a zero limit shows one frame.
            if (options.ExitAfter is { } limit && Raylib.GetTime() - start >= limit.TotalSeconds) break;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
