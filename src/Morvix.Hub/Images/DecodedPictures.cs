using Morvix.Engine.Rendering;

namespace Morvix.Hub.Images;

/// <summary>
/// Decoded pictures kept in memory by address, so a cached picture is read and decoded once per run.
/// Their pixels stay within a budget: the least recently asked for go first. An entry serves only the
/// file it was made from; once that file changes on disk it is read again.
/// </summary>
public sealed class DecodedPictures(long budgetBytes)
{
    private readonly Dictionary<string, LinkedListNode<Entry>> byAddress = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> byUse = new();

    private sealed record Entry(string Url, Sprite Sprite, CacheFileStamp File, long Bytes);

    public long BudgetBytes => budgetBytes;

    /// <summary>Bytes of pixels held now.</summary>
    public long BytesHeld { get; private set; }

    public int Count => byAddress.Count;

    /// <summary>The picture of <paramref name="url"/> made from the file with this stamp, or null.</summary>
    public Sprite? Find(string url, CacheFileStamp file)
    {
        if (!byAddress.TryGetValue(url, out var node)) return null;
        if (node.Value.File != file)
        {
            Remove(node);
            return null;
        }
        byUse.Remove(node);
        byUse.AddFirst(node);
        return node.Value.Sprite;
    }

    /// <summary>Keeps a picture unless it alone is bigger than the budget, making room by dropping the oldest.</summary>
    public void Keep(string url, Sprite sprite, CacheFileStamp file)
    {
        if (byAddress.TryGetValue(url, out var old)) Remove(old);
        var bytes = (long)sprite.Texture.Width * sprite.Texture.Height * 4;
        if (bytes > budgetBytes) return;
        while (BytesHeld + bytes > budgetBytes && byUse.Last is { } oldest) Remove(oldest);
        byAddress[url] = byUse.AddFirst(new Entry(url, sprite, file, bytes));
        BytesHeld += bytes;
    }

    private void Remove(LinkedListNode<Entry> node)
    {
        byUse.Remove(node);
        byAddress.Remove(node.Value.Url);
        BytesHeld -= node.Value.Bytes;
    }
}
