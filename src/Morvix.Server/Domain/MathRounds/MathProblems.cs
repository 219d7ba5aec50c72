namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Draws the problems of a round from its seed: the same seed and index always give the same
/// problem, so the server keeps only the seed. Difficulty rises every few problems: addition and
/// subtraction, larger ones, multiplication, division with whole results, then two steps.
/// </summary>
public static class MathProblems
{
    public const int ProblemsPerLevel = 5;
    public const int TopLevel = 5;

    public const string Plus = "+";
    public const string Minus = "\u2212";
    public const string Times = "\u00d7";
    public const string Divide = "\u00f7";

    public static int LevelOf(int index) => Math.Min(TopLevel, 1 + index / ProblemsPerLevel);

    public static MathProblem Get(long seed, int index)
    {
        var random = new Draw(seed, index);
        var level = LevelOf(index);
        var (text, answer) = level switch
        {
            1 => SumOrDifference(random, 1, 10, 1, 10),
            2 => SumOrDifference(random, 10, 99, 2, 49),
            3 => Product(random),
            4 => Quotient(random),
            _ => TwoSteps(random),
        };
        return new MathProblem(index, level, text, answer);
    }

    private static (string, int) SumOrDifference(Draw random, int minA, int maxA, int minB, int maxB)
    {
        var a = random.Between(minA, maxA);
        var b = random.Between(minB, maxB);
        if (random.Between(0, 1) == 0)
        {
            return ($"{a} {Plus} {b}", a + b);
        }
        var (high, low) = a >= b ? (a, b) : (b, a);
        return ($"{high} {Minus} {low}", high - low);
    }

    private static (string, int) Product(Draw random)
    {
        var a = random.Between(2, 12);
        var b = random.Between(2, 12);
        return ($"{a} {Times} {b}", a * b);
    }

    private static (string, int) Quotient(Draw random)
    {
        var divisor = random.Between(2, 12);
        var quotient = random.Between(2, 12);
        return ($"{divisor * quotient} {Divide} {divisor}", quotient);
    }

    private static (string, int) TwoSteps(Draw random)
    {
        var a = random.Between(2, 9);
        var b = random.Between(2, 9);
        var c = random.Between(2, 20);
        return random.Between(0, 2) switch
        {
            0 => ($"{a} {Times} {b} {Plus} {c}", a * b + c),
            1 when c < a * b => ($"{a} {Times} {b} {Minus} {c}", a * b - c),
            1 => ($"{c} {Plus} {a} {Times} {b}", c + a * b),
            _ => ($"({a} {Plus} {b}) {Times} {c % 9 + 2}", (a + b) * (c % 9 + 2)),
        };
    }

    /// <summary>SplitMix64 keyed by seed and index: cheap, well spread, and independent per problem.</summary>
    private sealed class Draw(long seed, int index)
    {
        private ulong state = unchecked((ulong)seed ^ ((ulong)(uint)index * 0x9E3779B97F4A7C15UL));

        public int Between(int min, int max)
        {
            state = unchecked(state + 0x9E3779B97F4A7C15UL);
            var z = state;
            z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
            z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
            z ^= z >> 31;
            return min + (int)(z % (ulong)(max - min + 1));
        }
    }
}
