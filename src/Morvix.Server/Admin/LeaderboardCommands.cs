/*
 * Builds the "leaderboard" command, whose "close" action ends one game's running period and then
 * settles the periods that are due.
 */
using System.CommandLine;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Admin;

public static class LeaderboardCommands
{
    public static Command Create()
    {
        var game = new Option<string>("--game") { Description = "The game's name.", DefaultValueFactory = _ => "math" };
        var close = new Command("close", "End the game's current period now and pay its prizes; the next one starts at once.") { game };
        close.SetAction(async (result, cancellationToken) =>
        {
            await using var scope = AdminHost.Build().Services.CreateAsyncScope();
            var closer = scope.ServiceProvider.GetRequiredService<LeaderboardCloser>();
            // Ending must come first, so that the period just ended is among those the next call
            // closes. That call takes no game name and runs even when nothing was ended here.
            var ended = await closer.EndCurrentAsync(result.GetValue(game) ?? "", cancellationToken);
            var closed = await closer.CloseDueAsync(cancellationToken);
            Console.WriteLine(ended ? $"Closed {closed} period(s); prizes paid." : $"No open period of {result.GetValue(game)}; closed {closed} ended period(s).");
            return ended ? 0 : 1;
        });
        return new Command("leaderboard", "Leaderboard periods.") { close };
    }
}
