/*
 * Adds the SQLite table of retired guest logins, one row per login key with the time it was
 * retired and an optional link to a player; Down drops it and its rows.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Morvix.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RetiredGuestLogins : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "RetiredGuestLogins",
                columns: table => new
                {
                    LoginKey = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: true),
                    RetiredAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The login key itself is the primary key, so retiring the same login a second
                    // time fails on insert.
                    table.PrimaryKey("PK_RetiredGuestLogins", x => x.LoginKey);
                    // No delete action is given, so the default applies: the database neither
                    // cascades nor clears PlayerId, and refuses to delete a player that a row
                    // still names. Rows with a null PlayerId are not checked.
                    table.ForeignKey(
                        name: "FK_RetiredGuestLogins_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id");
                });

            migrationBuilder.CreateIndex(
                name: "IX_RetiredGuestLogins_PlayerId",
                table: "RetiredGuestLogins",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "RetiredGuestLogins");
        }
    }
}
