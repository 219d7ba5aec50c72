namespace Morvix.Hub.Api.Records;

/// <summary>A reward of <see cref="CoinAmount"/> units of <see cref="CoinType"/>.</summary>
public sealed class Prizes
{
    public CoinType CoinType { get; set; }
    public int CoinAmount { get; set; }
}
