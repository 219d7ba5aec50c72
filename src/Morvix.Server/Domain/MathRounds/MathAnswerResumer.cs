using System.Collections.Concurrent;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Resumes the answers of a stored group, and so writes their responses, on a few threads of its
/// own that are woken all at once. The thread pool wakes its sleeping threads one after another,
/// each woken one waking the next, so after a commit of a whole wave of answers most responses
/// were written by one thread in turn.
/// </summary>
public sealed class MathAnswerResumer : IDisposable
{
    private readonly ConcurrentQueue<Action> waiting = new();
    private readonly SemaphoreSlim[] gates;
    private volatile bool stopped;

    public MathAnswerResumer() : this(Math.Clamp(Environment.ProcessorCount / 2, 1, 8))
    {
    }

    public MathAnswerResumer(int threads)
    {
        gates = [.. Enumerable.Range(0, threads).Select(_ => new SemaphoreSlim(0))];
        foreach (var gate in gates)
        {
            new Thread(() => Run(gate)) { IsBackground = true, Name = "Math answer resumer" }.Start();
        }
    }

    /// <summary>Runs each of <paramref name="resumes"/> once, on as many threads as there are resumes, up to all of them.</summary>
    public void Resume(IReadOnlyList<Action> resumes)
    {
        foreach (var resume in resumes)
        {
            waiting.Enqueue(resume);
        }
        foreach (var gate in gates.Take(resumes.Count))
        {
            gate.Release();
        }
    }

    private void Run(SemaphoreSlim gate)
    {
        while (true)
        {
            gate.Wait();
            if (stopped)
            {
                return;
            }
            while (waiting.TryDequeue(out var resume))
            {
                resume();
            }
        }
    }

    public void Dispose()
    {
        stopped = true;
        foreach (var gate in gates)
        {
            gate.Release();
        }
    }
}
