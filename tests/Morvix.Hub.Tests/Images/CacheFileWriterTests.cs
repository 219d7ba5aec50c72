/*
 * Checks on real files what the cache file writer leaves on disk, in which order its callbacks
 * arrive and how often the metadata is saved. A test hands in bytes with a callback per picture,
 * then steps the headless host until the results are back. The two delegates given to the writer
 * in the constructor record the commit and count the save. Disposal ends the host before the
 * folder is deleted.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Hub.Images;
using Morvix.Testing;

namespace Morvix.Hub.Tests.Images;

/// <summary>The cache file writer on real files, its worker handing back through the engine's main-thread queue.</summary>
[Collection(nameof(CacheFileWriterTests))]
public sealed class CacheFileWriterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-writer-").FullName;
    private readonly List<string> calls = [];
    private readonly CacheFileWriter writer;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so the count holds whichever thread runs the
    /// save; the calls list has no such guard and is filled only by the done and commit callbacks.
    /// </summary>
    private int saves;

    public CacheFileWriterTests()
    {
        writer = new CacheFileWriter(MainThreadQueue.For(host.Engine), host.Engine.LoggerFactory.CreateLogger("Images"),
            () => calls.Add("commit"),
            () => Interlocked.Increment(ref saves));
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string PathOf(int i) => Path.Combine(folder, "picture" + i);

    /// <summary>
    /// The cast keeps the low eight bits, and i shifts the whole pattern, so pictures differ in
    /// content: byte 40 of picture 1 is 40 * 7 + 1 = 281, stored as 25.
    /// </summary>
    private static byte[] Bytes(int i, int length = 3000) => Enumerable.Range(0, length).Select(b => (byte)(b * 7 + i)).ToArray();

    [Fact]
    public async Task Pictures_handed_in_during_one_frame_are_written_as_one_batch_with_one_metadata_save()
    {
        var stamps = new Dictionary<int, CacheFileStamp?>();
        for (var i = 0; i < 20; i++)
        {
            var n = i;
            writer.Write(PathOf(n), Bytes(n), stamp =>
            {
                stamps[n] = stamp;
                calls.Add("done");
            });
        }

        Assert.True(await host.RunUntilAsync(() => Volatile.Read(ref saves) == 1));
        // The extra frames give a second batch or save the chance to show up before the counts are
        // checked.
        host.StepFrames(3);

        Assert.Equal(1, writer.BatchesCommitted);
        Assert.Equal(1, Volatile.Read(ref saves));
        Assert.Equal([.. Enumerable.Repeat("done", 20), "commit"], calls);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(Bytes(i), File.ReadAllBytes(PathOf(i)));
            Assert.Equal(CacheFileStamp.Of(PathOf(i)), stamps[i]);
        }
        Assert.Empty(Directory.GetFiles(folder, "*.partial"));
    }

    [Fact]
    public async Task A_write_replaces_the_file_whole_and_one_that_fails_leaves_the_old_picture_intact()
    {
        // What a crash halfway through an earlier write leaves: the old picture and a cut partial file.
        File.WriteAllBytes(PathOf(1), Bytes(1, 100));
        File.WriteAllBytes(PathOf(1) + ".partial", Bytes(9, 50));
        File.WriteAllBytes(PathOf(2), Bytes(2, 100));
        // A directory standing where the partial file belongs makes the second write fail, while
        // the first only has a stale file to overwrite.
        Directory.CreateDirectory(PathOf(2) + ".partial");
        var results = new Dictionary<int, CacheFileStamp?>();

        writer.Write(PathOf(1), Bytes(1), s => results[1] = s);
        writer.Write(PathOf(2), Bytes(2), s => results[2] = s);
        Assert.True(await host.RunUntilAsync(() => results.Count == 2));

        Assert.Equal(Bytes(1), File.ReadAllBytes(PathOf(1)));
        Assert.False(File.Exists(PathOf(1) + ".partial"));
        Assert.NotNull(results[1]);
        Assert.Null(results[2]);
        Assert.Equal(Bytes(2, 100), File.ReadAllBytes(PathOf(2)));
        Assert.Contains(host.Logs.Messages(LogLevel.Warning), m => m.StartsWith("Image cache write failed: ", StringComparison.Ordinal));
    }
}
