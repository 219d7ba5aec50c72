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
    GroupCommitWriter writer, IOptions<MathRoundOptions> options, TimeProvider time)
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
    public Task<ApiResponse> StartAsync(string keyText, CancellationToken cancellationToken) =>
        writer.WriteAsync(0, (services, c) => services.GetRequiredService<MathRoundService>().WriteStartAsync(keyText, c),
            cancellationToken: cancellationToken);

    private async Task<ApiResponse> WriteStartAsync(string keyText, CancellationToken cancellationToken)
    {
        var (key, refusal) = await keys.UseAsync(keyText, GameKeyService.Math, cancellationToken);
        if (key is null)
        {
            return refusal!;
        }
        var now = time.GetUtcNow().UtcDateTime;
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
        return ApiResponse.Ok(new MathRoundData(ProblemData(round.Seed, 0), Milliseconds(settings.Length),
            Milliseconds(settings.Length), Milliseconds(settings.MinAnswerTime), Milliseconds(settings.AnswerTimeLimit)));
    }

    /// <summary>
    /// Checks the answer to the current problem; an answer after the end, for another problem, a
    /// replayed one or one faster than reading allows is refused and changes nothing.
    /// </summary>
    public async Task<ApiResponse> AnswerAsync(string keyText, int problem, int answer, CancellationToken cancellationToken)
    {
        var round = await FindAsync(keyText, cancellationToken);
        if (round is null)
        {
            return NoRound;
        }
        var now = time.GetUtcNow().UtcDateTime;
        var settings = options.Value;
        if (now >= round.EndsAt)
        {
            return RoundOver;
        }
        if (problem != round.NextProblem)
        {
            return NotCurrent;
        }
        var taken = now - round.ProblemShownAt;
        if (taken < settings.MinAnswerTime)
        {
            return TooFast;
        }
        var verdict = MathProblems.Get(round.Seed, problem).Answer != answer ? Wrong
            : taken > settings.AnswerTimeLimit ? Late
            : Right;
        var streak = verdict == Right ? round.Streak + 1 : 0;
        var points = verdict == Right ? MathScoring.PointsFor(problem, streak) : 0;
        var score = round.Score + points;
        var period = points > 0 ? await boards.CurrentPeriodAsync(GameKeyService.Math, cancellationToken) : null;
        // The problem number is the guard: of two answers racing for one problem, one moves it on.
        var write = new MathAnswerWrite(round.Id, round.PlayerId, problem, now, score, streak,
            round.RightAnswers + (verdict == Right ? 1 : 0), period?.Id);
        var stored = await writer.WriteAsync(round.PlayerId,
            (services, c) => services.GetRequiredService<MathRoundService>().WriteAnswerAsync(write, c), cancellationToken: cancellationToken);
        if (!stored)
        {
            return NotCurrent;
        }
        return ApiResponse.Ok(new MathAnswerData(verdict, points, score, streak, Milliseconds(round.EndsAt - now),
            ProblemData(round.Seed, problem + 1)));
    }

    /// <summary>The round's standing and the player's best of the current period.</summary>
    public async Task<ApiResponse> ResultAsync(string keyText, CancellationToken cancellationToken)
    {
        var round = await FindAsync(keyText, cancellationToken);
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

    /// <summary>Stores the answer in the writer's transaction; false when another answer moved the round on first.</summary>
    private async Task<bool> WriteAnswerAsync(MathAnswerWrite w, CancellationToken cancellationToken)
    {
        var stored = await db.MathRounds.Where(r => r.Id == w.RoundId && r.NextProblem == w.Problem)
            .ExecuteUpdateAsync(s => s
                .SetProperty(r => r.NextProblem, w.Problem + 1)
                .SetProperty(r => r.ProblemShownAt, w.At)
                .SetProperty(r => r.Score, w.Score)
                .SetProperty(r => r.Streak, w.Streak)
                .SetProperty(r => r.RightAnswers, w.RightAnswers), cancellationToken) == 1;
        if (stored && w.PeriodId is { } period)
        {
            await boards.RecordAsync(period, w.PlayerId, w.Score, cancellationToken);
        }
        return stored;
    }

    private Task<MathRound?> FindAsync(string keyText, CancellationToken cancellationToken)
    {
        var hash = GameKeyText.Hash(keyText);
        return db.GameKeys.AsNoTracking().Where(k => k.KeyHash == hash && k.Game == GameKeyService.Math)
            .Join(db.MathRounds, k => k.Id, r => r.GameKeyId, (k, r) => r)
            .SingleOrDefaultAsync(cancellationToken);
    }

    private static MathProblemData ProblemData(long seed, int index)
    {
        var problem = MathProblems.Get(seed, index);
        return new MathProblemData(problem.Index, problem.Text);
    }

    private static long Milliseconds(TimeSpan span) => Math.Max(0, (long)span.TotalMilliseconds);
}
