namespace Morvix.Server.Domain.Ludo;

/// <summary>The four colours in turn order; each starts a quarter of the track after the one before.</summary>
public enum LudoColor
{
    Red = 0,
    Green = 1,
    Yellow = 2,
    Blue = 3,
}
