using Microsoft.AspNetCore.SignalR;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>
/// The pages' real-time channel. A connection joins with its key and from then on acts only for its
/// own seat; everything it asks is checked by <see cref="MatchRunner"/>.
/// </summary>
public sealed class LudoHub(MatchRunner runner) : Hub
{
    public const string Path = "/hubs/ludo";
    private const int LongestKey = 200;
    private const string SeatItem = "seat";

    public Task<JoinAnswer> Join(string key) => OrBusy(() => JoinSeatAsync(key), JoinAnswer.Refused);

    private async Task<JoinAnswer> JoinSeatAsync(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > LongestKey)
        {
            return JoinAnswer.Refused(MatchTexts.UnknownKey);
        }
        if (Seat is { } earlier)
        {
            await runner.LeaveAsync(earlier.MatchId, earlier.Color, Context.ConnectionId);
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, HubMatchNotifier.Group(earlier.MatchId));
            Context.Items.Remove(SeatItem);
        }
        string? matchId = null;
        var answer = await runner.JoinAsync(key, Context.ConnectionId, id =>
        {
            matchId = id;
            return Groups.AddToGroupAsync(Context.ConnectionId, HubMatchNotifier.Group(id));
        }, Context.ConnectionAborted);
        if (answer.Color is { } color && matchId is not null)
        {
            Context.Items[SeatItem] = new SeatRef(matchId, color);
        }
        return answer;
    }

    public Task<ActionAnswer> Roll() => OrBusy(() =>
        Seat is { } seat ? runner.RollAsync(seat.MatchId, seat.Color, Context.ConnectionAborted) : Task.FromResult(new ActionAnswer(MatchTexts.NotJoined)),
        text => new ActionAnswer(text));

    public Task<ActionAnswer> Move(int token) => OrBusy(() =>
        Seat is { } seat ? runner.MoveAsync(seat.MatchId, seat.Color, token, Context.ConnectionAborted) : Task.FromResult(new ActionAnswer(MatchTexts.NotJoined)),
        text => new ActionAnswer(text));

    /// <summary>Leaves the match for good: a computer player takes the seat and this key cannot come back.</summary>
    public Task<ActionAnswer> Leave() => OrBusy(LeaveSeatAsync, text => new ActionAnswer(text));

    private async Task<ActionAnswer> LeaveSeatAsync()
    {
        if (Seat is not { } seat)
        {
            return new ActionAnswer(MatchTexts.NotJoined);
        }
        var answer = await runner.LeaveForGoodAsync(seat.MatchId, seat.Color, Context.ConnectionAborted);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, HubMatchNotifier.Group(seat.MatchId));
        Context.Items.Remove(SeatItem);
        return answer;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Seat is { } seat)
        {
            try
            {
                await runner.LeaveAsync(seat.MatchId, seat.Color, Context.ConnectionId);
            }
            catch (MatchStoreUnavailableException)
            {
                // The seat keeps showing this page until the page comes back or the match ends.
            }
        }
        await base.OnDisconnectedAsync(exception);
    }

    /// <summary>The shared store being away is an answer the page can show and retry, not a failed call.</summary>
    private static async Task<T> OrBusy<T>(Func<Task<T>> call, Func<string, T> busy)
    {
        try
        {
            return await call();
        }
        catch (MatchStoreUnavailableException)
        {
            return busy(MatchTexts.Busy);
        }
    }

    private SeatRef? Seat => Context.Items.TryGetValue(SeatItem, out var seat) ? seat as SeatRef : null;

    private sealed record SeatRef(string MatchId, LudoColor Color);
}
