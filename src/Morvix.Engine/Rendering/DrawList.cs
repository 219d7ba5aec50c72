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

    /// <summary>
    /// What drawing this list changes on a picture that shows <paramref name="previous"/>: nothing, the
    /// area the changed commands reach (as they were and as they are), or the whole picture when the
    /// lists differ in length or in their clips. Text is compared by content.
    /// </summary>
    public DrawDamage DamageSince(DrawList previous)
    {
        if (previous.Count != Count) return DrawDamage.Whole;
        var area = default(Rect);
        var changed = false;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var a = ref items[i];
            ref readonly var b = ref previous.items[i];
            if (Same(a, b)) continue;
            if (IsClip(a.Kind) || IsClip(b.Kind)) return DrawDamage.Whole;
            var reach = a.Reach.Union(b.Reach);
            area = changed ? area.Union(reach) : reach;
            changed = true;
        }
        return changed ? DrawDamage.Within(area) : DrawDamage.None;
    }

    private static bool IsClip(DrawKind kind) => kind is DrawKind.PushClip or DrawKind.PopClip;

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Bounds == b.Bounds && a.Color == b.Color && a.Radius == b.Radius
        && a.Thickness == b.Thickness && ReferenceEquals(a.Sprite, b.Sprite) && a.Border == b.Border
        && a.FontSize == b.FontSize && a.Bold == b.Bold && a.TextSpan.SequenceEqual(b.TextSpan);

    public void CopyFrom(DrawList other)
    {
        if (items.Length < other.Count) items = new DrawCommand[other.items.Length];
        other.items.AsSpan(0, other.Count).CopyTo(items);
        Count = other.Count;
    }
}
