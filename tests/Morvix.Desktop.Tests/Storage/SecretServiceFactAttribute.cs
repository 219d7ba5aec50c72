namespace Morvix.Desktop.Tests.Storage;

/// <summary>A test of the real Secret Service: skipped unless the test command started a session bus and a keyring.</summary>
public sealed class SecretServiceFactAttribute : FactAttribute
{
    public SecretServiceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("MORVIX_TEST_SECRET_SERVICE") != "1")
            Skip = "No Secret Service: run through scripts/test.sh, which starts a session bus and gnome-keyring";
    }
}
