namespace Morvix.Server.Api.Records;

/// <summary>The answer to a web game's report: the score kept for the period, or the match prize paid.</summary>
public sealed record GameReportData(int BestScore, int PrizeAmount);
