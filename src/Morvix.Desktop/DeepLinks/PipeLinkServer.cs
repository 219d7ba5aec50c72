/*
 * Takes deep-link connections on a Windows named pipe, one after another: Start runs Loop in the
 * background, Loop hands each connected pipe to the receive callback, and Dispose cancels the
 * token that both of its waits are given.
 */
using System.IO.Pipes;
using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.DeepLinks;

/// <summary>Listens on a named pipe that only the current user can open (Windows).</summary>
internal sealed class PipeLinkServer(string name, Func<Stream, CancellationToken, Task> receive, ILogger log) : IDisposable
{
    private readonly CancellationTokenSource stop = new();

    /// <summary>
    /// Returns before the pipe exists, so a failure to open it is logged by Loop and not thrown to
    /// the caller.
    /// </summary>
    public void Start() => _ = Task.Run(Loop);

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var pipe = new NamedPipeServerStream(name, PipeDirection.InOut, 1, PipeTransmissionMode.Byte,
                    PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
                await pipe.WaitForConnectionAsync(stop.Token);
                await receive(pipe, stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (UnauthorizedAccessException e)
            {
                log.LogWarning("The deep-link channel is held by someone else: {Reason}", e.Message);
                return;
            }
            catch (IOException e) { log.LogWarning("A deep-link connection failed: {Reason}", e.Message); }
        }
    }

    /// <summary>
    /// Loop disposes its own pipe as the cancelled wait unwinds.
    /// </summary>
    public void Dispose() => stop.Cancel();
}
