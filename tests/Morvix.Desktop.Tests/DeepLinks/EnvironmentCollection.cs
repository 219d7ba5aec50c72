namespace Morvix.Desktop.Tests.DeepLinks;

/// <summary>Tests that change the process's environment variables run alone.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection;
