using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Theme;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>One day of the reward calendar: its background and ribbon tell the state, its text the amount.</summary>
public sealed class DailyRewardItem : Behaviour
{
    public const string ClaimedText = "CLAIMED";

    public Image background = null!;
    public SceneObject TikCompleted = null!;
    public SceneObject CoinTypeIcon = null!;
    public SceneObject Lock = null!;
    public Image ribbonDaysRibon = null!;
    public Label ribonDaysText = null!;
    public Label ClaimedOrCoinText = null!;

    /// <summary>The state this tile was last painted in; null before the first painting.</summary>
    public DailyRewardTileState? State { get; private set; }

    /// <summary>Paints day <paramref name="day"/>; claimed tiles do not read <paramref name="amount"/>.</summary>
    public void Paint(int day, DailyRewardTileState state, int amount, ButtonSprites sprites, ColorPalette palette)
    {
        State = state;
        var (sprite, ribbon) = state switch
        {
            DailyRewardTileState.Claimed => (sprites.Black, palette.TextSecondary),
            DailyRewardTileState.Claimable => (sprites.Green, palette.Green),
            _ => (sprites.Blue, palette.Blue),
        };
        background.Sprite = sprite;
        ribbonDaysRibon.Color = ribbon;
        TikCompleted.SetActive(state == DailyRewardTileState.Claimed);
        CoinTypeIcon.SetActive(state != DailyRewardTileState.Claimed);
        Lock.SetActive(state == DailyRewardTileState.Upcoming);
        ClaimedOrCoinText.Text = state == DailyRewardTileState.Claimed
            ? ClaimedText
            : amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ribonDaysText.Text = "Day " + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
