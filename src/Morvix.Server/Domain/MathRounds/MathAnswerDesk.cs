using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Checks each answer to the current problem on the server's clock and stores it. It is one for
/// the whole server: an answer that the kept standing decides needs no database context or scoped
/// service, so only a miss or a refusal to confirm opens a scope and reads the stored round.
/// </summary>
public sealed class MathAnswerDesk(IServiceScopeFactory scopes, MathAnswerQueue answers, MathRoundCache rounds,
    MathPeriodCache periods, IOptions<MathRoundOptions> options, TimeProvider time)
{
    private static readonly ApiResponse RoundOver = ApiResponse.Error(ApiStatus.Conflict, "This round is over.");
    private static readonly ApiResponse NotCurrent =
        ApiResponse.Error(ApiStatus.Conflict, "This answer is not for the current problem.");
    private static readonly ApiResponse TooFast =
        ApiResponse.Error(ApiStatus.Conflict, "This answer came faster than a problem can be read.");

    /// <summary>
    /// An answer after the end, for another problem, a replayed one or one faster than reading
    /// allows is refused and changes nothing.
    /// </summary>
    public async Task<ApiResponse> AnswerAsync(string keyText, int problem, int answer, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        var now = MathRoundService.Now(time);
        try
        {
            if (rounds.Find(hash) is { } known
                && await TryAnswerAsync(hash, known, problem, answer, now, confirmed: false, cancellationToken) is { } quick)
            {
                return quick;
            }
            return await AnswerFromStoreAsync(hash, problem, answer, now, cancellationToken);
        }
        catch (Exception error) when (DbErrors.IsUnavailable(error))
        {
            // SQLite refuses some reads and writes at once when they meet another connection's
            // lock, rather than waiting for it. A refused write stored nothing, so the answer is
            // decided once more, from the stored round, before the player is told to try again.
            return await AnswerFromStoreAsync(hash, problem, answer, now, cancellationToken);
        }
    }

    /// <summary>
    /// What this instance knew did not decide it: the stored round does. A second try follows a
    /// write refused for a period ended meanwhile; a round moved on is refused by the first check.
    /// </summary>
    private async Task<ApiResponse> AnswerFromStoreAsync(byte[] hash, int problem, int answer, DateTime now,
        CancellationToken cancellationToken)
    {
        rounds.Forget(hash);
        await using var scope = scopes.CreateAsyncScope();
        var stored = scope.ServiceProvider.GetRequiredService<MathRoundService>();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var round = await stored.FindStateAsync(hash, cancellationToken);
            if (round is null)
            {
                return MathRoundService.NoRound;
            }
            if (await TryAnswerAsync(hash, round, problem, answer, now, confirmed: true, cancellationToken) is { } decided)
            {
                return decided;
            }
        }
        return NotCurrent;
    }

    /// <summary>
    /// Decides the answer on <paramref name="round"/> and stores it. Null when it is not decided: a
    /// refusal drawn from a standing not <paramref name="confirmed"/> by the database, or a write
    /// the database refused (the round moved on, or the period ended).
    /// </summary>
    private async Task<ApiResponse?> TryAnswerAsync(byte[] hash, MathRoundState round, int problem, int answer, DateTime now,
        bool confirmed, CancellationToken cancellationToken)
    {
        var settings = options.Value;
        var taken = now - round.ProblemShownAt;
        var refusal = now >= round.EndsAt ? RoundOver
            : problem != round.NextProblem ? NotCurrent
            : taken < settings.MinAnswerTime ? TooFast
            : null;
        if (refusal is not null)
        {
            return confirmed ? refusal : null;
        }
        var verdict = MathProblems.Get(round.Seed, problem).Answer != answer ? MathRoundService.Wrong
            : taken > settings.AnswerTimeLimit ? MathRoundService.Late
            : MathRoundService.Right;
        var streak = verdict == MathRoundService.Right ? round.Streak + 1 : 0;
        var points = verdict == MathRoundService.Right ? MathScoring.PointsFor(problem, streak) : 0;
        var score = round.Score + points;
        long? period = points > 0 ? await CurrentPeriodAsync(now, cancellationToken) : null;
        var write = new MathAnswerWrite(round.RoundId, round.PlayerId, problem, now, score, streak,
            round.RightAnswers + (verdict == MathRoundService.Right ? 1 : 0), period);
        if (!await answers.WriteAsync(write, cancellationToken))
        {
            periods.Forget();
            return null;
        }
        rounds.Keep(hash, round.After(write));
        return ApiResponse.Ok(new MathAnswerData(verdict, points, score, streak,
            MathRoundService.Milliseconds(round.EndsAt - now), MathRoundService.ProblemData(round.Seed, problem + 1)));
    }

    private async Task<long> CurrentPeriodAsync(DateTime now, CancellationToken cancellationToken)
    {
        if (periods.Find(now) is { } known)
        {
            return known;
        }
        await using var scope = scopes.CreateAsyncScope();
        var period = await scope.ServiceProvider.GetRequiredService<LeaderboardService>()
            .CurrentPeriodAsync(GameKeyService.Math, cancellationToken);
        periods.Keep(period);
        return period.Id;
    }
}
