/*
 * Checks where the tokens end up: in the system's credential store through
 * KeyringProtectedStorage, or in a private file through FileProtectedStorage, with
 * ProtectedStorageSelector choosing between them. The keyring tests are marked SecretServiceFact,
 * while the fallback test forces its case by naming a collection that does not exist. Entries in
 * the credential store outlive the temporary folder, so the keyring tests delete their own.
 */
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Storage;
using Morvix.Engine.Logging;

namespace Morvix.Desktop.Tests.Storage;

public sealed class ProtectedStorageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvix-secrets-").FullName;
    private readonly MemoryLoggerProvider logs = new();
    private readonly ILogger log;
    /// <summary>
    /// A random account name per test keeps its entries apart from those of other tests and of the
    /// real user in the shared credential store.
    /// </summary>
    private readonly string account = "test-" + Guid.NewGuid().ToString("N");

    public ProtectedStorageTests() => log = new LoggerFactory([logs]).CreateLogger("Storage");

    [SecretServiceFact]
    public void The_secret_service_keeps_the_tokens_across_openings_and_nothing_lands_in_a_file()
    {
        // On failure the result is null and the reason is set, which the assertion below then
        // shows as its message.
        var first = KeyringProtectedStorage.TryOpen(folder, log, out var reason, account);
        Assert.True(first != null, reason);
        first.Set("JWT_TOKEN", "access-SECRET");
        first.Set("JWT_REFRESH_TOKEN", "refresh-SECRET");

        var second = KeyringProtectedStorage.TryOpen(folder, log, out reason, account)!;
        Assert.Equal("access-SECRET", second.Get("JWT_TOKEN"));
        Assert.Equal("refresh-SECRET", second.Get("JWT_REFRESH_TOKEN"));
        // Both stored values contain "SECRET", so one search through the files of the folder finds
        // either of them.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("SECRET", File.ReadAllText(file));

        second.Delete("JWT_TOKEN");
        // Opened anew, so the check reads the store itself and not something the second instance
        // may hold in memory.
        Assert.Null(KeyringProtectedStorage.TryOpen(folder, log, out _, account)!.Get("JWT_TOKEN"));
        // Tests the call and also cleans up, as deleting the temporary folder does not touch the
        // credential store.
        second.DeleteAll();
        Assert.Null(KeyringProtectedStorage.TryOpen(folder, log, out _, account)!.Get("JWT_REFRESH_TOKEN"));
    }

    [SecretServiceFact]
    public void With_a_credential_store_the_selector_says_nothing_about_a_fallback()
    {
        var storage = ProtectedStorageSelector.Open(folder, log, account);
        Assert.IsType<KeyringProtectedStorage>(storage);
        Assert.Empty(logs.Messages(LogLevel.Warning));
        // Leaves nothing behind under this test's account.
        storage.DeleteAll();
    }

    [Fact]
    public void Where_no_credential_store_takes_the_secret_the_tokens_go_to_a_private_file_and_the_log_says_so_once()
    {
        // A collection that does not exist: the store cannot be used, whether or not a session bus runs.
        var storage = ProtectedStorageSelector.Open(folder, log, account, collection: "/org/freedesktop/secrets/collection/morvix_none");
        storage.Set("JWT_TOKEN", "access-SECRET");
        storage.Set("JWT_REFRESH_TOKEN", "refresh-SECRET");
        // There is no save call in this storage, so the reopened file below must show both the
        // kept token and this deletion.
        storage.Delete("JWT_REFRESH_TOKEN");

        Assert.IsType<FileProtectedStorage>(storage);
        // Exactly one warning is expected, although three operations have used the fallback by
        // now.
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("No credential store can be reached"));
        var path = Path.Combine(folder, ProtectedStorageSelector.FallbackFileName);
        // Opened directly on the file, without the selector, to show that the tokens really are
        // stored there.
        var reopened = new FileProtectedStorage(path, log);
        Assert.Equal(("access-SECRET", null), (reopened.Get("JWT_TOKEN"), reopened.Get("JWT_REFRESH_TOKEN")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.DoesNotContain(logs.Lines, l => l.Message.Contains("SECRET"));
    }

    public void Dispose()
    {
        logs.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
