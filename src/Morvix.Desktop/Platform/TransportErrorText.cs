/*
 * Supplies the sentences shown for failed transfers: constants where no HTTP status arrived, and
 * ForStatus where one did. HttpClientTransport chooses between them.
 */
using System.Globalization;

namespace Morvix.Desktop.Platform;

/// <summary>What a failed transfer tells the player; the technical reason goes to the log only.</summary>
public static class TransportErrorText
{
    public const string Unreachable = "Cannot reach the Morvix server. Check your connection and try again.";
    public const string TimedOut = "The Morvix server took too long to answer. Please try again.";
    public const string Cancelled = "Request cancelled";
    public const string BadAddress = "This address cannot be opened.";

    /// <summary>
    /// 404 has its own text, 503 falls under the server's problems and 403 under refusals. A status
    /// below 400 would also read as refused, so the caller sorts those out first.
    /// </summary>
    public static string ForStatus(int status) => status switch
    {
        404 => "The Morvix server does not know this request (error 404). An update may be needed.",
        >= 500 => string.Create(CultureInfo.InvariantCulture, $"The Morvix server has a problem right now (error {status}). Please try again in a moment."),
        _ => string.Create(CultureInfo.InvariantCulture, $"The Morvix server refused the request (error {status})."),
    };
}
