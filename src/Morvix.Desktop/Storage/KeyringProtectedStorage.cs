using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Identity.Client.Extensions.Msal;
using MsalStorage = Microsoft.Identity.Client.Extensions.Msal.Storage;

namespace Morvix.Desktop.Storage;

/// <summary>
/// Credentials in the operating system's store, through the cross-platform storage of
/// Microsoft.Identity.Client.Extensions.Msal: the Secret Service (libsecret) on Linux, the Keychain
/// on macOS, a DPAPI-encrypted file on Windows. All values travel as one JSON object in one secret.
/// </summary>
public sealed class KeyringProtectedStorage : WriteThroughStorage
{
    public const string SchemaName = "org.morvix.hub";
    public const string SecretLabel = "Morvix hub session";

    /// <summary>
    /// How long the store may take to open. A keyring that still has to be created or unlocked asks
    /// through a prompt, which on a machine without anyone at it never returns (see
    /// <see cref="CredentialStoreProbe"/> for how the prompt is closed when the hub gives up).
    /// </summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(3);

    private readonly MsalStorage storage;
    private readonly ILogger log;

    private KeyringProtectedStorage(MsalStorage storage, ILogger log, Dictionary<string, string> values) : base(values)
    {
        this.storage = storage;
        this.log = log;
    }

    /// <summary>
    /// Opens the credential store, or returns null with the reason when none can be reached.
    /// <paramref name="account"/> tells apart the secrets of separate installations (tests use their own);
    /// <paramref name="collection"/> is the Secret Service collection (alias or object path) on Linux.
    /// </summary>
    /// <param name="probeCommand">This program's command: the store is first tried in a child process of it.</param>
    public static KeyringProtectedStorage? TryOpen(string folder, ILogger log, out string? reason, string account = "default",
        string collection = MsalCacheHelper.LinuxKeyRingDefaultCollection, IReadOnlyList<string>? probeCommand = null)
    {
        if (probeCommand != null
            && (reason = CredentialStoreProbe.Run(probeCommand, folder, account, collection, CredentialStoreProbe.Timeout)) != null)
            return null;
        var opening = Task.Run(() => Open(folder, log, account, collection));
        if (!opening.Wait(OpenTimeout))
        {
            reason = $"the credential store did not answer within {OpenTimeout.TotalSeconds:0} seconds";
            return null;
        }
        (var storage, reason) = opening.Result;
        return storage;
    }

    private static (KeyringProtectedStorage?, string?) Open(string folder, ILogger log, string account, string collection)
    {
        try
        {
            PrivateFile.CreatePrivateFolder(folder);
            var properties = new StorageCreationPropertiesBuilder($"credentials-{account}.bin", folder)
                .WithLinuxKeyring(SchemaName, collection, SecretLabel,
                    new("application", "morvix"), new("account", account))
                .WithMacKeyChain("Morvix hub", account)
                .Build();
            var storage = MsalStorage.Create(properties);
            // A store that cannot keep anything may still read as empty: writing the secret back and
            // reading it again tells. (The library's own check shares one test secret between
            // processes, so two hubs starting at once could fail each other's.)
            var data = storage.ReadData();
            var probe = data.Length > 0 ? data : "{}"u8.ToArray();
            storage.WriteData(probe);
            if (!storage.ReadData().AsSpan().SequenceEqual(probe))
                return (null, "the credential store does not keep what is written to it");
            return (new KeyringProtectedStorage(storage, log, Parse(data, log)), null);
        }
        catch (Exception e)
        {
            // libsecret missing, no session bus, a locked keyring...: each means no store to use.
            return (null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    protected override void Write(IReadOnlyDictionary<string, string> values)
    {
        try
        {
            if (values.Count == 0) storage.Clear(ignoreExceptions: false);
            else storage.WriteData(Serialize(values));
        }
        catch (Exception e)
        {
            log.LogError("Writing to the credential store failed: {Error}", e.Message);
        }
    }

    private static Dictionary<string, string> Parse(byte[] data, ILogger log)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (data.Length == 0) return map;
        try
        {
            using var document = JsonDocument.Parse(data);
            foreach (var member in document.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) map[member.Name] = member.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            log.LogWarning("The stored credentials cannot be read; starting without them");
            map.Clear();
        }
        return map;
    }

    private static byte[] Serialize(IReadOnlyDictionary<string, string> map)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in map) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}
