/*
 * Numbers the withdrawal methods; JSON 2, "2" and "bkash" all read as Bkash.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Api.Json;

namespace Morvix.Hub.Api.Records;

[JsonConverter(typeof(NumberEnumConverter<WithdrawTypes>))]
public enum WithdrawTypes
{
    Paypal = 1,
    Bkash = 2,
    Nagad = 3,
}
