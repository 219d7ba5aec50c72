using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace Morvix.Server.Tests;

public sealed class OperationsTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Health_endpoints_answer_and_the_OpenAPI_document_lists_the_api(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);

        Assert.Equal("Healthy", await host.Client.GetStringAsync("health/live"));
        Assert.Equal("Healthy", await host.Client.GetStringAsync("health/ready"));
        using var document = JsonDocument.Parse(await host.Client.GetStringAsync("openapi/v1.json"));
        var paths = document.RootElement.GetProperty("paths").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("/api/ajax/guest-login", paths);
        Assert.Contains("/api/ajax/get-user-balance", paths);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task No_log_line_carries_a_token_or_a_sign_in_link(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?> { ["Auth:DevelopmentSignIn"] = "true" });
        var guest = await host.SignInGuestAsync();
        var renewed = SignedInPlayer.From(await host.RenewAsync(guest));
        await host.CallAsync("get-user-details", renewed);
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        await host.RenewAsync(guest);
        var link = QueryHelpers.ParseQuery((await DevelopmentSignInForm.SignInAsync(host, "Ada", "ada@example.com", "s7")).Query);
        await host.Client.GetAsync("refer-a-friend?refer_code=SECRETQUERY");

        string[] secrets = [guest.AccessToken, guest.RefreshToken, renewed.AccessToken, renewed.RefreshToken,
            link["access_token"]!, link["refresh_token"]!, "SECRETQUERY", "Bearer", "device-1" + ServerHost.GuestSuffix];
        Assert.Contains(host.Logs.Lines, l => l.Contains("/api/ajax/refresh-token"));
        Assert.All(host.Logs.Lines, line => Assert.DoesNotContain(secrets, line.Contains));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_generated_signing_key_is_private_to_its_owner_and_survives_a_restart(DatabaseKind kind)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("morvix-server-key.").FullName;
        try
        {
            SignedInPlayer player;
            await using (var first = await ServerHost.StartAsync(kind, dataDirectory: dataDirectory))
            {
                player = await first.SignInGuestAsync();
            }
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDirectory, "signing-key")));
            }

            await using var second = await ServerHost.StartAsync(kind, dataDirectory: dataDirectory);

            Assert.NotNull(await second.Services.GetRequiredService<Morvix.Server.Auth.AccessTokenService>()
                .VerifyAsync(player.AccessToken, allowExpired: false));
        }
        finally
        {
            ServerHost.ClearSqlitePool(dataDirectory);
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
