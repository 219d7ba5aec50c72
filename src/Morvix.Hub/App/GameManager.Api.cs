using Morvix.Engine.Tasks;
using Morvix.Hub.Api;

namespace Morvix.Hub.App;

// The server client (Api/ApiClient.cs does the work) on the application object's session.
public sealed partial class GameManager
{
    public const string RefreshTokenPath = ApiClient.RefreshTokenPath;

    private readonly ApiSession session = new();
    private ApiClient? apiClient;

    /// <summary>The access token in memory, sent as the bearer token.</summary>
    public string JWT_TOKEN
    {
        get => session.JWT_TOKEN;
        set => session.JWT_TOKEN = value;
    }

    /// <summary>The player's user id in memory, added to every request body.</summary>
    public string USER_ID
    {
        get => session.USER_ID;
        set => session.USER_ID = value;
    }

    /// <summary>The server client of this application object.</summary>
    public ApiClient Api => apiClient ??= new ApiClient(new ApiClientContext
    {
        Http = Http,
        Settings = Settings,
        Log = Log,
        Session = session,
        BaseUrl = () => StaticStrings.BASE_URL,
        Debug = () => StaticStrings.DEBUG,
        LogOut = LogOut,
        StartTask = routine => StartTask(routine),
    });

    /// <inheritdoc cref="ApiClient.SendApiRequest{T}"/>
    public IEnumerator<Wait> SendApiRequest<T>(IDictionary<string, object?>? requestData, string url,
        Action<T?>? onSuccess, Action<string>? onFailure = null, int retryCount = 0) =>
        Api.SendApiRequest(requestData, url, onSuccess, onFailure, retryCount);

    /// <inheritdoc cref="ApiClient.RefreshToken"/>
    public IEnumerator<Wait> RefreshToken(Action<bool>? onComplete) => Api.RefreshToken(onComplete);

    /// <inheritdoc cref="ApiClient.HasInternetAccess"/>
    public IEnumerator<Wait> HasInternetAccess(Action<bool> callback) => Api.HasInternetAccess(callback);

    internal IEnumerator<Wait> Renew(Action<RenewalOutcome> done) => Api.Renew(done);
}
