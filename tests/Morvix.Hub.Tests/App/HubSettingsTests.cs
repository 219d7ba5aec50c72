/*
 * Checks how HubSettings divides its keys between two stores: the two JWT tokens go to protected
 * storage, the others to the plain settings file. Constructing it moves over tokens still found in
 * the plain store, and afterwards the same get, set and delete calls serve both kinds. The tests
 * look behind it, at hub.Secrets and at the file on disk, to see where a value really is. The last
 * test covers what signing out removes and what it leaves.
 */
using Morvix.Desktop.Storage;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.App;

public sealed class HubSettingsTests
{
    [Fact]
    public void Tokens_left_in_the_plain_store_move_to_protected_storage_once()
    {
        using var hub = new TestHub(start: false);
        hub.Store.Set(StaticStrings.KEY_JWT_TOKEN, "old-access");
        hub.Store.Set(StaticStrings.KEY_JWT_REFRESH_TOKEN, "old-refresh");
        hub.Store.Set(StaticStrings.KEY_USER_ID, "u-1");
        hub.Store.Save();

        // The constructor does the move, so the old tokens must be in the plain store before this
        // line.
        var settings = new HubSettings(hub.Store, hub.Secrets);

        Assert.Equal("old-access", settings.GetString(StaticStrings.KEY_JWT_TOKEN));
        Assert.Equal("old-refresh", hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        // Reading the file instead of the store shows that the removal reached the disk, though
        // the test calls no Save after the move.
        Assert.Equal(["USER_ID"], StringMapFile.Read(hub.Store.FilePath).Keys);

        // A newer value in protected storage wins over a stale plain one.
        hub.Store.Set(StaticStrings.KEY_JWT_TOKEN, "stale");
        // Constructed only for its effect: the second move drops the stale plain token without
        // copying it.
        _ = new HubSettings(hub.Store, hub.Secrets);
        Assert.Equal("old-access", hub.Secrets.Get(StaticStrings.KEY_JWT_TOKEN));
        Assert.False(hub.Store.HasKey(StaticStrings.KEY_JWT_TOKEN));
    }

    [Fact]
    public void Token_keys_live_only_in_protected_storage()
    {
        using var hub = new TestHub();
        var settings = hub.GameManager.Settings;
        settings.SetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, "r");
        settings.SetString(StaticStrings.KEY_USER_ID, "u");
        settings.Save();

        Assert.Equal("r", hub.Secrets.Get(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        Assert.Equal(["USER_ID"], StringMapFile.Read(hub.Store.FilePath).Keys);
        Assert.True(settings.HasKey(StaticStrings.KEY_JWT_REFRESH_TOKEN));
        settings.DeleteKey(StaticStrings.KEY_JWT_REFRESH_TOKEN);
        // After the delete the caller's default comes back, so neither store still holds the
        // token.
        Assert.Equal("none", settings.GetString(StaticStrings.KEY_JWT_REFRESH_TOKEN, "none"));
    }

    [Fact]
    public void LogOut_clears_every_key_and_loads_the_login_scene_but_keeps_the_session_in_memory()
    {
        using var hub = new TestHub();
        hub.SignIn("access", "refresh", "u-1");
        var settings = hub.GameManager.Settings;
        // These keys are not part of signing in, so they are filled by hand; otherwise their
        // absence after LogOut would prove nothing.
        foreach (var key in new[] { StaticStrings.LAST_NOTE_TIME_KEY, StaticStrings.KEY_CACHE_LAST_FOLDER_MATH, GameManager.CacheMetaKey })
            settings.SetString(key, "x");
        hub.GameManager.userDetails = new GetUserDetailsData { Name = "Rafi" };

        hub.GameManager.LogOut();

        Assert.Equal(GameManager.LoginSceneName, hub.SceneName);
        foreach (var key in new[] { StaticStrings.KEY_JWT_TOKEN, StaticStrings.KEY_JWT_REFRESH_TOKEN, StaticStrings.KEY_USER_ID,
                     StaticStrings.LAST_NOTE_TIME_KEY, StaticStrings.KEY_CACHE_LAST_FOLDER_MATH, GameManager.CacheMetaKey })
            Assert.False(settings.HasKey(key), key);
        // Only the stored keys are cleared. Code that runs after LogOut still sees the old token,
        // user id and details in these fields, so they cannot tell whether someone is signed in.
        Assert.Equal(("access", "u-1", "Rafi"), (hub.GameManager.JWT_TOKEN, hub.GameManager.USER_ID, hub.GameManager.userDetails.Name));
    }
}
