/*
 * Adds the PostgreSQL tables behind daily claims, game keys, leaderboards, redeem codes, tasks and
 * withdrawals. Up creates the tables first, each parent before the tables that refer to it, then
 * the indexes; Down drops them in an order that removes referring tables first. The Players table
 * must already exist, since most of these tables point to it. DatabaseMigrator applies this at
 * start through EF Core, which records it as applied, so editing it later changes nothing in a
 * database that already has it. The unique indexes carry the "only once" rules that hold even when
 * requests race.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Morvix.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Economy : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Day is a plain date, so two claims on the same reward day compare equal whatever
            // their time; the exact moment is in ClaimedAt. The range of StreakDay, 1 to 7, isn't
            // checked by the table, so the code that inserts the row has to keep it.
            migrationBuilder.CreateTable(
                name: "DailyClaims",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    Day = table.Column<DateOnly>(type: "date", nullable: false),
                    StreakDay = table.Column<int>(type: "integer", nullable: false),
                    ClaimedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_DailyClaims", x => x.Id);
                    // A claim can't be stored for a player that doesn't exist, and deleting a
                    // player deletes its claims with it.
                    table.ForeignKey(
                        name: "FK_DailyClaims_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // PostgreSQL's bytea has no length limit, so the 32 (the size of a SHA-256 hash) lives
            // in the EF model and isn't enforced by the column. The varchar limits are enforced: a
            // longer Game text makes the insert fail. UsedAt stays null until the key is used.
            migrationBuilder.CreateTable(
                name: "GameKeys",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    KeyHash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    Game = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Currency = table.Column<int>(type: "integer", nullable: false),
                    EntryFee = table.Column<long>(type: "bigint", nullable: false),
                    IssuedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    UsedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_GameKeys", x => x.Id);
                    table.ForeignKey(
                        name: "FK_GameKeys_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // A period belongs to a game and not to a player, so it has no foreign key. A null
            // ClosedAt marks a period whose prizes are still to be paid. It is created before
            // LeaderboardScores, which refers to it.
            migrationBuilder.CreateTable(
                name: "LeaderboardPeriods",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Game = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    StartsAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    EndsAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ClosedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_LeaderboardPeriods", x => x.Id);
                });

            // Uses is a running count kept beside MaxUses, and no check constraint ties the two:
            // the code that redeems must compare them and raise Uses in the same transaction as
            // the RedeemUses row. Only the hash is stored, so a lost code can't be read back from
            // here.
            migrationBuilder.CreateTable(
                name: "RedeemCodes",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    CodeHash = table.Column<byte[]>(type: "bytea", maxLength: 32, nullable: false),
                    Currency = table.Column<int>(type: "integer", nullable: false),
                    Amount = table.Column<int>(type: "integer", nullable: false),
                    MaxUses = table.Column<int>(type: "integer", nullable: false),
                    Uses = table.Column<int>(type: "integer", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    RevokedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Note = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RedeemCodes", x => x.Id);
                });

            // TaskId has no foreign key, so the database accepts any text of up to 40 characters;
            // the list of valid tasks has to be kept by the code. Period is text because it holds
            // either "all" or a reward day.
            migrationBuilder.CreateTable(
                name: "TaskClaims",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    TaskId = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    Period = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    ClaimedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_TaskClaims", x => x.Id);
                    table.ForeignKey(
                        name: "FK_TaskClaims_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // AccountInfo is limited to 200 characters, not bytes, and a longer text is refused
            // rather than cut. DecidedAt is null while Status is 0 (pending). The coins are
            // debited by a ledger row, which this table doesn't link to.
            migrationBuilder.CreateTable(
                name: "Withdrawals",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    Method = table.Column<int>(type: "integer", nullable: false),
                    AccountInfo = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    Coins = table.Column<long>(type: "bigint", nullable: false),
                    Status = table.Column<int>(type: "integer", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    DecidedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Withdrawals", x => x.Id);
                    table.ForeignKey(
                        name: "FK_Withdrawals_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Has two parents, so it must come after LeaderboardPeriods. AchievedAt is kept beside
            // Score because equal scores are ranked by who reached them first.
            migrationBuilder.CreateTable(
                name: "LeaderboardScores",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PeriodId = table.Column<long>(type: "bigint", nullable: false),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    Score = table.Column<int>(type: "integer", nullable: false),
                    AchievedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_LeaderboardScores", x => x.Id);
                    // Deleting a period removes its whole score table; closing one only sets
                    // ClosedAt and keeps the scores.
                    table.ForeignKey(
                        name: "FK_LeaderboardScores_LeaderboardPeriods_PeriodId",
                        column: x => x.PeriodId,
                        principalTable: "LeaderboardPeriods",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_LeaderboardScores_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Joins players and codes, one row for each use, and so must be created after
            // RedeemCodes.
            migrationBuilder.CreateTable(
                name: "RedeemUses",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    CodeId = table.Column<long>(type: "bigint", nullable: false),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    UsedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RedeemUses", x => x.Id);
                    table.ForeignKey(
                        name: "FK_RedeemUses_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Deleting a code also deletes the record of who used it. Setting RevokedAt
                    // ends a code and keeps that record.
                    table.ForeignKey(
                        name: "FK_RedeemUses_RedeemCodes_CodeId",
                        column: x => x.CodeId,
                        principalTable: "RedeemCodes",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Of two requests claiming the same day at once, one insert fails, and
            // DbErrors.IsUniqueViolation recognises that error. Player 42 can hold March 1 and
            // March 2, but not March 1 twice. With PlayerId first, the index also serves lookups
            // by player alone, so no separate one is needed.
            migrationBuilder.CreateIndex(
                name: "IX_DailyClaims_PlayerId_Day",
                table: "DailyClaims",
                columns: new[] { "PlayerId", "Day" },
                unique: true);

            // A presented key is found by hashing it and looking the hash up here.
            migrationBuilder.CreateIndex(
                name: "IX_GameKeys_KeyHash",
                table: "GameKeys",
                column: "KeyHash",
                unique: true);

            // PostgreSQL doesn't index foreign key columns by itself; without this, deleting a
            // player would scan the whole table for its keys.
            migrationBuilder.CreateIndex(
                name: "IX_GameKeys_PlayerId",
                table: "GameKeys",
                column: "PlayerId");

            // Suits the search for periods that are due: ClosedAt null, then EndsAt up to now.
            // PostgreSQL indexes nulls too, so open periods are found without reading the closed
            // ones.
            migrationBuilder.CreateIndex(
                name: "IX_LeaderboardPeriods_ClosedAt_EndsAt",
                table: "LeaderboardPeriods",
                columns: new[] { "ClosedAt", "EndsAt" });

            // Two requests opening the same period at once can't leave two rows, which would split
            // its scores.
            migrationBuilder.CreateIndex(
                name: "IX_LeaderboardPeriods_Game_StartsAt",
                table: "LeaderboardPeriods",
                columns: new[] { "Game", "StartsAt" },
                unique: true);

            // One row per player and period, so a better score has to update the row and not add
            // another.
            migrationBuilder.CreateIndex(
                name: "IX_LeaderboardScores_PeriodId_PlayerId",
                table: "LeaderboardScores",
                columns: new[] { "PeriodId", "PlayerId" },
                unique: true);

            // Not unique, since players may tie. PostgreSQL can read it backwards for the highest
            // scores first; ties still need sorting by AchievedAt, which isn't in the index.
            migrationBuilder.CreateIndex(
                name: "IX_LeaderboardScores_PeriodId_Score",
                table: "LeaderboardScores",
                columns: new[] { "PeriodId", "Score" });

            // PlayerId comes second in the unique index above, which therefore doesn't help a
            // search by player alone, such as the cascade from Players.
            migrationBuilder.CreateIndex(
                name: "IX_LeaderboardScores_PlayerId",
                table: "LeaderboardScores",
                column: "PlayerId");

            migrationBuilder.CreateIndex(
                name: "IX_RedeemCodes_CodeHash",
                table: "RedeemCodes",
                column: "CodeHash",
                unique: true);

            // Holds the rule that a player uses a code once: code 5 with players 7 and 8 gives two
            // rows, while a second row for 5 and 7 is refused.
            migrationBuilder.CreateIndex(
                name: "IX_RedeemUses_CodeId_PlayerId",
                table: "RedeemUses",
                columns: new[] { "CodeId", "PlayerId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_RedeemUses_PlayerId",
                table: "RedeemUses",
                column: "PlayerId");

            // Period decides how often a task can be paid: with "all" a player gets it once ever,
            // with a reward day once on that day.
            migrationBuilder.CreateIndex(
                name: "IX_TaskClaims_PlayerId_TaskId_Period",
                table: "TaskClaims",
                columns: new[] { "PlayerId", "TaskId", "Period" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Withdrawals_PlayerId",
                table: "Withdrawals",
                column: "PlayerId");

            // Lists the withdrawals of one status in Id order without a sort, for instance the
            // pending ones from the lowest Id up.
            migrationBuilder.CreateIndex(
                name: "IX_Withdrawals_Status_Id",
                table: "Withdrawals",
                columns: new[] { "Status", "Id" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table takes its rows and indexes with it, so going back loses this data
            // for good and needs no separate index drops.
            migrationBuilder.DropTable(
                name: "DailyClaims");

            migrationBuilder.DropTable(
                name: "GameKeys");

            migrationBuilder.DropTable(
                name: "LeaderboardScores");

            migrationBuilder.DropTable(
                name: "RedeemUses");

            migrationBuilder.DropTable(
                name: "TaskClaims");

            migrationBuilder.DropTable(
                name: "Withdrawals");

            // PostgreSQL refuses to drop a table that a foreign key still refers to, so this waits
            // until LeaderboardScores is gone, as RedeemCodes does for RedeemUses.
            migrationBuilder.DropTable(
                name: "LeaderboardPeriods");

            migrationBuilder.DropTable(
                name: "RedeemCodes");
        }
    }
}
