/*
 * Numbers the coin kinds from 1, so the 0 left by an absent JSON field matches no member.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Api.Json;

namespace Morvix.Hub.Api.Records;

[JsonConverter(typeof(NumberEnumConverter<CoinType>))]
public enum CoinType
{
    Token = 1,
    Coin = 2,
    Diamond = 3,
    Cash = 4,
}
