using System.Reflection;

namespace Morvix.Hub.App;

/// <summary>
/// Settings fixed when the hub is built (MSBuild properties of Morvix.Hub.csproj, compiled in as
/// assembly metadata), for example <c>dotnet build -p:MorvixProductionBaseUrl=https://api.example.org/</c>.
/// </summary>
public static class BuildSettings
{
    private static readonly Dictionary<string, string?> Values = typeof(BuildSettings).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Where(a => a.Key.StartsWith("Morvix", StringComparison.Ordinal))
        .ToDictionary(a => a.Key, a => a.Value, StringComparer.Ordinal);

    /// <summary>Root of the production server (MorvixProductionBaseUrl).</summary>
    public static string ProductionBaseUrl { get; } = Value("MorvixProductionBaseUrl");

    /// <summary>Root of the development server (MorvixDevelopmentBaseUrl): the local server by default.</summary>
    public static string DevelopmentBaseUrl { get; } = Value("MorvixDevelopmentBaseUrl");

    /// <summary>Whether the build talks to the development server (MorvixDev).</summary>
    public static bool Dev { get; } = bool.TryParse(Value("MorvixDev"), out var dev) && dev;

    /// <summary>Appended to the device identifier to form a guest's e-mail (MorvixGuestEmailSuffix).</summary>
    public static string GuestEmailSuffix { get; } = Value("MorvixGuestEmailSuffix");

    private static string Value(string key) => Values.GetValueOrDefault(key) ?? "";
}
