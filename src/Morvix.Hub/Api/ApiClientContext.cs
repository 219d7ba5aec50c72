using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Tasks;
using Morvix.Hub.App;

namespace Morvix.Hub.Api;

/// <summary>What the server client works with; the application object supplies its own.</summary>
public sealed class ApiClientContext
{
    public required IHttpTransport Http { get; init; }
    public required HubSettings Settings { get; init; }
    public required ILogger Log { get; init; }
    public required ApiSession Session { get; init; }

    /// <summary>The server root, ending in "/".</summary>
    public required Func<string> BaseUrl { get; init; }

    /// <summary>Whether the diagnostic lines are logged.</summary>
    public required Func<bool> Debug { get; init; }

    /// <summary>Signs the player out when the token pair cannot be renewed.</summary>
    public required Action LogOut { get; init; }

    /// <summary>Starts a repeated request on the object that owns the client.</summary>
    public required Action<IEnumerator<Wait>> StartTask { get; init; }
}
