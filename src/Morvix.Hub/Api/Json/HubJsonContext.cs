using System.Text.Json;
using System.Text.Json.Serialization;
using Morvix.Hub.Api.Records;
using Morvix.Hub.Images;

namespace Morvix.Hub.Api.Json;

/// <summary>
/// Compiled JSON metadata of every record the hub reads or writes. Keys match the member names
/// without regard to case; unknown keys are skipped; numeric texts are read for number fields and
/// numbers for text fields.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = [typeof(LenientStringConverter)])]
[JsonSerializable(typeof(RefreshTokenData))]
[JsonSerializable(typeof(GetGameDetailsData))]
[JsonSerializable(typeof(GetUserDetailsData))]
[JsonSerializable(typeof(GetUserBalanceData))]
[JsonSerializable(typeof(LudoGameKeyData))]
[JsonSerializable(typeof(TransactionsItemData))]
[JsonSerializable(typeof(List<TransactionsItemData>))]
[JsonSerializable(typeof(DailyRewardStatusData))]
[JsonSerializable(typeof(Prizes))]
[JsonSerializable(typeof(LeaderboardItemData))]
[JsonSerializable(typeof(GetLeaderboardData))]
[JsonSerializable(typeof(GetTaskStatusData))]
[JsonSerializable(typeof(List<GetTaskStatusData>))]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(CacheMeta))]
[JsonSerializable(typeof(CoinType))]
[JsonSerializable(typeof(TaskType))]
[JsonSerializable(typeof(WithdrawTypes))]
[JsonSerializable(typeof(JsonElement))]
// Envelopes of every answer type of the endpoints, decoded in one pass.
[JsonSerializable(typeof(ApiEnvelope<RefreshTokenData>))]
[JsonSerializable(typeof(ApiEnvelope<GetGameDetailsData>))]
[JsonSerializable(typeof(ApiEnvelope<GetUserDetailsData>))]
[JsonSerializable(typeof(ApiEnvelope<GetUserBalanceData>))]
[JsonSerializable(typeof(ApiEnvelope<LudoGameKeyData>))]
[JsonSerializable(typeof(ApiEnvelope<List<TransactionsItemData>>))]
[JsonSerializable(typeof(ApiEnvelope<DailyRewardStatusData>))]
[JsonSerializable(typeof(ApiEnvelope<Prizes>))]
[JsonSerializable(typeof(ApiEnvelope<GetLeaderboardData>))]
[JsonSerializable(typeof(ApiEnvelope<List<GetTaskStatusData>>))]
[JsonSerializable(typeof(ApiEnvelope<JsonElement>))]
public sealed partial class HubJsonContext : JsonSerializerContext;
