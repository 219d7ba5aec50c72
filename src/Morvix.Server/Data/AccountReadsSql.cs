namespace Morvix.Server.Data;

/// <summary>The SQL of <see cref="IAccountReads"/>, the same for SQLite and PostgreSQL.</summary>
public static class AccountReadsSql
{
    public const string ActiveFamily =
        "SELECT 1 FROM \"TokenFamilies\" WHERE \"Id\" = @family AND \"PlayerId\" = @player AND \"RevokedAt\" IS NULL";

    public const string Balances = "SELECT \"Currency\", \"Amount\" FROM \"Balances\" WHERE \"PlayerId\" = @player";
}
