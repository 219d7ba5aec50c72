using System.Security.Cryptography;

namespace Morvix.Server.Domain.Ludo;

/// <summary>The production dice: the operating system's cryptographic random source, which nobody can predict or steer.</summary>
public sealed class CryptoDice : IDiceRoller
{
    public int Roll() => RandomNumberGenerator.GetInt32(1, 7);
}
