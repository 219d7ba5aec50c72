using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Login;

// Guest sign-in: an account bound to this device, so the same device always signs in as the same guest.
public sealed partial class LoginSceneManager
{
    public const string GuestLoginPath = "api/ajax/guest-login";

    public void OnGuestLoginButtonClicked()
    {
        var ui = Game.uiManager;
        ui?.ShowGameLoading(true);
        var email = Host.Services.Get<IDeviceIdentifier>().DeviceId + BuildSettings.GuestEmailSuffix;
        StartTask(Game.SendApiRequest<RefreshTokenData>(
            new OrderedDictionary<string, object?> { ["email"] = email },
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

    private void OnGuestLoginFailed(string error)
    {
        Log.LogError("{Error}", error);
        var ui = Game.uiManager;
        ui?.ShowGameLoading(false);
        ui?.ShowToast(error);
    }
}
