using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>
/// Everything about one match, as stored: the seats, the game and the timing. Plain data, so a
/// shared store can keep it as text; only <see cref="MatchRunner"/> changes it.
/// </summary>
public sealed class LudoMatch
{
    public string Id { get; set; } = "";
    public CoinType Currency { get; set; }
    public List<MatchSeat> Seats { get; set; } = [];
    public LudoGame Game { get; set; } = new();

    /// <summary>Raised by every saved change; a store refuses a save from an older version.</summary>
    public long Version { get; set; }

    public DateTimeOffset StartedAt { get; set; }

    /// <summary>While set, people of the match's currency may still take seats; at this time computer players fill the rest.</summary>
    public DateTimeOffset? FormingUntil { get; set; }

    /// <summary>The match ends here at the latest: when the first of its keys expires.</summary>
    public DateTimeOffset EndsBy { get; set; }

    /// <summary>When the waiting roll or move is made by the computer rule if nobody makes it first.</summary>
    public DateTimeOffset StepDueAt { get; set; }

    /// <summary>When a timer looks at the match next: its waiting step, the start, its end at the latest or a payout retry.</summary>
    public DateTimeOffset DueAt { get; set; }

    public MatchEnd End { get; set; }
    public DateTimeOffset? EndedAt { get; set; }

    /// <summary>What the winner is paid; 0 when a computer player, an idle seat or nobody won.</summary>
    public int Prize { get; set; }
    public bool PrizePaid { get; set; }

    public MatchEvent? LastEvent { get; set; }

    public MatchSeat Seat(LudoColor color) => Seats.Single(s => s.Color == color);

    public MatchSeat? SeatOfKey(long keyId) => Seats.SingleOrDefault(s => s.KeyId == keyId);

    public bool IsOver => End != MatchEnd.Playing;

    public bool IsForming => FormingUntil is not null && !IsOver;
}
