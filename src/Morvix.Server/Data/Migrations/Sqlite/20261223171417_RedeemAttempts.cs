/*
 * Creates the SQLite table that records attempts as key and time pairs, with the same columns and
 * index as its PostgreSQL counterpart but SQLite types, and drops it on the way down.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Morvix.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RedeemAttempts : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "RedeemAttempts",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Key = table.Column<string>(type: "TEXT", maxLength: 80, nullable: false),
                    At = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // The key is a generated number because neither Key nor At, nor the two
                    // together, has to be unique.
                    table.PrimaryKey("PK_RedeemAttempts", x => x.Id);
                });

            // Counting one key's rows since a given time needs only the matching stretch of this
            // index.
            migrationBuilder.CreateIndex(
                name: "IX_RedeemAttempts_Key_At",
                table: "RedeemAttempts",
                columns: new[] { "Key", "At" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "RedeemAttempts");
        }
    }
}
