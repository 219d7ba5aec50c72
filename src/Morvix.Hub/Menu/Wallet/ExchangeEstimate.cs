namespace Morvix.Hub.Menu.Wallet;

/// <summary>
/// What an exchange is expected to give: 100 Gold per Gem, less 2 %. The 2 % is taken in double precision,
/// the rest in 32-bit float, as the server's figures are shown to the player.
/// </summary>
public static class ExchangeEstimate
{
    public static float GemsForGold(int gold) => MathF.Floor((float)(gold * 0.98) / 100f);

    public static float GoldForGems(int gems) => MathF.Floor((float)(gems * 0.98) * 100f);
}
