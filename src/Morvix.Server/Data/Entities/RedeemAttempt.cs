namespace Morvix.Server.Data.Entities;

/// <summary>One code check counted against a player or a client address ("player:42", "address:10.0.0.1").</summary>
public sealed class RedeemAttempt
{
    public long Id { get; set; }
    public required string Key { get; set; }
    public DateTime At { get; set; }
}
