/*
 * Adds the SQLite table for math rounds, where each row ties a game key and a player to the
 * round's seed, times, position and score. GameKeys and Players must already exist when Up runs,
 * because both are targets of its foreign keys. Down removes the table and leaves those two alone.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Morvix.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class MathRounds : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "MathRounds",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    GameKeyId = table.Column<long>(type: "INTEGER", nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    Seed = table.Column<long>(type: "INTEGER", nullable: false),
                    StartedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    EndsAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    NextProblem = table.Column<int>(type: "INTEGER", nullable: false),
                    ProblemShownAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    Score = table.Column<int>(type: "INTEGER", nullable: false),
                    Streak = table.Column<int>(type: "INTEGER", nullable: false),
                    RightAnswers = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MathRounds", x => x.Id);
                    // A round cannot outlive its game key: deleting the key deletes the round.
                    table.ForeignKey(
                        name: "FK_MathRounds_GameKeys_GameKeyId",
                        column: x => x.GameKeyId,
                        principalTable: "GameKeys",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // The player is referenced directly as well as the key, so deleting the player
                    // removes its rounds too. The database does not check that the key belongs to
                    // the same player.
                    table.ForeignKey(
                        name: "FK_MathRounds_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // One round per game key: if key 12 already has a round, a second insert with
            // GameKeyId 12 fails, even when two requests race to start it.
            migrationBuilder.CreateIndex(
                name: "IX_MathRounds_GameKeyId",
                table: "MathRounds",
                column: "GameKeyId",
                unique: true);

            // Not unique, as a player may have many rounds, each under a different key.
            migrationBuilder.CreateIndex(
                name: "IX_MathRounds_PlayerId",
                table: "MathRounds",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "MathRounds");
        }
    }
}
