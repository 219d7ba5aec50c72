namespace Morvix.Server.Domain.Tasks;

public enum TaskType
{
    /// <summary>Counts video views, starts again at each day boundary.</summary>
    Daily = 0,

    /// <summary>Counts the player's referrals; claimed once.</summary>
    Refer = 1,
}
