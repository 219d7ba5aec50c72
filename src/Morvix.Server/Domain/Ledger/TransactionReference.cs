using System.Security.Cryptography;

namespace Morvix.Server.Domain.Ledger;

/// <summary>Creates the public reference of a transaction row.</summary>
public static class TransactionReference
{
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string Create() => "MX" + RandomNumberGenerator.GetString(Alphabet, 10);
}
