namespace Morvix.Server.Ludo;

/// <summary>Section "Ludo": the pace of server-run matches.</summary>
public sealed class LudoOptions
{
    public const string Section = "Ludo";

    /// <summary>How long a computer player waits before each roll and move, so a person can follow.</summary>
    public TimeSpan ComputerThinkTime { get; set; } = TimeSpan.FromMilliseconds(700);

    /// <summary>How long a new match waits for more people of its currency before computer players take the empty seats.</summary>
    public TimeSpan QuickMatchWait { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>How long a connected person may take for a roll or a move before the computer rule makes it.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How often keys that expired without joining a match are looked for and refunded.</summary>
    public TimeSpan RefundCheckInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How long after an unpaid prize (or the end on its keys) failed to post the write is tried again.</summary>
    public TimeSpan PayoutRetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>With several instances: how late a step may be before another instance makes it.</summary>
    public TimeSpan TakeOverAfter { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>With several instances: how often each looks for steps left overdue.</summary>
    public TimeSpan TakeOverCheckInterval { get; set; } = TimeSpan.FromSeconds(1);
}
