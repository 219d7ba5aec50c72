using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>Dice that repeat for a seed, for games whose course a test knows in advance.</summary>
public sealed class SeededDice(int seed) : IDiceRoller
{
    private readonly Random random = new(seed);
    private readonly Lock sync = new();

    public int Roll()
    {
        lock (sync)
        {
            return random.Next(1, 7);
        }
    }
}
