namespace Morvix.Server.Domain.Ludo;

/// <summary>Where the dice come from; safe to call from many matches at once.</summary>
public interface IDiceRoller
{
    /// <returns>1 to 6.</returns>
    int Roll();
}
