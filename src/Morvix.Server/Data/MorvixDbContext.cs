/*
 * Maps the entities to tables and sets the keys, unique indexes, lengths and relations that the
 * rest of the server can rely on. EF Core calls OnModelCreating when it first builds the model;
 * that method configures accounts, ledger and tokens, then hands the same builder to
 * OnEconomyCreating for claims, leaderboards, games, withdrawals and redeem codes. Several rules,
 * such as one claim per player and day, are held by unique indexes, so a breach shows up as a
 * failed save. A change to the mapping needs a new migration for both providers.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Data;

/// <summary>The model, shared by the SQLite and PostgreSQL contexts (each has its own migrations).</summary>
public abstract class MorvixDbContext : DbContext
{
    /// <summary>
    /// Takes the non-generic options so that each provider's derived context can pass its own typed
    /// ones.
    /// </summary>
    protected MorvixDbContext(DbContextOptions options) : base(options)
    {
        // Every transaction here is all or nothing: a failed save rolls the whole of it back, so
        // the savepoint EF Core would set around each save is two statements of pure cost.
        Database.AutoSavepointsEnabled = false;
    }

    public DbSet<Player> Players => Set<Player>();
    public DbSet<Balance> Balances => Set<Balance>();
    public DbSet<LedgerEntry> LedgerEntries => Set<LedgerEntry>();
    public DbSet<TokenFamily> TokenFamilies => Set<TokenFamily>();
    public DbSet<RefreshToken> RefreshTokens => Set<RefreshToken>();
    public DbSet<DailyClaim> DailyClaims => Set<DailyClaim>();
    public DbSet<TaskClaim> TaskClaims => Set<TaskClaim>();
    public DbSet<LeaderboardPeriod> LeaderboardPeriods => Set<LeaderboardPeriod>();
    public DbSet<LeaderboardScore> LeaderboardScores => Set<LeaderboardScore>();
    public DbSet<GameKey> GameKeys => Set<GameKey>();
    public DbSet<MathRound> MathRounds => Set<MathRound>();
    public DbSet<Withdrawal> Withdrawals => Set<Withdrawal>();
    public DbSet<RedeemCode> RedeemCodes => Set<RedeemCode>();
    public DbSet<RedeemUse> RedeemUses => Set<RedeemUse>();
    public DbSet<RedeemAttempt> RedeemAttempts => Set<RedeemAttempt>();
    public DbSet<RetiredGuestLogin> RetiredGuestLogins => Set<RetiredGuestLogin>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<Player>(e =>
        {
            e.HasIndex(p => p.LoginKey).IsUnique();
            e.HasIndex(p => p.ReferCode).IsUnique();
            e.Property(p => p.LoginKey).HasMaxLength(200);
            e.Property(p => p.Name).HasMaxLength(100);
            e.Property(p => p.Email).HasMaxLength(200);
            e.Property(p => p.ReferCode).HasMaxLength(8);
            e.Property(p => p.PictureUrl).HasMaxLength(1000);
            // Overrides the default for an optional relation, so a player who has referred others
            // cannot be deleted. There are no navigation properties; callers join on ReferrerId
            // themselves.
            e.HasOne<Player>().WithMany().HasForeignKey(p => p.ReferrerId).OnDelete(DeleteBehavior.Restrict);
            // UserId gets no column, so a database query cannot filter or sort by it.
            e.Ignore(p => p.UserId);
        });
        model.Entity<Balance>(e =>
        {
            e.HasKey(b => new { b.PlayerId, b.Currency });
            // No delete behaviour is set here or on most relations below, so EF Core picks it from
            // the foreign key: a required one cascades, an optional one does not. Making such a
            // property nullable would therefore change what deleting a player does.
            e.HasOne<Player>().WithMany().HasForeignKey(b => b.PlayerId);
        });
        model.Entity<LedgerEntry>(e =>
        {
            e.HasIndex(x => x.TrxId).IsUnique();
            // Scoped to the player, so two players may use the same key while a repeat by one
            // player fails.
            e.HasIndex(x => new { x.PlayerId, x.IdempotencyKey }).IsUnique();
            e.HasIndex(x => new { x.PlayerId, x.CreatedAt });
            e.Property(x => x.TrxId).HasMaxLength(20);
            e.Property(x => x.IdempotencyKey).HasMaxLength(200);
            e.Property(x => x.Category).HasMaxLength(40);
            e.Property(x => x.Description).HasMaxLength(200);
            e.HasOne<Player>().WithMany().HasForeignKey(x => x.PlayerId);
        });
        model.Entity<TokenFamily>(e =>
        {
            e.HasOne<Player>().WithMany().HasForeignKey(f => f.PlayerId);
        });
        model.Entity<RefreshToken>(e =>
        {
            e.HasIndex(t => t.TokenHash).IsUnique();
            e.Property(t => t.TokenHash).HasMaxLength(32);
            // The token's relation runs to its family only, so its PlayerId is not constrained
            // here.
            e.HasOne<TokenFamily>().WithMany().HasForeignKey(t => t.FamilyId);
        });
        model.Entity<RetiredGuestLogin>(e =>
        {
            e.HasKey(r => r.LoginKey);
            e.Property(r => r.LoginKey).HasMaxLength(200);
            // PlayerId is optional, so by default EF Core sets it to null on rows it is tracking
            // when the player is deleted; rows that are not loaded make the database refuse the
            // delete.
            e.HasOne<Player>().WithMany().HasForeignKey(r => r.PlayerId);
        });
        OnEconomyCreating(model);
    }

    private static void OnEconomyCreating(ModelBuilder model)
    {
        model.Entity<DailyClaim>(e =>
        {
            // One claim per player and day, even when two requests arrive together: the second
            // save fails.
            e.HasIndex(c => new { c.PlayerId, c.Day }).IsUnique();
            e.HasOne<Player>().WithMany().HasForeignKey(c => c.PlayerId);
        });
        model.Entity<TaskClaim>(e =>
        {
            // The same task can be claimed again only under a different Period value.
            e.HasIndex(c => new { c.PlayerId, c.TaskId, c.Period }).IsUnique();
            e.Property(c => c.TaskId).HasMaxLength(40);
            e.Property(c => c.Period).HasMaxLength(20);
            e.HasOne<Player>().WithMany().HasForeignKey(c => c.PlayerId);
        });
        model.Entity<LeaderboardPeriod>(e =>
        {
            // A game cannot have two periods with the same start, so concurrent attempts to open
            // one leave a single row.
            e.HasIndex(p => new { p.Game, p.StartsAt }).IsUnique();
            e.HasIndex(p => new { p.ClosedAt, p.EndsAt });
            e.Property(p => p.Game).HasMaxLength(40);
        });
        model.Entity<LeaderboardScore>(e =>
        {
            // One row per player in a period, so a new score has to update the existing row.
            e.HasIndex(s => new { s.PeriodId, s.PlayerId }).IsUnique();
            // Lets a period's scores be read in rank order without sorting; ties are allowed.
            e.HasIndex(s => new { s.PeriodId, s.Score });
            e.HasOne<LeaderboardPeriod>().WithMany().HasForeignKey(s => s.PeriodId);
            e.HasOne<Player>().WithMany().HasForeignKey(s => s.PlayerId);
        });
        model.Entity<GameKey>(e =>
        {
            e.HasIndex(k => k.KeyHash).IsUnique();
            e.Property(k => k.KeyHash).HasMaxLength(32);
            e.Property(k => k.Game).HasMaxLength(20);
            e.HasOne<Player>().WithMany().HasForeignKey(k => k.PlayerId);
        });
        model.Entity<MathRound>(e =>
        {
            // A game key can back one round only.
            e.HasIndex(r => r.GameKeyId).IsUnique();
            e.HasOne<GameKey>().WithMany().HasForeignKey(r => r.GameKeyId);
            e.HasOne<Player>().WithMany().HasForeignKey(r => r.PlayerId);
        });
        model.Entity<Withdrawal>(e =>
        {
            // Withdrawals of one status can be read in Id order straight from the index.
            e.HasIndex(w => new { w.Status, w.Id });
            e.Property(w => w.AccountInfo).HasMaxLength(200);
            e.HasOne<Player>().WithMany().HasForeignKey(w => w.PlayerId);
        });
        model.Entity<RedeemCode>(e =>
        {
            e.HasIndex(c => c.CodeHash).IsUnique();
            e.Property(c => c.CodeHash).HasMaxLength(32);
            e.Property(c => c.Note).HasMaxLength(200);
        });
        model.Entity<RedeemAttempt>(e =>
        {
            // Supports counting a key's attempts within a time span; there is no relation to a
            // player or a code.
            e.HasIndex(a => new { a.Key, a.At });
            e.Property(a => a.Key).HasMaxLength(80);
        });
        model.Entity<RedeemUse>(e =>
        {
            // A player can use a given code once, while other players can still use the same code.
            e.HasIndex(u => new { u.CodeId, u.PlayerId }).IsUnique();
            e.HasOne<RedeemCode>().WithMany().HasForeignKey(u => u.CodeId);
            e.HasOne<Player>().WithMany().HasForeignKey(u => u.PlayerId);
        });
    }
}
