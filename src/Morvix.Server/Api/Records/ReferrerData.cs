namespace Morvix.Server.Api.Records;

/// <summary>The answer of set-referrer-code: the referrer's name and nothing else about them.</summary>
public sealed record ReferrerData(string Name);
