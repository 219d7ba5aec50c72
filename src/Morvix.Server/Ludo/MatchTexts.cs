/*
 * Supplies the fixed sentences that MatchRunner returns as the error of a join or an action, where
 * a null error means success.
 */
namespace Morvix.Server.Ludo;

/// <summary>The refusals a page shows as they are.</summary>
public static class MatchTexts
{
    public const string UnknownKey = "This match key is not known. Start the match again from the hub.";
    public const string ExpiredKey = "This match key has expired. Start a new match from the hub.";
    /// <summary>
    /// Also answers a change whose match id the store no longer finds.
    /// </summary>
    public const string SpentKey = "This match has already ended.";
    public const string NotJoined = "Join the match first.";
    /// <summary>
    /// Also stops a seating change that took nobody, before it is saved.
    /// </summary>
    public const string Ended = "This match has ended.";
    public const string NotYourTurn = "It is not your turn.";
    public const string NotNow = "That is not possible now.";
    public const string NotStarted = "The match has not started yet.";
    public const string LeftMatch = "You left this match. Start a new match from the hub.";
    /// <summary>
    /// Returned once 16 save attempts in a row have lost to other saves.
    /// </summary>
    public const string Busy = "The server is busy; please try again.";
}
