using System.Runtime.InteropServices;
using Raylib_cs;
using Rect = Morvix.Engine.Rendering.Rect;

namespace Morvix.Desktop.Rendering;

/// <summary>
/// The last drawn frame, kept in a texture the size of the window's pixels. A changed frame is drawn into
/// it; presenting (which the window needs now and then anyway) only copies it, and screenshots read it.
/// </summary>
internal sealed partial class FrameTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private RenderTexture2D target;
    private bool loaded;
    private GlxPartialCopy? partialCopy;

    /// <summary>Makes sure the texture matches the window; true when it had to be made anew (its content is gone).</summary>
    public bool Fit(int width, int height)
    {
        if (loaded && target.Texture.Width == width && target.Texture.Height == height) return false;
        if (loaded) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        loaded = true;
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Copies the frame onto the window's pixels as they are (the target has the window's pixel size),
    /// a straight copy rather than a textured quad blended over what the window held.
    /// </summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        CopyToBackBuffer(0, 0, target.Texture.Width, target.Texture.Height);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Copies just <paramref name="area"/> (window pixels, from the top left) to the screen, leaving the rest
    /// of what it shows as it is; false where the display cannot, and then the whole frame must be presented.
    /// </summary>
    public bool PresentPart(Rect area)
    {
        partialCopy ??= GlxPartialCopy.ForCurrentContext();
        if (!partialCopy.Available || !loaded) return false;
        var tex = target.Texture;
        var x0 = Math.Clamp((int)MathF.Floor(area.X), 0, tex.Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(area.XMax), 0, tex.Width);
        // GL counts rows from the bottom.
        var y0 = Math.Clamp(tex.Height - (int)MathF.Ceiling(area.YMax), 0, tex.Height);
        var y1 = Math.Clamp(tex.Height - (int)MathF.Floor(area.Y), 0, tex.Height);
        if (x1 <= x0 || y1 <= y0) return true;
        CopyToBackBuffer(x0, y0, x1, y1);
        partialCopy.Copy(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    // The same rectangle (GL corners) of the target onto the window's back buffer.
    private void CopyToBackBuffer(int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // Raylib-cs binds this one without its parameters; the library exports it with them.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY,
        int dstWidth, int dstHeight, int bufferMask);

    public byte[] Png()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var path = Path.Combine(Path.GetTempPath(), $"morvix-shot-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, path)) throw new IOException("The screenshot could not be written.");
            return File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
    }
}
