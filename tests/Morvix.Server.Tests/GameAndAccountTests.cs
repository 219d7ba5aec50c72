namespace Morvix.Server.Tests;

public sealed class GameAndAccountTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Game_settings_come_from_configuration_with_absolute_download_bases_ending_in_a_slash(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind, new Dictionary<string, string?>
        {
            ["Game:Version"] = "2.4.1",
            ["Game:DollarSaleRate"] = "121",
            ["Game:LudoGameURL"] = "files/ludo",
            ["Game:MathGameURl"] = "https://cdn.example.test/math/v7",
            ["Game:UpdateURL"] = "download",
            ["Game:LudoFileNames"] = "index.html,Build/game.js",
            ["Game:LudoTokenSubsID"] = "sub-token",
            ["Game:MinimumLudoGameTokenCost"] = "25",
        });
        var player = await host.SignInGuestAsync();

        var game = await host.CallAsync("get-game-details", player);

        Assert.Equal(200, game.StatusCode);
        Assert.Equal("2.4.1", game.Text("Version"));
        Assert.Equal(121, game.Data.GetProperty("DollarSaleRate").GetInt32());
        Assert.Equal("http://127.0.0.1:5080/files/ludo/", game.Text("LudoGameURL"));
        Assert.Equal("https://cdn.example.test/math/v7/", game.Text("MathGameURl"));
        Assert.Equal("http://127.0.0.1:5080/download", game.Text("UpdateURL"));
        Assert.Equal("index.html,Build/game.js", game.Text("LudoFileNames"));
        Assert.Equal("sub-token", game.Text("LudoTokenSubsID"));
        Assert.Equal(25, game.Data.GetProperty("MinimumLudoGameTokenCost").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Records_carry_every_field_with_its_declared_key(DatabaseKind kind)
    {
        await using var host = await ServerHost.StartAsync(kind);
        var player = await host.SignInGuestAsync();

        string[] Keys(Envelope e) => e.Data.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(["RefreshToken", "JWT_Token", "UserID"], Keys(await host.RenewAsync(player)));
        Assert.Equal(["Name", "Email", "Referrer", "ReferCode", "TokenBalance", "CoinBalance", "AvatarURL", "IsActive"],
            Keys(await host.CallAsync("get-user-details", player)));
        Assert.Equal(["TokenBalance", "CoinBalance"], Keys(await host.CallAsync("get-user-balance", player)));
        Assert.Equal(["DollarSaleRate", "DollarBuyRate", "DebugMode", "Version", "UpdateURL", "MathFolderName", "MathFileNames",
                "MathGameURl", "LudoFolderName", "LudoFileNames", "LudoGameURL", "LudoTokenSubsID", "LudoCoinSubsID",
                "MinimumLudoGameCoinCost", "MinimumLudoGameTokenCost"],
            Keys(await host.CallAsync("get-game-details", player)));
    }
}
