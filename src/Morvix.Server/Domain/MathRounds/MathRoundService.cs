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
/// Answers go through <see cref="MathAnswerDesk"/>, which reads through this service only when its kept standing does not decide.
/// </summary>
public sealed class MathRoundService(MorvixDbContext db, GameKeyService keys, LeaderboardService boards,
    GroupCommitWriter writer, MathRoundCache rounds, IOptions<MathRoundOptions> options, TimeProvider time)
{
    public const string Right = "right";
    public const string Wrong = "wrong";
    public const string Late = "late";

    internal static readonly ApiResponse NoRound =
        ApiResponse.Error(ApiStatus.NotFound, "No round has been started with this game key.");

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

    /// <summary>The stored standing of the round started with the key of <paramref name="hash"/>.</summary>
    public async Task<MathRoundState?> FindStateAsync(byte[] hash, CancellationToken cancellationToken) =>
        await FindAsync(hash, cancellationToken) is { } round ? MathRoundState.Of(round) : null;

    private Task<MathRound?> FindAsync(byte[] hash, CancellationToken cancellationToken) =>
        db.GameKeys.AsNoTracking().Where(k => k.KeyHash == hash && k.Game == GameKeyService.Math)
            .Join(db.MathRounds, k => k.Id, r => r.GameKeyId, (k, r) => r)
            .SingleOrDefaultAsync(cancellationToken);

    /// <summary>The server's time to the microsecond, as PostgreSQL keeps it, so a kept standing equals the stored one.</summary>
    private DateTime Now() => Now(time);

    internal static DateTime Now(TimeProvider time)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return now.AddTicks(-(now.Ticks % (TimeSpan.TicksPerMicrosecond)));
    }

    internal static MathProblemData ProblemData(long seed, int index)
    {
        var problem = MathProblems.Get(seed, index);
        return new MathProblemData(problem.Index, problem.Text);
    }

    internal static long Milliseconds(TimeSpan span) => Math.Max(0, (long)span.TotalMilliseconds);
}
