/*
 * Groups the button pictures that HubAssets.LoadButtonSprites loads and the scenes reach through
 * UiKit. Each is required, so a colour added here must also be set there for the code to compile.
 */
using Morvix.Engine.Rendering;

namespace Morvix.Hub.Theme;

/// <summary>Button and tile backgrounds: rounded, nine-sliced, one per colour.</summary>
public sealed class ButtonSprites
{
    public required Sprite Green { get; init; }
    public required Sprite Yellow { get; init; }
    public required Sprite Red { get; init; }
    public required Sprite Gray { get; init; }
    public required Sprite Blue { get; init; }
    public required Sprite DarkBlue { get; init; }
    public required Sprite Black { get; init; }
    public required Sprite DarkRounded { get; init; }
    public required Sprite DarkRoundedContainer { get; init; }
}
