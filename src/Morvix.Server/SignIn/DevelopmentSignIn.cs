using System.Net.Mail;

namespace Morvix.Server.SignIn;

/// <summary>Checks what a person typed into the development sign-in form.</summary>
public static class DevelopmentSignIn
{
    public const int MaxNameLength = 60;
    public const int MaxEmailLength = 120;

    public const string UnreadableForm = "The form holds characters that are not text. Please type it again.";

    public static string? Validate(string name, string email)
    {
        if (IsBroken(name) || IsBroken(email))
        {
            return UnreadableForm;
        }
        if (name.Length is 0 or > MaxNameLength)
        {
            return $"Enter a name of 1 to {MaxNameLength} characters.";
        }
        if (email.Length is 0 or > MaxEmailLength || !MailAddress.TryCreate(email, out var parsed) || parsed.Address != email)
        {
            return "Enter a valid e-mail address.";
        }
        return null;
    }

    // The form decoder turns bytes that are not UTF-8 into U+FFFD: what was typed is lost.
    private static bool IsBroken(string text) => text.Any(c => char.IsControl(c) || c == '\uFFFD');
}
