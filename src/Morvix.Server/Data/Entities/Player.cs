namespace Morvix.Server.Data.Entities;

/// <summary>A player account. Its <see cref="Id"/> in decimal is the protocol's user id.</summary>
public sealed class Player
{
    public long Id { get; set; }

    /// <summary>
    /// How the player signs in, unique: "guest-hmac:" + the keyed hash of the guest's e-mail,
    /// "google:" + subject, "dev:" + e-mail.
    /// </summary>
    public required string LoginKey { get; set; }

    public required string Name { get; set; }
    /// <summary>Empty for a guest: its e-mail is the device's secret and is not kept.</summary>
    public required string Email { get; set; }

    /// <summary>The player's own 8-character referral code.</summary>
    public required string ReferCode { get; set; }

    /// <summary>An external picture (Google); null means the server's generated avatar.</summary>
    public string? PictureUrl { get; set; }

    public long? ReferrerId { get; set; }
    public bool IsActive { get; set; } = true;
    public DateTime CreatedAt { get; set; }

    public string UserId => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
