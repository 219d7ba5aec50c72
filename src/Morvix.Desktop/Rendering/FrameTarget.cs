using System.Numerics;
using Raylib_cs;

namespace Morvix.Desktop.Rendering;

/// <summary>
/// The last drawn frame, kept in a texture the size of the window's pixels. A changed frame is drawn into
/// it; presenting (which the window needs now and then anyway) only copies it, and screenshots read it.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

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

    /// <summary>Copies the frame onto the window (Raylib scales logical to real pixels itself).</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        var tex = target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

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
