/*
 * Tells task kinds apart; an absent JSON field reads as Daily, the zero member.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Api.Json;

namespace Morvix.Hub.Api.Records;

[JsonConverter(typeof(NumberEnumConverter<TaskType>))]
public enum TaskType
{
    Daily = 0,
    Refer = 1,
}
