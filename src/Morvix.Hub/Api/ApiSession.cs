namespace Morvix.Hub.Api;

/// <summary>The signed-in session held in memory: the bearer token and the player's id.</summary>
public sealed class ApiSession
{
    public string JWT_TOKEN = "";

    public string USER_ID = "";
}
