namespace Morvix.Hub.Api.Json;

/// <summary>An envelope with its "Data" converted to the caller's type, or the reason it did not convert.</summary>
internal readonly record struct ApiAnswer<T>(int StatusCode, string? StatusMessage, bool HasData, bool Converted, T? Data, string? DataError);
