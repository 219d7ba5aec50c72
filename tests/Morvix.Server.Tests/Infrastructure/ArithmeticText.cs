namespace Morvix.Server.Tests.Infrastructure;

/// <summary>
/// Works out a problem's answer from the text the page shows (whole numbers, + − × ÷ and
/// parentheses, the usual precedence), the way a player does. Shared with the math load bench.
/// </summary>
public static class ArithmeticText
{
    public static int Solve(string text) =>
        new Parser(text.Replace('\u2212', '-').Replace('\u00d7', '*').Replace('\u00f7', '/').Replace(" ", "", StringComparison.Ordinal)).Evaluate();

    private sealed class Parser(string text)
    {
        private int position;

        public int Evaluate()
        {
            var value = Sum();
            return position == text.Length ? value : throw new FormatException($"Not a problem: {text}");
        }

        private int Sum()
        {
            var value = Product();
            while (position < text.Length && text[position] is '+' or '-')
            {
                value = text[position++] == '+' ? value + Product() : value - Product();
            }
            return value;
        }

        private int Product()
        {
            var value = Factor();
            while (position < text.Length && text[position] is '*' or '/')
            {
                if (text[position++] == '*')
                {
                    value *= Factor();
                    continue;
                }
                var divisor = Factor();
                value = value % divisor == 0 ? value / divisor : throw new FormatException($"Not a whole quotient: {text}");
            }
            return value;
        }

        private int Factor()
        {
            if (position < text.Length && text[position] == '(')
            {
                position++;
                var inner = Sum();
                return position < text.Length && text[position++] == ')' ? inner : throw new FormatException($"Unclosed parenthesis: {text}");
            }
            var start = position;
            while (position < text.Length && char.IsAsciiDigit(text[position]))
            {
                position++;
            }
            return start < position
                ? int.Parse(text[start..position], System.Globalization.CultureInfo.InvariantCulture)
                : throw new FormatException($"Not a problem: {text}");
        }
    }
}
