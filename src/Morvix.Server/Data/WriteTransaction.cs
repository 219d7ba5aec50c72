using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;

namespace Morvix.Server.Data;

/// <summary>A database transaction that may hold its database's write gate until it ends; it closes its connection at the end.</summary>
public sealed class WriteTransaction(IDbContextTransaction transaction, SemaphoreSlim? gate, DatabaseFacade database) : IAsyncDisposable
{
    private int released;

    public Task CommitAsync(CancellationToken cancellationToken = default) => transaction.CommitAsync(cancellationToken);

    public Task RollbackAsync(CancellationToken cancellationToken = default) => transaction.RollbackAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await transaction.DisposeAsync();
        }
        finally
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                gate?.Release();
                await database.CloseConnectionAsync();
            }
        }
    }
}
