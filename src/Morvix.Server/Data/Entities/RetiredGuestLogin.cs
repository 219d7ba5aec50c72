namespace Morvix.Server.Data.Entities;

/// <summary>A guest login key that was moved to a new device identifier: it signs nobody in any more.</summary>
public sealed class RetiredGuestLogin
{
    /// <summary>The keyed hash of the old sign-in e-mail (<see cref="Domain.Players.GuestLoginKeys"/>).</summary>
    public required string LoginKey { get; set; }

    /// <summary>The guest it belonged to; null when no guest had signed in with it.</summary>
    public long? PlayerId { get; set; }

    public DateTime RetiredAt { get; set; }
}
