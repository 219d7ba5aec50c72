/*
 * Creates the PostgreSQL table that records attempts as key and time pairs, with no foreign key to
 * any other table, and drops it again on the way down.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Morvix.Server.Data.Migrations.Postgres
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
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Key = table.Column<string>(type: "character varying(80)", maxLength: 80, nullable: false),
                    At = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RedeemAttempts", x => x.Id);
                });

            // Key comes first and At second, so a query that fixes the key and bounds the time
            // reads one contiguous index range. It is not unique: a key may repeat, even at the
            // same instant.
            migrationBuilder.CreateIndex(
                name: "IX_RedeemAttempts_Key_At",
                table: "RedeemAttempts",
                columns: new[] { "Key", "At" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The index goes with the table, and so do the recorded rows.
            migrationBuilder.DropTable(
                name: "RedeemAttempts");
        }
    }
}
