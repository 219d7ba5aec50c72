using Morvix.Server.Data.Entities;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>Who sits where: people of one currency in the order they arrive, computer players in the seats left.</summary>
public static class QuickMatchSeats
{
    public const int Seats = 4;

    private static readonly string[] ComputerNames = ["Computer Jade", "Computer Sun", "Computer Sky", "Computer Rose"];

    /// <summary>A match of the key's person at red that takes more people until <paramref name="formingUntil"/>.</summary>
    public static LudoMatch New(GameKey key, string name, DateTimeOffset now, DateTimeOffset formingUntil) => new()
    {
        Id = Guid.NewGuid().ToString("N"),
        Currency = (CoinType)key.Currency,
        Seats = [Person(LudoColor.Red, key, name)],
        StartedAt = now,
        FormingUntil = formingUntil,
        EndsBy = ExpiryOf(key),
    };

    /// <returns>False when the match no longer takes people; otherwise the key's person has the first free colour.</returns>
    public static bool TrySeat(LudoMatch match, GameKey key, string name)
    {
        if (!match.IsForming || match.Seats.Count >= Seats || (CoinType)key.Currency != match.Currency)
        {
            return false;
        }
        match.Seats.Add(Person(FreeColors(match).First(), key, name));
        match.Seats.Sort((a, b) => a.Color.CompareTo(b.Color));
        var expiry = ExpiryOf(key);
        if (expiry < match.EndsBy)
        {
            match.EndsBy = expiry;
        }
        return true;
    }

    public static bool IsFull(LudoMatch match) => match.Seats.Count >= Seats;

    /// <summary>Computer players take the empty seats and the match stops taking people.</summary>
    public static void Close(LudoMatch match)
    {
        foreach (var color in FreeColors(match).ToList())
        {
            match.Seats.Add(new MatchSeat { Color = color, Kind = SeatKind.Computer, Name = FreeComputerName(match) });
        }
        match.Seats.Sort((a, b) => a.Color.CompareTo(b.Color));
        match.FormingUntil = null;
    }

    /// <summary>The person's seat is played by a computer player from now on; their key only learns that they left.</summary>
    public static void ReplaceWithComputer(LudoMatch match, MatchSeat seat)
    {
        seat.Kind = SeatKind.Computer;
        seat.Name = FreeComputerName(match);
        seat.Connections.Clear();
    }

    public static bool HasPeople(LudoMatch match) => match.Seats.Any(s => s.Kind == SeatKind.Person);

    private static MatchSeat Person(LudoColor color, GameKey key, string name) =>
        new() { Color = color, Kind = SeatKind.Person, Name = name, PlayerId = key.PlayerId, KeyId = key.Id };

    private static IEnumerable<LudoColor> FreeColors(LudoMatch match) =>
        Enum.GetValues<LudoColor>().Where(c => match.Seats.All(s => s.Color != c));

    private static string FreeComputerName(LudoMatch match) => ComputerNames.First(n => match.Seats.All(s => s.Name != n));

    private static DateTimeOffset ExpiryOf(GameKey key) => new(DateTime.SpecifyKind(key.ExpiresAt, DateTimeKind.Utc));
}
