using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>One colour of a match: a person who joined with a key, or a computer player.</summary>
public sealed class MatchSeat
{
    public LudoColor Color { get; set; }
    public SeatKind Kind { get; set; }
    public string Name { get; set; } = "";

    /// <summary>The person's player id and the key they joined with; null for a computer player.</summary>
    public long? PlayerId { get; set; }
    public long? KeyId { get; set; }

    /// <summary>The key's row records that the match ended for it (it ended, or the person left for good).</summary>
    public bool KeySettled { get; set; }

    /// <summary>The real-time connections showing this seat, so other seats can see who is there.</summary>
    public List<string> Connections { get; set; } = [];

    /// <summary>Rolls and moves the person made themselves; a seat only ever played for its person wins nothing.</summary>
    public int OwnActions { get; set; }
}
