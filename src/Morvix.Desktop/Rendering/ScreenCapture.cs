/*
 * Reads the framebuffer back through Raylib and encodes it as PNG, with the in-memory form going
 * through a temporary file.
 */
using Raylib_cs;

namespace Morvix.Desktop.Rendering;

/// <summary>Reads what was just drawn (call between drawing and presenting) into a PNG.</summary>
internal static class ScreenCapture
{
    public static void SavePng(string path)
    {
        // Shapes still waiting in Raylib's batch would be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // A bare name like "a.png" has an empty directory part, which CreateDirectory rejects;
            // the full path supplies one.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"Could not write {path}.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static byte[] Png()
    {
        var path = Path.Combine(Path.GetTempPath(), $"morvix-shot-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            SavePng(path);
            return File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
    }
}
