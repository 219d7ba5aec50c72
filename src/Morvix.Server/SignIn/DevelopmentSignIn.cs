using System.Net.Mail;

namespace Morvix.Server.SignIn;

/// <summary>Checks what a person typed into the development sign-in form.</summary>
public static class DevelopmentSignIn
{
    public const int MaxNameLength = 60;
    public const int MaxEmailLength = 120;

    public static string? Validate(string name, string email)
    {
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
        {
            return $"Enter a name of 1 to {MaxNameLength} characters.";
        }
        if (email.Length is 0 or > MaxEmailLength || !MailAddress.TryCreate(email, out var parsed) || parsed.Address != email)
        {
            return "Enter a valid e-mail address.";
        }
        return null;
    }
}
