namespace Morvix.Server.Domain.GameKeys;

/// <summary>Section "GameKeys": key lifetimes and the Ludo prizes.</summary>
public sealed class GameKeyOptions
{
    public const string Section = "GameKeys";

    public TimeSpan MathKeyLifetime { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan LudoKeyLifetime { get; set; } = TimeSpan.FromHours(2);

    /// <summary>What a Ludo win pays, in the match's currency.</summary>
    public int LudoTokenWinPrize { get; set; }
    public int LudoCoinWinPrize { get; set; }
}
