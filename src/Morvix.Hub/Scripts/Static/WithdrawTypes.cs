/*
 * Numbers the withdrawal methods from 1, so a default value names none.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Scripts.Json;

namespace Morvix.Hub.Scripts.Static;

[JsonConverter(typeof(NumberEnumConverter<WithdrawTypes>))]
public enum WithdrawTypes
{
    Paypal = 1,
    Bkash = 2,
    Nagad = 3,
}
