using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api.Json;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Api;

/// <summary>The server client: every call posts JSON with the bearer token and judges the envelope.</summary>
public sealed class ApiClient(ApiClientContext context)
{
    public const string RefreshTokenPath = "api/ajax/refresh-token";
    private const int MaxRenewals = 2;

    /// <summary>What a caller hears when the renewal got an answer that was not the server's.</summary>
    public const string UnreadableAnswer = "The server is not reachable right now.";

    private ILogger Log => context.Log;
    private HubSettings Settings => context.Settings;
    private ApiSession Session => context.Session;
    private bool Debug => context.Debug();

    /// <summary>
    /// A server call, as a task for the caller to start on its own object:
    /// <c>StartTask(GameManager.Instance.SendApiRequest&lt;Prizes&gt;(body, StaticStrings.BASE_URL + path, onSuccess, onFailure))</c>.
    /// "user_id" is added to <paramref name="requestData"/> unless present. On status 200
    /// <paramref name="onSuccess"/> gets "Data" as <typeparamref name="T"/>; on an error
    /// <paramref name="onFailure"/> gets a text. A rejected token is renewed and the call repeated by
    /// the application object (at most twice); a renewal the server refuses signs the player out.
    /// </summary>
    /// <param name="requestData">The body, written in the map's order; null sends only "user_id".</param>
    /// <param name="retryCount">Renewals that already preceded this attempt; callers pass 0.</param>
    public IEnumerator<Wait> SendApiRequest<T>(IDictionary<string, object?>? requestData, string url,
        Action<T?>? onSuccess, Action<string>? onFailure = null, int retryCount = 0)
    {
        if (Debug) Log.LogInformation("RequestingAT: {Url}", url);
        var map = requestData switch
        {
            null => new OrderedDictionary<string, object?>(),
            { IsReadOnly: true } => new OrderedDictionary<string, object?>(requestData),
            _ => requestData,
        };
        if (!map.ContainsKey("user_id")) map["user_id"] = Session.USER_ID;

        var request = new HttpTransportRequest("POST", url) { Body = HubJson.WriteBody(map) }
            .WithHeader("Content-Type", "application/json")
            .WithHeader("Authorization", "Bearer " + Session.JWT_TOKEN);
        HttpTransportResponse? response = null;
        yield return Wait.For(Send(request, r => response = r));

        if (!response!.IsSuccess)
        {
            if (Debug) Log.LogError("Request Failed: {Error}", response.Error);
            onFailure?.Invoke(response.Error ?? "");
            yield break;
        }
        if (response.Body.Length == 0)
        {
            if (Debug) Log.LogWarning("No response from API");
            onFailure?.Invoke("Empty response");
            yield break;
        }
        if (!TryReadAnswer<T>(response.Body, out var answer))
        {
            onFailure?.Invoke("Invalid JSON");
            yield break;
        }

        if (answer is not { } envelope || envelope.StatusCode == 401)
        {
            if (retryCount >= MaxRenewals)
            {
                Log.LogWarning("Max token refresh attempts reached. Logging out.");
                context.LogOut();
                yield break;
            }
            if (Debug) Log.LogWarning("API returned 401, refreshing token...");
            yield return Wait.For(Renew(outcome =>
            {
                if (outcome.Renewed) context.StartTask(SendApiRequest(map, url, onSuccess, onFailure, retryCount + 1));
                else if (outcome.ServerUnreachable) onFailure?.Invoke(outcome.UnreachableError!);
                else context.LogOut();
            }));
            yield break;
        }

        if (envelope.StatusCode == 200)
        {
            if (Converted(envelope)) onSuccess?.Invoke(envelope.Data);
            else onFailure?.Invoke("Invalid data");
            yield break;
        }

        Log.LogWarning("API returned error: {StatusCode}", envelope.StatusCode);
        onFailure?.Invoke(envelope.StatusMessage ?? "");
    }

    /// <summary>
    /// Trades the stored refresh token for a new token pair, read from and written to the settings
    /// store. <paramref name="onComplete"/> is called once: true when the new pair is stored.
    /// </summary>
    public IEnumerator<Wait> RefreshToken(Action<bool>? onComplete) =>
        Renew(outcome => onComplete?.Invoke(outcome.Renewed));

    /// <summary>Probes the server root with a HEAD request (5 seconds at most).</summary>
    public IEnumerator<Wait> HasInternetAccess(Action<bool> callback)
    {
        HttpTransportResponse? response = null;
        yield return Wait.For(Send(new HttpTransportRequest("HEAD", context.BaseUrl()) { Timeout = TimeSpan.FromSeconds(5) },
            r => response = r));
        callback(response!.IsSuccess);
    }

