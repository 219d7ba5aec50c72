/*
 * Tells person seats from computer ones; RedisMatchStore keeps unfinished-match indexes only for
 * Person seats.
 */
namespace Morvix.Server.Ludo;

public enum SeatKind
{
    Person,
    Computer,
}
