/*
 * Numbers the currencies from 1, so a default value matches none.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Scripts.Json;

namespace Morvix.Hub.Scripts.Static;

[JsonConverter(typeof(NumberEnumConverter<CoinType>))]
public enum CoinType
{
    Token = 1,
    Coin = 2,
    Diamond = 3,
    Cash = 4,
}
