namespace Morvix.Hub.Api.Records;

/// <summary>The per-game key that goes into a web game's local address.</summary>
public sealed class LudoGameKeyData
{
    public string? Key { get; set; }
}
