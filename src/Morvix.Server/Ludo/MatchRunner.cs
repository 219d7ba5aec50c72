using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Ledger;
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

/// <summary>
/// Runs the matches: the only code that changes one. Pages ask to roll or move for their own seat;
/// computer players, idle seats and seats without a page are played by the computer rule on the
/// server's clock; the end of a match pays its winner once through the ledger.
/// </summary>
public sealed class MatchRunner(IMatchStore store, IDiceRoller dice, IMatchNotifier notifier, MatchTimers timers,
    IServiceScopeFactory scopes, IOptions<LudoOptions> options, IOptions<GameKeyOptions> keyOptions, TimeProvider time,
    ILogger<MatchRunner> log)
{
    /// <summary>How often a change refused because another instance saved the match first is read and tried again.</summary>
    private const int SaveAttempts = 16;

    /// <summary>The timer's own refusal when nothing is due: nothing is saved and no page hears of it.</summary>
    private const string NotDue = "not due";

    private readonly KeyedLocks locks = new();
    private readonly ConcurrentDictionary<CoinType, ConcurrentQueue<QuickMatchRequest>> waiting = new();

    /// <param name="enterGroup">Called with the match id before the state is read, so no later update is missed.</param>
    public async Task<JoinAnswer> JoinAsync(string keyText, string connectionId, Func<string, Task> enterGroup,
        CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var keys = scope.ServiceProvider.GetRequiredService<LudoKeys>();
        if (await keys.FindAsync(keyText, cancellationToken) is not { } found)
        {
            return JoinAnswer.Refused(MatchTexts.UnknownKey);
        }
        var (key, playerName) = found;
        string matchId;
        using (await locks.EnterAsync("key:" + key.Id, cancellationToken))
        {
            if (await store.FindByKeyAsync(key.Id, cancellationToken) is { } existing)
            {
                matchId = existing;
            }
            else
            {
                var now = time.GetUtcNow();
                if (key.ExpiresAt <= now.UtcDateTime)
                {
                    return JoinAnswer.Refused(MatchTexts.ExpiredKey);
                }
                if (!await keys.MarkJoinedAsync(key, now.UtcDateTime, cancellationToken))
                {
                    // The same key may just have been seated through another instance.
                    if (await store.FindByKeyAsync(key.Id, cancellationToken) is not { } seatedElsewhere)
                    {
                        return JoinAnswer.Refused(MatchTexts.SpentKey);
                    }
                    return await EnterAsync(seatedElsewhere, key.Id, connectionId, enterGroup, cancellationToken);
                }
                var seated = await SeatAsync(key, playerName, connectionId);
                if (seated is null)
                {
                    return JoinAnswer.Refused(MatchTexts.Busy);
                }
                matchId = seated;
            }
        }
        return await EnterAsync(matchId, key.Id, connectionId, enterGroup, cancellationToken);
    }

    private async Task<JoinAnswer> EnterAsync(string matchId, long keyId, string connectionId, Func<string, Task> enterGroup,
        CancellationToken cancellationToken)
    {
        await enterGroup(matchId);
        // Just seated with this connection: the seat's save already holds it, a second save would only race other instances.
        if (await store.GetAsync(matchId, cancellationToken) is { } current
            && current.SeatOfKey(keyId) is { Kind: SeatKind.Person } own && own.Connections.Contains(connectionId))
        {
            return new JoinAnswer(null, own.Color, MatchView.Of(current, time.GetUtcNow()));
        }
        LudoColor? color = null;
        var view = await ChangeAsync(matchId, match =>
        {
            var seat = match.SeatOfKey(keyId)!;
            if (seat.Kind != SeatKind.Person)
            {
                return match.IsOver ? null : MatchTexts.LeftMatch;
            }
            color = seat.Color;
            if (!match.IsOver && !seat.Connections.Contains(connectionId))
            {
                seat.Connections.Add(connectionId);
            }
            return null;
        }, cancellationToken);
        return view.Error is null ? new JoinAnswer(null, color, view.Match) : JoinAnswer.Refused(view.Error);
    }

    /// <summary>
    /// Quick match: the key takes a seat in the forming match of its currency, or starts one that waits
    /// <see cref="LudoOptions.QuickMatchWait"/> for more people. One seating per currency at a time here,
    /// and it seats every key that arrived meanwhile in one save, so a burst of keys costs a few saves;
    /// another instance seating at the same time makes the store refuse one of the two, which then looks again.
    /// Without a wait and with no match forming, the key starts its own match at once: nobody to share
    /// it with, so no reason to queue behind the other keys' seating.
    /// </summary>
    /// <returns>The match id, or null when the store kept refusing.</returns>
    private async Task<string?> SeatAsync(GameKey key, string name, string connectionId)
    {
        var currency = (CoinType)key.Currency;
        var request = new QuickMatchRequest(key, name, connectionId);
        if (options.Value.QuickMatchWait <= TimeSpan.Zero && await store.FindFormingAsync(currency, CancellationToken.None) is null)
        {
            return await StartAsync(request);
        }
        var queue = waiting.GetOrAdd(currency, _ => new ConcurrentQueue<QuickMatchRequest>());
        queue.Enqueue(request);
        using (await locks.EnterAsync("forming:" + currency))
        {
            if (!request.Seated.Task.IsCompleted)
            {
                var batch = new List<QuickMatchRequest>();
                while (queue.TryDequeue(out var next))
                {
                    batch.Add(next);
                }
                await SeatAllAsync(batch, currency);
            }
        }
        return await request.Seated.Task;
    }

    /// <summary>Seats the requests in arrival order, a forming match at a time; every request gets its answer.</summary>
    private async Task SeatAllAsync(List<QuickMatchRequest> batch, CoinType currency)
    {
        try
        {
            var lost = 0;
            while (batch.Count > 0 && lost < SaveAttempts)
            {
                var (count, matchId) = await TrySeatAsync(batch, currency);
                if (count == 0)
                {
                    lost++;
                    await BackOffAsync();
                    continue;
                }
                lost = 0;
                foreach (var seated in batch.Take(count))
                {
                    seated.Seated.TrySetResult(matchId);
                }
                batch.RemoveRange(0, count);
            }
            foreach (var refused in batch)
            {
                refused.Seated.TrySetResult(null);
            }
        }
        catch (Exception error)
        {
            foreach (var failed in batch)
            {
                failed.Seated.TrySetException(error);
            }
        }
    }

    /// <returns>How many of the first requests took a seat, and where; none when the forming match or the new one lost to a save made elsewhere.</returns>
    private async Task<(int Count, string? MatchId)> TrySeatAsync(List<QuickMatchRequest> batch, CoinType currency)
    {
        if (await store.FindFormingAsync(currency, CancellationToken.None) is { } formingId)
        {
            var took = 0;
            var joined = await ChangeAsync(formingId, match =>
            {
                took = 0;
                foreach (var request in batch)
                {
                    if (!QuickMatchSeats.TrySeat(match, request.Key, request.Name))
                    {
                        break;
                    }
                    match.SeatOfKey(request.Key.Id)!.Connections.Add(request.ConnectionId);
                    took++;
                }
                if (took == 0)
                {
                    return MatchTexts.Ended;
                }
                if (QuickMatchSeats.IsFull(match))
                {
                    StartPlaying(match);
                }
                return null;
            }, CancellationToken.None);
            if (joined.Error is null)
            {
                foreach (var request in batch.Take(took))
                {
                    log.LogInformation("Player {Player} took a seat in Ludo match {Match}", request.Key.PlayerId, formingId);
                }
                return (took, formingId);
            }
        }
        return await StartAsync(batch[0]) is { } created ? (1, created) : (0, null);
    }

    /// <summary>A new match of the request's key alone, forming while the quick match wait lasts.</summary>
    /// <returns>The match id, or null when the store refused it (a forming match of the currency came first).</returns>
    private async Task<string?> StartAsync(QuickMatchRequest first)
    {
        var now = time.GetUtcNow();
        var wait = options.Value.QuickMatchWait;
        var created = QuickMatchSeats.New(first.Key, first.Name, now, now + wait);
        created.Seats[0].Connections.Add(first.ConnectionId);
        if (wait <= TimeSpan.Zero)
        {
            StartPlaying(created);
        }
        created.DueAt = NextDue(created);
        if (!await store.AddAsync(created, CancellationToken.None))
        {
            return null;
        }
        log.LogInformation("Ludo match {Match} started for player {Player}", created.Id, first.Key.PlayerId);
        // Nobody is in the new match's group yet: its page gets the match in its join answer.
        Schedule(created);
        return created.Id;
    }

    /// <summary>The player leaves for good: a computer player takes the seat, and a match without people ends.</summary>
    public async Task<ActionAnswer> LeaveForGoodAsync(string matchId, LudoColor color, CancellationToken cancellationToken) =>
        new((await ChangeAsync(matchId, match =>
        {
            var seat = match.Seat(color);
            if (match.IsOver || seat.Kind != SeatKind.Person)
            {
                return null;
            }
            QuickMatchSeats.ReplaceWithComputer(match, seat);
            log.LogInformation("Player {Player} left Ludo match {Match}", seat.PlayerId, match.Id);
            if (!QuickMatchSeats.HasPeople(match))
            {
                Finish(match, MatchEnd.Abandoned, time.GetUtcNow());
            }
            else if (!match.IsForming && match.Game.Current == color)
            {
                Pace(match);
            }
            return null;
        }, cancellationToken)).Error);

    public async Task LeaveAsync(string matchId, LudoColor color, string connectionId) =>
        await ChangeAsync(matchId, match =>
        {
            match.Seat(color).Connections.Remove(connectionId);
            return null;
        }, CancellationToken.None);

    public async Task<ActionAnswer> RollAsync(string matchId, LudoColor color, CancellationToken cancellationToken) =>
        new((await ChangeAsync(matchId, match => PersonActs(match, color, LudoPhase.Rolling, () => Roll(match, byRule: false)),
            cancellationToken)).Error);

    public async Task<ActionAnswer> MoveAsync(string matchId, LudoColor color, int token, CancellationToken cancellationToken) =>
        new((await ChangeAsync(matchId, match => PersonActs(match, color, LudoPhase.Moving, () =>
        {
            if (!match.Game.LegalTokens().Contains(token))
            {
                return MatchTexts.NotNow;
            }
            Move(match, token, byRule: false);
            return null;
        }), cancellationToken)).Error);

    /// <summary>
    /// The timer's call, also made for matches another instance left overdue: a computer player's or an idle
    /// seat's step, the start, the end at the keys' expiry, a payout retry. Nothing is saved when nothing is due.
    /// </summary>
    public async Task OnDueAsync(string matchId)
    {
        try
        {
            var stored = await store.GetAsync(matchId, CancellationToken.None);
            if (stored is { IsOver: true } ended && !Owes(ended) && time.GetUtcNow() >= ended.EndsBy)
            {
                timers.Cancel(matchId);
                await store.RemoveAsync(matchId, CancellationToken.None);
                return;
            }
            if (stored is null)
            {
                timers.Cancel(matchId);
                await store.RemoveAsync(matchId, CancellationToken.None);
                return;
            }
            if (time.GetUtcNow() < stored.DueAt && !Owes(stored))
            {
                // Changed elsewhere since this timer was set: look again when that change says.
                timers.Schedule(matchId, stored.DueAt, OnDueAsync);
                return;
            }
            await ChangeAsync(matchId, match =>
            {
                var now = time.GetUtcNow();
                if (match.IsOver)
                {
                    return null;
                }
                if (now >= match.EndsBy)
                {
                    Finish(match, MatchEnd.Expired, now);
                }
                else if (match.IsForming && now >= match.FormingUntil)
                {
                    StartPlaying(match);
                }
                else if (!match.IsForming && now >= match.StepDueAt)
                {
                    StepByRule(match);
                }
                else
                {
                    // Another instance made the step first (this one lost the save): look again when it is due.
                    timers.Schedule(match.Id, match.DueAt, OnDueAsync);
                    return NotDue;
                }
                return null;
            }, CancellationToken.None);
        }
        catch (Exception error)
        {
            log.LogError(error, "A step of Ludo match {Match} failed; it is tried again", matchId);
            timers.Schedule(matchId, time.GetUtcNow() + options.Value.PayoutRetryDelay, OnDueAsync);
        }
    }

    /// <summary>
    /// Reads, changes, pays when due, saves, tells the pages and sets the timer; one change of a match at a time
    /// here, and a save another instance made first means reading the newer match and changing that.
    /// </summary>
    private async Task<(string? Error, MatchView? Match)> ChangeAsync(string matchId, Func<LudoMatch, string?> change,
        CancellationToken cancellationToken)
    {
        using var held = await locks.EnterAsync("match:" + matchId, cancellationToken);
        for (var attempt = 0; attempt < SaveAttempts; attempt++)
        {
            if (await TryChangeAsync(matchId, change, cancellationToken) is { } outcome)
            {
                return outcome;
            }
            await BackOffAsync();
        }
        return (MatchTexts.Busy, null);
    }

    /// <summary>
    /// One or two milliseconds at random, so two instances racing for a match stop meeting; the winner's save
    /// is already there to be read, so waiting longer only makes the seat or the step later.
    /// </summary>
    private static Task BackOffAsync() => Task.Delay(Random.Shared.Next(1, 3));

    /// <returns>Null when another save came first.</returns>
    private async Task<(string? Error, MatchView? Match)?> TryChangeAsync(string matchId, Func<LudoMatch, string?> change,
        CancellationToken cancellationToken)
    {
        var match = await store.GetAsync(matchId, cancellationToken);
        if (match is null)
        {
            return (MatchTexts.SpentKey, null);
        }
        var readVersion = match.Version;
        var refusal = change(match);
        if (refusal is not null)
        {
            return (refusal, null);
        }
        if (NeedsPayout(match))
        {
            await PayAsync(match);
        }
        if (UnsettledKeys(match).Any())
        {
            await SettleKeysAsync(match);
        }
        match.Version++;
        match.DueAt = NextDue(match);
        if (!await store.SaveAsync(match, readVersion, CancellationToken.None))
        {
            return null;
        }
        var view = MatchView.Of(match, time.GetUtcNow());
        await notifier.PublishAsync(matchId, view);
        Schedule(match);
        return (null, view);
    }

    private string? PersonActs(LudoMatch match, LudoColor color, LudoPhase phase, Func<string?> act)
    {
        if (match.IsOver)
        {
            return MatchTexts.Ended;
        }
        if (match.IsForming)
        {
            return MatchTexts.NotStarted;
        }
        if (match.Game.Current != color || match.Seat(color).Kind != SeatKind.Person)
        {
            return MatchTexts.NotYourTurn;
        }
        if (match.Game.Phase != phase)
        {
            return MatchTexts.NotNow;
        }
        var refusal = act();
        if (refusal is null)
        {
            match.Seat(color).OwnActions++;
        }
        return refusal;
    }

    private void StepByRule(LudoMatch match)
    {
        if (match.Game.Phase == LudoPhase.Rolling)
        {
            Roll(match, byRule: true);
        }
        else
        {
            Move(match, ComputerPlayer.ChooseToken(match.Game), byRule: true);
        }
    }

    private string? Roll(LudoMatch match, bool byRule)
    {
        var color = match.Game.Current;
        var die = dice.Roll();
        var result = match.Game.Roll(die);
        var outcome = result switch { RollResult.MustMove => "move", RollResult.NoMove => "no-move", _ => "third-six" };
        match.LastEvent = new MatchEvent("roll", color, die, outcome, ByComputerRule: byRule && IsPerson(match, color));
        Pace(match);
        return null;
    }

    private void Move(LudoMatch match, int token, bool byRule)
    {
        var result = match.Game.Move(token);
        match.LastEvent = new MatchEvent("move", result.Color, match.LastEvent?.Die ?? 0, "", token, result.From, result.To,
            result.Captured, byRule && IsPerson(match, result.Color));
        if (result.Won)
        {
            Finish(match, MatchEnd.Won, time.GetUtcNow());
        }
        else
        {
            Pace(match);
        }
    }

    private void Finish(LudoMatch match, MatchEnd end, DateTimeOffset now)
    {
        match.End = end;
        match.EndedAt = now;
        var winner = match.Game.Winner is { } color ? match.Seat(color) : null;
        if (end == MatchEnd.Won && winner is { Kind: SeatKind.Person, OwnActions: > 0 })
        {
            var prizes = keyOptions.Value;
            match.Prize = match.Currency == CoinType.Token ? prizes.LudoTokenWinPrize : prizes.LudoCoinWinPrize;
        }
        match.LastEvent = new MatchEvent("end", winner?.Color ?? match.Game.Current);
        log.LogInformation("Ludo match {Match} ended: {End}, winner {Winner}, prize {Prize}", match.Id, end,
            winner?.Color.ToString() ?? "none", match.Prize);
    }

    private static bool NeedsPayout(LudoMatch match) => match.IsOver && match.Prize > 0 && !match.PrizePaid;

    /// <summary>An ended match is kept, and tried again, until its prize is paid and its keys know it ended.</summary>
    private static bool Owes(LudoMatch match) => NeedsPayout(match) || UnsettledKeys(match).Any();

    private static IEnumerable<MatchSeat> UnsettledKeys(LudoMatch match) =>
        match.Seats.Where(s => s is { KeyId: not null, PlayerId: not null, KeySettled: false } && (match.IsOver || s.Kind == SeatKind.Computer));

    /// <summary>
    /// Records the end on the rows of the keys whose match ended for them: only a key whose match was
    /// lost without an end (a restart) is refunded at its expiry.
    /// </summary>
    private async Task SettleKeysAsync(LudoMatch match)
    {
        var seats = UnsettledKeys(match).ToList();
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var keys = scope.ServiceProvider.GetRequiredService<LudoKeys>();
            var now = time.GetUtcNow().UtcDateTime;
            await Task.WhenAll(seats.Select(s => keys.SettleAsync(s.KeyId!.Value, s.PlayerId!.Value, now, CancellationToken.None)));
            seats.ForEach(s => s.KeySettled = true);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            log.LogError(error, "Recording the end of Ludo match {Match} on its keys failed; it is tried again", match.Id);
        }
    }

    /// <summary>The match id is the payment's idempotency key: however often this runs, the ledger pays once.</summary>
    private async Task PayAsync(LudoMatch match)
    {
        var winner = match.Seat(match.Game.Winner!.Value);
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var result = await scope.ServiceProvider.GetRequiredService<LedgerService>().PostAsync(
                [new LedgerOperation(winner.PlayerId!.Value, match.Currency, match.Prize, true, GameKeyService.LudoCategory(match.Currency),
                    "Ludo match won", $"ludo:match:{match.Id}:win")]);
            match.PrizePaid = result.Succeeded;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            log.LogError(error, "Paying the prize of Ludo match {Match} failed; it is tried again", match.Id);
        }
    }

    /// <summary>
    /// When the waiting step is made for the seat: a person gets the idle timeout whether their page is
    /// open or not, so a page that reloads finds its match where it left it; a computer player thinks.
    /// </summary>
    private void Pace(LudoMatch match)
    {
        var wait = IsPerson(match, match.Game.Current) ? options.Value.IdleTimeout : options.Value.ComputerThinkTime;
        match.StepDueAt = time.GetUtcNow() + wait;
    }

    private DateTimeOffset NextDue(LudoMatch match) => match.IsOver
        ? Owes(match) ? time.GetUtcNow() + options.Value.PayoutRetryDelay : match.EndsBy
        : Earliest(match.FormingUntil ?? match.StepDueAt, match.EndsBy);

    private void Schedule(LudoMatch match) => timers.Schedule(match.Id, match.DueAt, OnDueAsync);

    private static DateTimeOffset Earliest(DateTimeOffset a, DateTimeOffset b) => a < b ? a : b;

    private void StartPlaying(LudoMatch match)
    {
        QuickMatchSeats.Close(match);
        Pace(match);
    }

    private static bool IsPerson(LudoMatch match, LudoColor color) => match.Seat(color).Kind == SeatKind.Person;
}
