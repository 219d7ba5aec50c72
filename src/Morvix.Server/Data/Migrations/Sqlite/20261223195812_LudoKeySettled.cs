using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Morvix.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class LudoKeySettled : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.AddColumn<DateTime>(
                name: "SettledAt",
                table: "GameKeys",
                type: "TEXT",
                nullable: true);

            // Keys used before this column were refunded, or their match ended or was lost unrecorded:
            // none of them is refunded now.
            migrationBuilder.Sql("UPDATE \"GameKeys\" SET \"SettledAt\" = \"UsedAt\" WHERE \"UsedAt\" IS NOT NULL");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "SettledAt",
                table: "GameKeys");
        }
    }
}
