using Morvix.Engine.Scenes;

namespace Morvix.Hub.Menu;

// Exactly one screen is shown; its navigation item is the active one.
public sealed partial class MenuSceneManager
{
    public void OnGameScreenNavItemClicked() => ShowScreen(GameScreen);

    public void OnTransactionScreenNavItemClicked() => ShowScreen(TransactionScreen);

    public void OnTaskScreenNavItemClicked() => ShowScreen(TaskScreen);

    public void OnReferalScreenNavItemClicked() => ShowScreen(ReferalScreen);

    public void OnProfileScreenNavItemClicked() => ShowScreen(ProfileScreen);

    /// <summary>The header's way to the profile.</summary>
    public void OnProfileNavClicked() => OnProfileScreenNavItemClicked();

    /// <summary>The header's balances: no screen of their own.</summary>
    public void OnTokenOrCoinNavClicked() { }

    // Screens first, then items, both in the bar's order.
    private void ShowScreen(SceneObject target)
    {
        SceneObject[] screens = [GameScreen, TransactionScreen, TaskScreen, ReferalScreen, ProfileScreen];
        NavItem[] items = [GameNavItem, TransactionNavItem, TaskNavItem, ReferalNavItem, ProfileNavItem];
        foreach (var screen in screens) screen.SetActive(screen == target);
        for (var i = 0; i < items.Length; i++)
        {
            if (screens[i] == target) items[i].Activate();
            else items[i].Deactivate();
        }
    }
}
