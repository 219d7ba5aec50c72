/*
 * Builds the starting SQLite schema: players, their balances and ledger, and token families with
 * their refresh tokens. Up creates each table before the ones whose foreign keys point at it, then
 * adds the indexes; Down drops dependents before the tables they point at. Every foreign key leads
 * to Players, directly or through TokenFamilies, so deleting a player cascades to the rows that
 * depend on it, unless another player still names it as referrer. Later migrations point their own
 * foreign keys at Players, so this one has to run before them.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Morvix.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite puts no length limit on a TEXT column, so the maxLength values describe the
            // model and are not enforced by the database: a ReferCode of 9 characters would still
            // be stored.
            migrationBuilder.CreateTable(
                name: "Players",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    LoginKey = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    Email = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    ReferCode = table.Column<string>(type: "TEXT", maxLength: 8, nullable: false),
                    PictureUrl = table.Column<string>(type: "TEXT", maxLength: 1000, nullable: true),
                    ReferrerId = table.Column<long>(type: "INTEGER", nullable: true),
                    IsActive = table.Column<bool>(type: "INTEGER", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Players", x => x.Id);
                    // The table refers to itself. A null ReferrerId skips the check, which lets a
                    // player exist without a referrer. Restrict blocks deleting a player while
                    // others point at it: if player 2 has ReferrerId 1, player 1 cannot be deleted
                    // until that row is changed or removed.
                    table.ForeignKey(
                        name: "FK_Players_Players_ReferrerId",
                        column: x => x.ReferrerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Restrict);
                });

            migrationBuilder.CreateTable(
                name: "Balances",
                columns: table => new
                {
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    Currency = table.Column<int>(type: "INTEGER", nullable: false),
                    Amount = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the identity, so a player has at most one row per currency and a
                    // second insert for the same pair fails. As the key starts with PlayerId, it
                    // also serves lookups by player without a separate index.
                    table.PrimaryKey("PK_Balances", x => new { x.PlayerId, x.Currency });
                    table.ForeignKey(
                        name: "FK_Balances_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "LedgerEntries",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    TrxId = table.Column<string>(type: "TEXT", maxLength: 20, nullable: false),
                    IdempotencyKey = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    Amount = table.Column<long>(type: "INTEGER", nullable: false),
                    Currency = table.Column<int>(type: "INTEGER", nullable: false),
                    IsCredit = table.Column<bool>(type: "INTEGER", nullable: false),
                    Status = table.Column<int>(type: "INTEGER", nullable: false),
                    RemainingBalance = table.Column<long>(type: "INTEGER", nullable: false),
                    Category = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    Description = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_LedgerEntries", x => x.Id);
                    // Deleting a player erases its ledger entries as well, so no history outlives
                    // the player row.
                    table.ForeignKey(
                        name: "FK_LedgerEntries_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The Guid key has no autoincrement, so its value has to arrive with the insert
            // instead of coming from SQLite. RevokedAt is nullable, so a family can be stored
            // without a revocation time.
            migrationBuilder.CreateTable(
                name: "TokenFamilies",
                columns: table => new
                {
                    Id = table.Column<Guid>(type: "TEXT", nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    RevokedAt = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TokenFamilies", x => x.Id);
                    table.ForeignKey(
                        name: "FK_TokenFamilies_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "RefreshTokens",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    FamilyId = table.Column<Guid>(type: "TEXT", nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    TokenHash = table.Column<byte[]>(type: "BLOB", maxLength: 32, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    ReplacedAt = table.Column<DateTime>(type: "TEXT", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RefreshTokens", x => x.Id);
                    // Only FamilyId is a foreign key here; PlayerId is a plain column that the
                    // database does not check. Deleting a player still reaches its tokens in two
                    // steps, from Players to TokenFamilies and from there to these rows.
                    table.ForeignKey(
                        name: "FK_RefreshTokens_TokenFamilies_FamilyId",
                        column: x => x.FamilyId,
                        principalTable: "TokenFamilies",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // With PlayerId fixed, the entries lie in CreatedAt order, so one player's history can
            // be read by time without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_LedgerEntries_PlayerId_CreatedAt",
                table: "LedgerEntries",
                columns: new[] { "PlayerId", "CreatedAt" });

            // Makes a repeated write fail instead of being booked twice. The key only has to be
            // unique within a player: player 7 cannot store key "a" twice, but player 8 can store
            // "a" too.
            migrationBuilder.CreateIndex(
                name: "IX_LedgerEntries_PlayerId_IdempotencyKey",
                table: "LedgerEntries",
                columns: new[] { "PlayerId", "IdempotencyKey" },
                unique: true);

            // Unlike the idempotency key, TrxId must be unique across all players.
            migrationBuilder.CreateIndex(
                name: "IX_LedgerEntries_TrxId",
                table: "LedgerEntries",
                column: "TrxId",
                unique: true);

            // Of two concurrent inserts with the same login key, the second fails here even if
            // both had looked first and found nothing.
            migrationBuilder.CreateIndex(
                name: "IX_Players_LoginKey",
                table: "Players",
                column: "LoginKey",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Players_ReferCode",
                table: "Players",
                column: "ReferCode",
                unique: true);

            // Not unique, since one player may refer many. It also lets the Restrict check find
            // referred players without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_Players_ReferrerId",
                table: "Players",
                column: "ReferrerId");

            migrationBuilder.CreateIndex(
                name: "IX_RefreshTokens_FamilyId",
                table: "RefreshTokens",
                column: "FamilyId");

            // A lookup by hash finds one token at most, and storing the same hash twice fails.
            migrationBuilder.CreateIndex(
                name: "IX_RefreshTokens_TokenHash",
                table: "RefreshTokens",
                column: "TokenHash",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_TokenFamilies_PlayerId",
                table: "TokenFamilies",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dependents go first: RefreshTokens before TokenFamilies, and Players last because
            // the other tables lead back to it. Keep that order when adding a table, or the drop
            // can hit rows that are still referenced.
            migrationBuilder.DropTable(
                name: "Balances");

            migrationBuilder.DropTable(
                name: "LedgerEntries");

            migrationBuilder.DropTable(
                name: "RefreshTokens");

            migrationBuilder.DropTable(
                name: "TokenFamilies");

            migrationBuilder.DropTable(
                name: "Players");
        }
    }
}
