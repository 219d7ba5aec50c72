using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;

namespace Morvix.Hub.Menu.Tasks;

/// <summary>One row of the task screen: the reward, the progress and one action button.</summary>
public sealed class TaskItem : Behaviour
{
    /// <summary>Room for the row's task; the task screen does not fill it.</summary>
    public GetTaskStatusData? taskStatusData;
    public Sprite TokenSprite = null!;
    public Sprite CoinSprite = null!;
    public Image CoinTypeImage = null!;
    public Label Completed = null!;
    public Label CoinAmounTitleText = null!;
    public Label DescriptionText = null!;
    public Button ClaimButton = null!;
    public Image ButtonBackground = null!;
    public Label ButtonText = null!;

    private Action? action;

    /// <summary>
    /// Paints the button; with an <paramref name="onClick"/> the button is made clickable and that becomes its
    /// only action (the one set before is removed), without one it is not clickable.
    /// </summary>
    public void SetButton(Sprite background, string caption, Action? onClick)
    {
        ButtonBackground.Sprite = background;
        ButtonText.Text = caption;
        if (action != null) ClaimButton.OnClick.RemoveHandler(action);
        action = onClick;
        if (onClick != null) ClaimButton.OnClick.AddHandler(onClick);
        ClaimButton.Interactable = onClick != null;
    }
}
