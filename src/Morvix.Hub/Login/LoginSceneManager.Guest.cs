using System.Text.Json;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Tasks;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Login;

// Guest sign-in: an account bound to this device's secret identifier, so the same user on the same
// device always signs in as the same guest. A guest of the identifier that earlier hubs derived from
// the machine id is moved to the secret one first; neither identifier is ever logged or shown.
public sealed partial class LoginSceneManager
{
    public const string GuestLoginPath = "api/ajax/guest-login";
    public const string GuestMovePath = "api/ajax/guest-move";

    private static string GuestEmail(string deviceId) => deviceId + BuildSettings.GuestEmailSuffix;

    private IDeviceIdentifier Device => Host.Services.Get<IDeviceIdentifier>();

    public void OnGuestLoginButtonClicked()
    {
        Game.uiManager?.ShowGameLoading(true);
        StartTask(SignInGuest());
    }

    private IEnumerator<Wait> SignInGuest()
    {
        string? moveError = null;
        yield return Wait.For(MoveGuest(error => moveError = error));
        // A guest signed in before its earlier account has moved would keep the new identifier from taking it.
        if (moveError != null)
        {
            OnGuestLoginFailed(moveError);
            yield break;
        }
        yield return Wait.For(Game.SendApiRequest<RefreshTokenData>(
            new OrderedDictionary<string, object?> { ["email"] = GuestEmail(Device.DeviceId) },
            StaticStrings.BASE_URL + GuestLoginPath,
            pair =>
            {
                if (pair == null)
                {
                    OnGuestLoginFailed("Invalid data");
                    return;
                }
                StorePair(pair.JWT_Token ?? "", pair.RefreshToken ?? "", pair.UserID ?? "");
                VerifyNewPair();
            },
            OnGuestLoginFailed));
    }

    // At the first start after an update, on the application object, so that a stored sign-in that
    // resumes at once does not cut it off. A failure leaves it for the guest button or the next start.
    private void MoveEarlierGuest()
    {
        if (Host.Services.TryGet<IDeviceIdentifier>()?.EarlierDeviceId != null) Game.StartTask(MoveGuest(_ => { }));
    }

    /// <summary>Moves the earlier identifier's guest, if one is pending; <paramref name="done"/> gets null, or the error when the request failed.</summary>
    private IEnumerator<Wait> MoveGuest(Action<string?> done)
    {
        var device = Device;
        if (device.EarlierDeviceId is not { } earlier)
        {
            done(null);
            yield break;
        }
        string? error = null;
        yield return Wait.For(Game.SendApiRequest<JsonElement>(
            new OrderedDictionary<string, object?> { ["earlier_email"] = GuestEmail(earlier), ["email"] = GuestEmail(device.DeviceId) },
            StaticStrings.BASE_URL + GuestMovePath,
            moved =>
            {
                if (moved.ValueKind == JsonValueKind.True) Log.LogInformation("The guest of this device moved to its new secret identifier");
                else Log.LogInformation("No guest of this device was moved to its new identifier (none, or another user of this machine moved it)");
                device.EarlierDeviceIdMoved();
            },
            failure => error = failure));
        if (error != null) Log.LogWarning("The guest of this device could not be moved yet: {Error}", error);
        done(error);
    }

    private void OnGuestLoginFailed(string error)
    {
        Log.LogError("{Error}", error);
        var ui = Game.uiManager;
        ui?.ShowGameLoading(false);
        ui?.ShowToast(error);
    }
}
