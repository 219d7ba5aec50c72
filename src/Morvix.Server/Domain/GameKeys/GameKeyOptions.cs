namespace Morvix.Server.Domain.GameKeys;

/// <summary>Section "GameKeys": key lifetimes, the Ludo prizes and the math game's plausibility limits.</summary>
public sealed class GameKeyOptions
{
    public const string Section = "GameKeys";

    public TimeSpan MathKeyLifetime { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan LudoKeyLifetime { get; set; } = TimeSpan.FromHours(2);

    /// <summary>What a Ludo win pays, in the match's currency.</summary>
    public int LudoTokenWinPrize { get; set; }
    public int LudoCoinWinPrize { get; set; }

    /// <summary>The highest score a math match can reach.</summary>
    public int MathMaxScore { get; set; } = 10_000;

    /// <summary>Points a player can score per second of play at most; a faster report is refused.</summary>
    public int MathMaxPointsPerSecond { get; set; } = 10;
}
