using System.Globalization;

namespace Morvix.Hub.Menu.Wallet;

/// <summary>The amount rule of the wallet forms: a 32-bit signed integer, optional sign, white space around it allowed.</summary>
public static class WalletAmount
{
    public static bool TryParse(string? text, out int amount) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount);
}
