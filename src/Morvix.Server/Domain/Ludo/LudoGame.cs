using System.Text.Json.Serialization;

namespace Morvix.Server.Domain.Ludo;

/// <summary>
/// One game of Ludo for four colours: whose turn it is, the last roll and every token's progress
/// (see <see cref="LudoBoard"/>). Pure rules: the caller brings the die, and a refused action
/// changes nothing.
/// </summary>
public sealed class LudoGame
{
    private const int SixesThatPassTheTurn = 3;

    public LudoGame()
    {
        Array.Fill(Tokens, LudoBoard.Yard);
    }

    /// <summary>Progress of every token, colour by colour: index colour * 4 + token.</summary>
    [JsonInclude]
    public int[] Tokens { get; private set; } = new int[LudoBoard.Colors * LudoBoard.TokensPerColor];

    [JsonInclude]
    public LudoColor Current { get; private set; } = LudoColor.Red;

    [JsonInclude]
    public LudoPhase Phase { get; private set; } = LudoPhase.Rolling;

    /// <summary>The roll waiting for a move; null while the current colour must roll.</summary>
    [JsonInclude]
    public int? Die { get; private set; }

    [JsonInclude]
    public int SixesInRow { get; private set; }

    [JsonInclude]
    public LudoColor? Winner { get; private set; }

    /// <summary>Counts turns; a new turn starts whenever the dice pass to the next colour.</summary>
    [JsonInclude]
    public int Turn { get; private set; }

    public int Progress(LudoColor color, int token) => Tokens[(int)color * LudoBoard.TokensPerColor + token];

    public RollResult Roll(int die)
    {
        if (Phase != LudoPhase.Rolling)
        {
            throw new InvalidOperationException("It is not time to roll.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(die, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(die, 6);
        Die = die;
        SixesInRow = die == 6 ? SixesInRow + 1 : 0;
        if (SixesInRow == SixesThatPassTheTurn)
        {
            PassTurn();
            return RollResult.ThirdSix;
        }
        if (LegalTokens().Count == 0)
        {
            PassTurn();
            return RollResult.NoMove;
        }
        Phase = LudoPhase.Moving;
        return RollResult.MustMove;
    }

    /// <summary>The current colour's tokens that may move with the waiting roll.</summary>
    public IReadOnlyList<int> LegalTokens()
    {
        if (Die is not { } die || Phase == LudoPhase.Finished)
        {
            return [];
        }
        var legal = new List<int>(LudoBoard.TokensPerColor);
        for (var token = 0; token < LudoBoard.TokensPerColor; token++)
        {
            if (Target(Progress(Current, token), die) is not null)
            {
                legal.Add(token);
            }
        }
        return legal;
    }

    /// <summary>Where a token at this progress lands with this roll; null when it cannot move.</summary>
    public static int? Target(int progress, int die) => progress switch
    {
        LudoBoard.Yard => die == LudoBoard.LeaveYardRoll ? 0 : null,
        LudoBoard.Home => null,
        _ => progress + die <= LudoBoard.Home ? progress + die : null,
    };

    /// <summary>The opponents' tokens a token of this colour landing at this progress would send home.</summary>
    public IReadOnlyList<CapturedToken> VictimsAt(LudoColor color, int progress)
    {
        if (!LudoBoard.IsOnTrack(progress) || LudoBoard.IsSafe(LudoBoard.Square(color, progress)))
        {
            return [];
        }
        var square = LudoBoard.Square(color, progress);
        var victims = new List<CapturedToken>();
        foreach (var other in Enum.GetValues<LudoColor>().Where(c => c != color))
        {
            for (var token = 0; token < LudoBoard.TokensPerColor; token++)
            {
                var at = Progress(other, token);
                if (LudoBoard.IsOnTrack(at) && LudoBoard.Square(other, at) == square)
                {
                    victims.Add(new CapturedToken(other, token, at));
                }
            }
        }
        return victims;
    }

    public MoveResult Move(int token)
    {
        if (Phase != LudoPhase.Moving || !LegalTokens().Contains(token))
        {
            throw new InvalidOperationException("That token cannot move now.");
        }
        var color = Current;
        var die = Die!.Value;
        var from = Progress(color, token);
        var to = Target(from, die)!.Value;
        var captured = VictimsAt(color, to);
        foreach (var victim in captured)
        {
            Tokens[(int)victim.Color * LudoBoard.TokensPerColor + victim.Token] = LudoBoard.Yard;
        }
        Tokens[(int)color * LudoBoard.TokensPerColor + token] = to;
        var won = Enumerable.Range(0, LudoBoard.TokensPerColor).All(t => Progress(color, t) == LudoBoard.Home);
        var anotherRoll = !won && die == 6;
        if (won)
        {
            Winner = color;
            Phase = LudoPhase.Finished;
            Die = null;
        }
        else if (anotherRoll)
        {
            Phase = LudoPhase.Rolling;
            Die = null;
        }
        else
        {
            PassTurn();
        }
        return new MoveResult(color, token, from, to, captured, anotherRoll, won);
    }

    /// <summary>Places tokens directly: for setting up positions in tests and puzzles.</summary>
    public static LudoGame FromPosition(LudoColor current, IReadOnlyDictionary<LudoColor, int[]> progress, int sixesInRow = 0)
    {
        var game = new LudoGame { Current = current, SixesInRow = sixesInRow };
        foreach (var (color, tokens) in progress)
        {
            tokens.CopyTo(game.Tokens, (int)color * LudoBoard.TokensPerColor);
        }
        return game;
    }

    private void PassTurn()
    {
        Die = null;
        SixesInRow = 0;
        Phase = LudoPhase.Rolling;
        Current = (LudoColor)(((int)Current + 1) % LudoBoard.Colors);
        Turn++;
    }
}
