using Morvix.Engine.Scenes;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu;

/// <summary>What the menu's list screens share while they run: the loading overlay and rebuilding their rows.</summary>
public static class ListScreens
{
    /// <summary>Raises the loading overlay with <paramref name="text"/>.</summary>
    public static void ShowLoading(string text)
    {
        if (GameManager.Instance?.uiManager is not { } ui) return;
        ui.ShowGameLoading(true);
        ui.loadingDialogue?.ShowLoadingText(text);
    }

    public static void HideLoading() => GameManager.Instance?.uiManager?.ShowGameLoading(false);

    /// <summary>
    /// Removes every row under <paramref name="parent"/>; then shows <paramref name="empty"/> for no items, or
    /// hides it and builds one row per item, in order, from <paramref name="template"/>, filled by <paramref name="fill"/>.
    /// Rows are named after the template with their index ("TaskItem0", "TaskItem1" ...).
    /// </summary>
    public static void Rebuild<TItem, TRow>(SceneObject parent, Template template, IReadOnlyList<TItem>? items,
        SceneObject empty, Action<TRow, TItem> fill) where TRow : Behaviour
    {
        for (var i = parent.Children.Count - 1; i >= 0; i--) parent.Children[i].Destroy();
        if (items == null || items.Count == 0)
        {
            empty.SetActive(true);
            return;
        }
        empty.SetActive(false);
        for (var i = 0; i < items.Count; i++)
        {
            // A null entry of a malformed answer has nothing to show.
            if (items[i] is null) continue;
            var row = template.Instantiate(parent);
            row.Name = template.Name + i;
            fill(row.GetBehaviour<TRow>() ?? throw new InvalidOperationException(template.Name + " has no row view."), items[i]);
        }
    }
}
