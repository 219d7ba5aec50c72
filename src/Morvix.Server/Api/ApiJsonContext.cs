using System.Text.Json.Serialization;
using Morvix.Server.Api.Records;

namespace Morvix.Server.Api;

/// <summary>
/// Serialisation of the envelope and every record that travels in its Data; keys keep the
/// declared mixed case. A new record type must be listed here.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ApiResponse))]
[JsonSerializable(typeof(RefreshTokenData))]
[JsonSerializable(typeof(GetGameDetailsData))]
[JsonSerializable(typeof(GetUserDetailsData))]
[JsonSerializable(typeof(GetUserBalanceData))]
[JsonSerializable(typeof(DailyRewardStatusData))]
[JsonSerializable(typeof(Prizes))]
[JsonSerializable(typeof(List<GetTaskStatusData>))]
[JsonSerializable(typeof(List<TransactionsItemData>))]
[JsonSerializable(typeof(TransactionsItemData))]
[JsonSerializable(typeof(LudoGameKeyData))]
[JsonSerializable(typeof(GetLeaderboardData))]
[JsonSerializable(typeof(ReferrerData))]
[JsonSerializable(typeof(GameReportData))]
[JsonSerializable(typeof(MathRoundData))]
[JsonSerializable(typeof(MathAnswerData))]
[JsonSerializable(typeof(MathRoundResultData))]
[JsonSerializable(typeof(bool))]
public sealed partial class ApiJsonContext : JsonSerializerContext;
