using Morvix.Server.Data.Entities;

namespace Morvix.Server.Ludo;

/// <summary>A key waiting on this instance for its quick match seat; whoever seats it sets the match id (null: the store kept refusing).</summary>
public sealed record QuickMatchRequest(GameKey Key, string Name, string ConnectionId)
{
    public TaskCompletionSource<string?> Seated { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
