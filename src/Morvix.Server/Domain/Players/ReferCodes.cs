using System.Security.Cryptography;

namespace Morvix.Server.Domain.Players;

/// <summary>Referral codes: 8 characters without look-alikes (no 0/O, 1/I).</summary>
public static class ReferCodes
{
    public const int Length = 8;
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string Create() => RandomNumberGenerator.GetString(Alphabet, Length);
}
