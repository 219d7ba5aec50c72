/*
 * Carries one seat's colour, name, computer flag and connection state as an immutable value.
 */
using Morvix.Server.Domain.Ludo;

namespace Morvix.Server.Ludo;

public sealed record SeatView(LudoColor Color, string Name, bool IsComputer, bool Connected);
