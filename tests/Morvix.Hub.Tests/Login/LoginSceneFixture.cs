using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

/// <summary>A scripted server and a login hub pointed at it, past the splash; per test.</summary>
public abstract class LoginSceneFixture : IAsyncLifetime
{
    protected const string RefreshPath = GameManager.RefreshTokenPath;
    protected const string NewPair = """{"JWT_Token":"access-2","RefreshToken":"refresh-2","UserID":"42"}""";

    protected ScriptedServer Server { get; private set; } = null!;
    protected LoginHub Login { get; private set; } = null!;

    protected LoginSceneManager Manager =>
        Login.Hub.Host.Engine.Find(LoginScene.ManagerName)?.GetBehaviour<LoginSceneManager>()
        ?? throw new InvalidOperationException("No login scene.");

    protected virtual (string, string, string)? Stored => null;

    /// <summary>The identifier an earlier hub derived, for a first start after an update.</summary>
    protected virtual string? EarlierDeviceId => null;

    /// <summary>Scripts the server before the hub starts.</summary>
    protected virtual void BeforeStart() { }

    public async Task InitializeAsync()
    {
        Server = await ScriptedServer.StartAsync();
        BeforeStart();
        Login = new LoginHub(Server.BaseUrl, Stored, EarlierDeviceId);
        Login.GoToLogin();
    }

    public async Task DisposeAsync()
    {
        Login.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>The user id a request carried in its body.</summary>
    protected static string BodyUserId(RecordedRequest request) =>
        System.Text.Json.JsonDocument.Parse(request.Body).RootElement.GetProperty("user_id").ToString();
}
