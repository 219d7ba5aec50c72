/*
 * Numbers the task kinds from 0, so an unset value means Daily.
 */
using System.Text.Json.Serialization;
using Morvix.Hub.Scripts.Json;

namespace Morvix.Hub.Scripts.Static;

[JsonConverter(typeof(NumberEnumConverter<TaskType>))]
public enum TaskType
{
    Daily = 0,
    Refer = 1,
}