    /// <summary>A renewal that tells a refusal from a server that could not be reached.</summary>
    internal IEnumerator<Wait> Renew(Action<RenewalOutcome> done)
    {
        var refreshToken = Settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN);
        if (refreshToken.Length == 0)
        {
            Log.LogInformation("Refresh Token is Empty");
            done(RenewalOutcome.Refused);
            yield break;
        }
        var accessToken = Settings.GetString(StaticStrings.KEY_JWT_TOKEN);
        var userId = Settings.GetString(StaticStrings.KEY_USER_ID);
        if (accessToken.Length == 0 || userId.Length == 0)
        {
            Log.LogInformation("JWT Token or User ID is Empty");
            done(RenewalOutcome.Refused);
            yield break;
        }
        Log.LogInformation("UserID: {UserId}", userId);

        var request = new HttpTransportRequest("POST", context.BaseUrl() + RefreshTokenPath)
        {
            Body = HubJson.WriteBody([new("user_id", userId)]),
        }
            .WithHeader("Authorization", "Bearer " + accessToken)
            .WithHeader("Content-Type", "application/json")
            .WithHeader("X-Refresh-Token", refreshToken);
        HttpTransportResponse? response = null;
        yield return Wait.For(Send(request, r => response = r));
        done(Judge(response!, accessToken, refreshToken));
    }

    /// <summary>
    /// Only the server refusing the pair signs the player out: an envelope with status 400, 401 or 403,
    /// or a 200 envelope without a full pair. Anything else (no answer, an HTTP status other than 200,
    /// a body that is not the envelope, the server's "try again" statuses) was not a judgement of the
    /// pair, so it is kept and the server counts as not reachable right now.
    /// </summary>
    private RenewalOutcome Judge(HttpTransportResponse response, string accessToken, string refreshToken)
    {
        if (response.StatusCode != 200)
        {
            var error = response.Error ?? $"HTTP status {response.StatusCode}";
            Log.LogError("{Error}", error);
            // The answer may echo the tokens; it reaches the log only without them.
            if (response.Body.Length > 0)
                Log.LogError("{Response}", TokenRedactor.Redact(response.Text, accessToken, refreshToken));
            return RenewalOutcome.Unreachable(error);
        }
        if (response.Body.Length == 0)
        {
            Log.LogInformation("No response found From the Refresh API");
            return RenewalOutcome.Unreachable(UnreadableAnswer);
        }
        if (!TryReadAnswer<RefreshTokenData>(response.Body, out var answer)) return RenewalOutcome.Unreachable(UnreadableAnswer);
        if (answer is not { } envelope)
        {
            if (Debug) Log.LogError("Failed to deserialize API response: {Error}", "the answer is null");
            return RenewalOutcome.Unreachable(UnreadableAnswer);
        }
        if (envelope.StatusCode != 200)
        {
            Log.LogInformation("Refresh Status Code: {StatusCode}", envelope.StatusCode);
            return envelope.StatusCode is 400 or 401 or 403
                ? RenewalOutcome.Refused
                : RenewalOutcome.Unreachable(envelope.StatusMessage is { Length: > 0 } message ? message : UnreadableAnswer);
        }
        if (!envelope.Converted || envelope.Data is not { } pair
            || string.IsNullOrEmpty(pair.JWT_Token) || string.IsNullOrEmpty(pair.RefreshToken) || string.IsNullOrEmpty(pair.UserID))
        {
            Log.LogInformation("Syntax or Invalid Data on Refresh Token");
            return RenewalOutcome.Refused;
        }

        Session.JWT_TOKEN = pair.JWT_Token;
        Session.USER_ID = pair.UserID;
        Settings.SetString(StaticStrings.KEY_JWT_TOKEN, pair.JWT_Token);
        Settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, pair.RefreshToken);
        Settings.SetString(StaticStrings.KEY_USER_ID, pair.UserID);
        Settings.Save();
        return RenewalOutcome.Success;
    }

    /// <summary>Sends on the platform client and waits; ending the task early cancels the transfer.</summary>
    internal IEnumerator<Wait> Send(HttpTransportRequest request, Action<HttpTransportResponse> received)
    {
        var cancel = new CancellationTokenSource();
        try
        {
            var sending = context.Http.SendAsync(request, cancel.Token);
            yield return Wait.For(sending);
            received(sending.IsCompletedSuccessfully
                ? sending.GetAwaiter().GetResult()
                : HttpTransportResponse.Failed(sending.Exception?.InnerException?.Message ?? "Request cancelled"));
        }
        finally
        {
            cancel.Cancel();
            cancel.Dispose();
        }
    }

    private bool TryReadAnswer<T>(byte[] body, out ApiAnswer<T>? answer)
    {
        try
        {
            answer = ApiAnswerReader.Read<T>(body);
            return true;
        }
        catch (JsonException e)
        {
            if (Debug) Log.LogError("Failed to deserialize API response: {Error}", e.Message);
            answer = null;
            return false;
        }
    }

    private bool Converted<T>(ApiAnswer<T> answer)
    {
        if (answer.Converted) return true;
        if (Debug) Log.LogError("Failed to parse API data: {Error}", answer.DataError);
        return false;
    }
}
