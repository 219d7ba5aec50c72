using Raylib_cs;
using Texture = Morvix.Engine.Rendering.Texture;

namespace Morvix.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures, uploaded on first use and again when their pixels change; freed when the texture is gone.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<int> dead = [];

    /// <summary>True when drawing these textures would upload something new.</summary>
    public bool NeedsUpload(Texture texture) =>
        !entries.TryGetValue(texture.Id, out var e) || e.Version != texture.Version;

    public Texture2D Get(Texture texture)
    {
        if (entries.TryGetValue(texture.Id, out var e) && e.Version == texture.Version) return e.Gpu;
        if (e != null) Raylib.UnloadTexture(e.Gpu);
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        entries[texture.Id] = new Entry(new WeakReference<Texture>(texture), texture.Version, gpu);
        return gpu;
    }

    /// <summary>Frees the GPU copies of textures nothing refers to any more.</summary>
    public void Sweep()
    {
        dead.Clear();
        foreach (var (id, e) in entries)
            if (!e.Source.TryGetTarget(out _)) dead.Add(id);
        foreach (var id in dead)
        {
            Raylib.UnloadTexture(entries[id].Gpu);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }

    private sealed record Entry(WeakReference<Texture> Source, int Version, Texture2D Gpu);
}
