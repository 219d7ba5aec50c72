namespace Morvix.Engine.Rendering;

/// <summary>
/// The commands of one frame, in drawing order. Reused from frame to frame; its storage only grows.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    /// <summary>True when both lists hold the same commands; text compared by content.</summary>
    public bool SameAs(DrawList other)
    {
        if (other.Count != Count) return false;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref other.items[i];
            if (a.Kind != b.Kind || a.Bounds != b.Bounds || a.Color != b.Color || a.Radius != b.Radius
                || a.Thickness != b.Thickness || !ReferenceEquals(a.Sprite, b.Sprite) || a.Border != b.Border
                || a.FontSize != b.FontSize || a.Bold != b.Bold || !a.TextSpan.SequenceEqual(b.TextSpan))
                return false;
        }
        return true;
    }

    public void CopyFrom(DrawList other)
    {
        if (items.Length < other.Count) items = new DrawCommand[other.items.Length];
        other.items.AsSpan(0, other.Count).CopyTo(items);
        Count = other.Count;
    }
}
