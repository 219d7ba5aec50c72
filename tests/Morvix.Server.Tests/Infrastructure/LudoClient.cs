using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Morvix.Server.Ludo;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A scripted page: a real-time connection to the Ludo hub that joins with a key and plays its seat.</summary>
public sealed class LudoClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly HubConnection connection;
    private readonly Channel<MatchView> updates = Channel.CreateUnbounded<MatchView>();

    private LudoClient(HubConnection connection)
    {
        this.connection = connection;
        connection.On<MatchView>(HubMatchNotifier.UpdateMethod, view => updates.Writer.TryWrite(view));
    }

    public MatchView? Latest { get; private set; }

    /// <summary>Every state received, in order.</summary>
    public List<MatchView> Seen { get; } = [];
    public JoinAnswer? Joined { get; private set; }

    public static async Task<LudoClient> ConnectAsync(ServerHost host)
    {
        var connection = new HubConnectionBuilder().WithUrl(new Uri(host.BaseAddress, "hubs/ludo")).Build();
        await connection.StartAsync();
        return new LudoClient(connection);
    }

    public async Task<JoinAnswer> JoinAsync(string key)
    {
        Joined = await connection.InvokeAsync<JoinAnswer>("Join", key);
        if (Joined.Match is { } view && (Latest is null || view.Seq > Latest.Seq))
        {
            Latest = view;
        }
        return Joined;
    }

    public Task<ActionAnswer> RollAsync() => connection.InvokeAsync<ActionAnswer>("Roll");

    public Task<ActionAnswer> MoveAsync(int token) => connection.InvokeAsync<ActionAnswer>("Move", token);

    public Task<ActionAnswer> LeaveAsync() => connection.InvokeAsync<ActionAnswer>("Leave");

    public Task<T> InvokeAsync<T>(string method, params object[] arguments) => connection.InvokeCoreAsync<T>(method, arguments);

    /// <summary>Waits for the newest state, newer than <paramref name="after"/>, that satisfies the condition.</summary>
    public async Task<MatchView> WaitForAsync(Func<MatchView, bool> condition, long after = -1)
    {
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            while (updates.Reader.TryRead(out var view))
            {
                Seen.Add(view);
                if (Latest is null || view.Seq > Latest.Seq)
                {
                    Latest = view;
                }
            }
            if (Latest is { } latest && latest.Seq > after && condition(latest))
            {
                return latest;
            }
            await updates.Reader.WaitToReadAsync(timeout.Token);
        }
    }

    /// <summary>Waits until any state received so far or later satisfies the condition.</summary>
    public Task<MatchView> WaitForAnyAsync(Func<MatchView, bool> condition) =>
        WaitForAsync(_ => Seen.Any(condition)).ContinueWith(_ => Seen.First(condition), TaskScheduler.Default);

    /// <summary>Rolls and moves (the first movable token) whenever it is this seat's turn, until the match ends.</summary>
    public async Task<MatchView> PlayToEndAsync()
    {
        var color = Joined!.Color!.Value;
        long acted = -1;
        while (true)
        {
            var view = await WaitForAsync(v => v.End != "playing" || v.Current == color, acted);
            if (view.End != "playing")
            {
                return view;
            }
            acted = view.Seq;
            _ = view.Phase == "rolling" ? await RollAsync() : await MoveAsync(view.Legal[0]);
        }
    }

    public async ValueTask DisposeAsync() => await connection.DisposeAsync();
}
