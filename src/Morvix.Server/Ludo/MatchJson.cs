using System.Text.Json;

namespace Morvix.Server.Ludo;

/// <summary>How a match is written as text in a store.</summary>
public static class MatchJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General);
}
