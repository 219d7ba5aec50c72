namespace Morvix.Engine.UI;

/// <summary>What an input field accepts while typing.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a leading minus sign.</summary>
    Integer,
    /// <summary>Digits, one decimal point, a leading minus sign.</summary>
    Decimal,
    /// <summary>Any text, shown as dots.</summary>
    Password,
}
