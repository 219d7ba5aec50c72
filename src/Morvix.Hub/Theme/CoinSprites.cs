using Morvix.Engine.Rendering;

namespace Morvix.Hub.Theme;

/// <summary>One icon per currency; the Coin currency is drawn with <see cref="Gold"/>.</summary>
public sealed class CoinSprites
{
    public required Sprite Token { get; init; }
    public required Sprite Gold { get; init; }
    public required Sprite Diamond { get; init; }
    public required Sprite Cash { get; init; }
}
