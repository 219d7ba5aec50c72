using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Hub.Images;

/// <summary>
/// Writes downloaded pictures into the cache folder off the frame thread. The pictures handed in during
/// one frame go to a worker together at the start of the next (with any that piled up meanwhile). The
/// worker writes each file whole or not at all: beside its name, flushed to disk, then renamed over it.
/// Back on the main thread each picture hears how its write went, then <c>commitBatch</c> runs once for
/// the batch, and the worker then runs <c>saveMetadata</c> once for it.
/// </summary>
public sealed class CacheFileWriter(MainThreadQueue mainThread, ILogger log, Action commitBatch, Action saveMetadata)
{
    private sealed record PendingWrite(string Path, byte[] Bytes, Action<CacheFileStamp?> Done);

    private readonly object gate = new();
    private List<PendingWrite> collecting = [];
    private List<PendingWrite> waiting = [];
    private bool saveWanted;
    private bool working;

    /// <summary>Batches written and committed so far (main thread).</summary>
    public int BatchesCommitted { get; private set; }

    /// <summary>
    /// Queues <paramref name="bytes"/> for <paramref name="path"/>, from the main thread. <paramref name="done"/>
    /// runs on the main thread with the stamp of the written file, or null when it could not be written.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<CacheFileStamp?> done)
    {
        if (collecting.Count == 0) mainThread.Post(HandOver);
        collecting.Add(new PendingWrite(path, bytes, done));
    }

    private void HandOver()
    {
        var batch = collecting;
        collecting = [];
        lock (gate)
        {
            waiting.AddRange(batch);
            StartWorker();
        }
    }

    private void StartWorker()
    {
        if (working) return;
        working = true;
        _ = Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            List<PendingWrite> batch;
            bool save;
            lock (gate)
            {
                if (waiting.Count == 0 && !saveWanted)
                {
                    working = false;
                    return;
                }
                (batch, save) = (waiting, saveWanted);
                waiting = [];
                saveWanted = false;
            }
            if (save) SaveMetadata();
            if (batch.Count == 0) continue;
            var stamps = new CacheFileStamp?[batch.Count];
            for (var i = 0; i < batch.Count; i++) stamps[i] = WriteWhole(batch[i]);
            mainThread.Post(() => Committed(batch, stamps));
        }
    }

    private void Committed(List<PendingWrite> batch, CacheFileStamp?[] stamps)
    {
        for (var i = 0; i < batch.Count; i++) batch[i].Done(stamps[i]);
        commitBatch();
        BatchesCommitted++;
        lock (gate)
        {
            saveWanted = true;
            StartWorker();
        }
    }

    private void SaveMetadata()
    {
        try { saveMetadata(); }
        catch (Exception e) { log.LogError(e, "Saving the image cache metadata failed"); }
    }

    // A crash leaves at most a stray partial file, never a partial picture under the cached name.
    private CacheFileStamp? WriteWhole(PendingWrite write)
    {
        var partial = write.Path + ".partial";
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(write.Bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(partial, write.Path, overwrite: true);
            return CacheFileStamp.Of(write.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is still shown; without its file it is simply downloaded again next time.
            log.LogWarning("Image cache write failed: {Reason}", e.Message);
            TryDelete(partial);
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
