using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.GameKeys;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Rounds of the math game, decided by the server alone: it draws the problems, checks each answer
/// and its time on its own clock, keeps the score and streak, and puts the round's score onto the
/// math leaderboard with every right answer, so the score counts whether or not the page asks again.
/// </summary>
public sealed class MathRoundService(MorvixDbContext db, GameKeyService keys, LeaderboardService boards,
    GroupCommitWriter writer, MathAnswerQueue answers, MathRoundCache rounds, MathPeriodCache periods,
    IOptions<MathRoundOptions> options, TimeProvider time)
{
    public const string Right = "right";
    public const string Wrong = "wrong";
    public const string Late = "late";

    private static readonly ApiResponse NoRound =
        ApiResponse.Error(ApiStatus.NotFound, "No round has been started with this game key.");
    private static readonly ApiResponse RoundOver = ApiResponse.Error(ApiStatus.Conflict, "This round is over.");
    private static readonly ApiResponse NotCurrent =
        ApiResponse.Error(ApiStatus.Conflict, "This answer is not for the current problem.");
    private static readonly ApiResponse TooFast =
        ApiResponse.Error(ApiStatus.Conflict, "This answer came faster than a problem can be read.");

    /// <summary>Spends the key on a new round; a key starts one round only.</summary>
    public async Task<ApiResponse> StartAsync(string keyText, CancellationToken cancellationToken)
    {
        var (response, round) = await writer.WriteAsync(0,
            (services, c) => services.GetRequiredService<MathRoundService>().WriteStartAsync(keyText, c), cancellationToken: cancellationToken);
        if (round is not null)
        {
            rounds.Keep(GameKeyText.Hash(keyText), round);
        }
        return response;
    }

    private async Task<(ApiResponse, MathRoundState?)> WriteStartAsync(string keyText, CancellationToken cancellationToken)
    {
        var (key, refusal) = await keys.UseAsync(keyText, GameKeyService.Math, cancellationToken);
        if (key is null)
        {
            return (refusal!, null);
        }
        var now = Now();
        var settings = options.Value;
        var round = new MathRound
        {
            GameKeyId = key.Id,
            PlayerId = key.PlayerId,
            Seed = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(sizeof(long))),
            StartedAt = now,
            EndsAt = now + settings.Length,
            ProblemShownAt = now,
        };
        db.MathRounds.Add(round);
        await db.SaveChangesAsync(cancellationToken);
        return (ApiResponse.Ok(new MathRoundData(ProblemData(round.Seed, 0), Milliseconds(settings.Length),
            Milliseconds(settings.Length), Milliseconds(settings.MinAnswerTime), Milliseconds(settings.AnswerTimeLimit))),
            MathRoundState.Of(round));
    }

    /// <summary>
    /// Checks the answer to the current problem; an answer after the end, for another problem, a
    /// replayed one or one faster than reading allows is refused and changes nothing.
    /// </summary>
    public async Task<ApiResponse> AnswerAsync(string keyText, int problem, int answer, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        var now = Now();
        if (rounds.Find(hash) is { } known
            && await TryAnswerAsync(hash, known, problem, answer, now, confirmed: false, cancellationToken) is { } quick)
        {
            return quick;
        }
        // What this instance knew did not decide it: the stored round does. A second try follows a
        // write refused for a period ended meanwhile; a round moved on is refused by the first check.
        rounds.Forget(hash);
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var round = await FindAsync(hash, cancellationToken);
            if (round is null)
            {
                return NoRound;
            }
            if (await TryAnswerAsync(hash, MathRoundState.Of(round), problem, answer, now, confirmed: true, cancellationToken) is { } decided)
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
        var verdict = MathProblems.Get(round.Seed, problem).Answer != answer ? Wrong
            : taken > settings.AnswerTimeLimit ? Late
            : Right;
        var streak = verdict == Right ? round.Streak + 1 : 0;
        var points = verdict == Right ? MathScoring.PointsFor(problem, streak) : 0;
        var score = round.Score + points;
        long? period = points > 0 ? await CurrentPeriodAsync(now, cancellationToken) : null;
        var write = new MathAnswerWrite(round.RoundId, round.PlayerId, problem, now, score, streak,
            round.RightAnswers + (verdict == Right ? 1 : 0), period);
        var stored = await answers.WriteAsync(write, cancellationToken);
        if (!stored)
        {
            periods.Forget();
            return null;
        }
        rounds.Keep(hash, round.After(write));
        return ApiResponse.Ok(new MathAnswerData(verdict, points, score, streak, Milliseconds(round.EndsAt - now),
            ProblemData(round.Seed, problem + 1)));
    }

    /// <summary>The round's standing and the player's best of the current period.</summary>
    public async Task<ApiResponse> ResultAsync(string keyText, CancellationToken cancellationToken)
    {
        var round = await FindAsync(GameKeyText.Hash(keyText), cancellationToken);
        if (round is null)
        {
            return NoRound;
        }
        var period = await boards.CurrentPeriodAsync(GameKeyService.Math, cancellationToken);
        var best = await db.LeaderboardScores.AsNoTracking()
            .Where(s => s.PeriodId == period.Id && s.PlayerId == round.PlayerId)
            .Select(s => (int?)s.Score).SingleOrDefaultAsync(cancellationToken) ?? 0;
        var remaining = round.EndsAt - time.GetUtcNow().UtcDateTime;
        var finished = remaining <= TimeSpan.Zero;
        return ApiResponse.Ok(new MathRoundResultData(finished, round.Score, Math.Max(best, round.Score),
            round.RightAnswers, round.NextProblem, Milliseconds(remaining), finished ? null : ProblemData(round.Seed, round.NextProblem)));
    }

    private async Task<long> CurrentPeriodAsync(DateTime now, CancellationToken cancellationToken)
    {
        if (periods.Find(now) is { } known)
        {
            return known;
        }
        var period = await boards.CurrentPeriodAsync(GameKeyService.Math, cancellationToken);
        periods.Keep(period);
        return period.Id;
    }

    private Task<MathRound?> FindAsync(byte[] hash, CancellationToken cancellationToken) =>
        db.GameKeys.AsNoTracking().Where(k => k.KeyHash == hash && k.Game == GameKeyService.Math)
            .Join(db.MathRounds, k => k.Id, r => r.GameKeyId, (k, r) => r)
            .SingleOrDefaultAsync(cancellationToken);

    /// <summary>The server's time to the microsecond, as PostgreSQL keeps it, so a kept standing equals the stored one.</summary>
    private DateTime Now()
    {
        var now = time.GetUtcNow().UtcDateTime;
        return now.AddTicks(-(now.Ticks % (TimeSpan.TicksPerMicrosecond)));
    }

    private static MathProblemData ProblemData(long seed, int index)
    {
        var problem = MathProblems.Get(seed, index);
        return new MathProblemData(problem.Index, problem.Text);
    }

    private static long Milliseconds(TimeSpan span) => Math.Max(0, (long)span.TotalMilliseconds);
}
