using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Data;

/// <summary>The model, shared by the SQLite and PostgreSQL contexts (each has its own migrations).</summary>
public abstract class MorvixDbContext(DbContextOptions options) : DbContext(options)
{
    public DbSet<Player> Players => Set<Player>();
    public DbSet<Balance> Balances => Set<Balance>();
    public DbSet<LedgerEntry> LedgerEntries => Set<LedgerEntry>();
    public DbSet<TokenFamily> TokenFamilies => Set<TokenFamily>();
    public DbSet<RefreshToken> RefreshTokens => Set<RefreshToken>();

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
            e.HasOne<Player>().WithMany().HasForeignKey(p => p.ReferrerId).OnDelete(DeleteBehavior.Restrict);
            e.Ignore(p => p.UserId);
        });
        model.Entity<Balance>(e =>
        {
            e.HasKey(b => new { b.PlayerId, b.Currency });
            e.HasOne<Player>().WithMany().HasForeignKey(b => b.PlayerId);
        });
        model.Entity<LedgerEntry>(e =>
        {
            e.HasIndex(x => x.TrxId).IsUnique();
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
            e.HasOne<TokenFamily>().WithMany().HasForeignKey(t => t.FamilyId);
        });
    }
}
