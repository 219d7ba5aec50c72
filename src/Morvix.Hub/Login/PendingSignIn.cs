using System.Security.Cryptography;
using System.Text;

namespace Morvix.Hub.Login;

/// <summary>
/// A Google sign-in this hub started: the random state that its sign-in link has to bring back, and
/// the time after which no link is taken for it any more.
/// </summary>
public sealed class PendingSignIn
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    private const int StateBytes = 32;

    private readonly double lapsesAt;

    private PendingSignIn(string state, double lapsesAt)
    {
        State = state;
        this.lapsesAt = lapsesAt;
    }

    /// <summary>256 random bits, URL-safe as they are.</summary>
    public string State { get; }

    /// <param name="now">Seconds of the frame loop's clock.</param>
    public static PendingSignIn Start(double now) =>
        new(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(StateBytes)), now + Lifetime.TotalSeconds);

    public bool HasLapsed(double now) => now >= lapsesAt;

    public bool Matches(string? state) =>
        state != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(state), Encoding.UTF8.GetBytes(State));
}
