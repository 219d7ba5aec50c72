using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

/// <summary>
/// Stands in for a player's picture until one arrives: the theme's colour with the player's initials,
/// never a blank square. Once the image has a picture it shows it untinted.
/// </summary>
public sealed class InitialsAvatar : Behaviour
{
    public Image Avatar = null!;
    public Label InitialsText = null!;
    public Color Ground;

    // The name the initials were made from: they are worked out again only when it changes.
    private string? initialsOf;

    /// <summary>Up to two capital letters: of the first two words, or of the one word; "?" without a name.</summary>
    public static string Of(string? name)
    {
        var words = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var letters = words.Where(w => char.IsLetterOrDigit(w[0])).Take(2).Select(w => w[..1]).ToArray();
        return letters.Length == 0 ? "?" : string.Concat(letters).ToUpperInvariant();
    }

    protected override void OnFrame(float deltaSeconds)
    {
        var hasPicture = Avatar.Sprite != null;
        Avatar.Color = hasPicture ? Color.White : Ground;
        InitialsText.Object.SetActive(!hasPicture);
        var name = GameManager.Instance?.userDetails?.Name;
        if (hasPicture || (name == initialsOf && InitialsText.Text.Length > 0)) return;
        initialsOf = name;
        InitialsText.Text = Of(name);
    }
}
