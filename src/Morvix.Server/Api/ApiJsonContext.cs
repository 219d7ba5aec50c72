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
public sealed partial class ApiJsonContext : JsonSerializerContext;
