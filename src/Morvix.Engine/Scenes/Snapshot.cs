using System.Buffers;

namespace Morvix.Engine.Scenes;

/// <summary>
/// A copy of a list in a rented array, for calls that may change the list while it is walked; showing and
/// hiding pooled objects then allocates nothing. Dispose it to give the array back.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] array;
    private readonly int count;

    private Snapshot(T[] array, int count)
    {
        this.array = array;
        this.count = count;
    }

    public ReadOnlySpan<T> Items => array.AsSpan(0, count);

    public static Snapshot<T> Of(List<T> list)
    {
        var array = list.Count == 0 ? [] : ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(array);
        return new Snapshot<T>(array, list.Count);
    }

    public void Dispose()
    {
        if (array.Length > 0) ArrayPool<T>.Shared.Return(array, clearArray: true);
    }
}
