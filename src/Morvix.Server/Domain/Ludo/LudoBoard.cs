namespace Morvix.Server.Domain.Ludo;

/// <summary>
/// The board's geometry. A token's position is its progress from its own start square: -1 in the
/// yard, 0 to 50 on the shared track, 51 to 55 in its home column, 56 home.
/// </summary>
public static class LudoBoard
{
    public const int Colors = 4;
    public const int TokensPerColor = 4;
    public const int TrackLength = 52;
    public const int Yard = -1;
    public const int LastTrackStep = 50;
    public const int Home = 56;
    public const int LeaveYardRoll = 6;

    private const int StarOffset = 8;

    public static int StartSquare(LudoColor color) => (int)color * (TrackLength / Colors);

    public static bool IsOnTrack(int progress) => progress is >= 0 and <= LastTrackStep;

    /// <summary>The shared-track square of a token on the track.</summary>
    public static int Square(LudoColor color, int progress) => (StartSquare(color) + progress) % TrackLength;

    /// <summary>Start squares and the starred squares eight steps after them protect every token on them.</summary>
    public static bool IsSafe(int square) => square % (TrackLength / Colors) is 0 or StarOffset;
}
