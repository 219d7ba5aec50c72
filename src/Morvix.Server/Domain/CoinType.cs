namespace Morvix.Server.Domain;

/// <summary>The currencies of the protocol; written as their numbers.</summary>
public enum CoinType
{
    Token = 1,
    Coin = 2,
    Diamond = 3,
    Cash = 4,
}
