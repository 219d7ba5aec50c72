/*
 * Identifies one captured token by its colour and number, compared by value.
 */
namespace Morvix.Server.Domain.Ludo;

public sealed record CapturedToken(LudoColor Color, int Token, int From);
