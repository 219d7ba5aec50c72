/*
 * Builds the objects of an open drop-down list; DropDown keeps the returned root and destroys it
 * to close the list. Build spreads a transparent button over the canvas, puts the list panel
 * inside it, has Place position the panel, then adds one button per option to the scrolled
 * content. A row reports its index through the choose callback, while the covering button calls
 * owner.Close.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>Builds a drop-down's open list: a click catcher over the whole canvas and the option rows.</summary>
internal static class DropDownPopup
{
    public static SceneObject Build(DropDown owner, Canvas canvas, IReadOnlyList<string> options, int chosen, Action<int> choose)
    {
        var root = canvas.Object.CreateChild("DropDownList");
        root.AddBehaviour<UIRect>().StretchOverParent();
        var blocker = root.AddBehaviour<Image>();
        // Being transparent does not stop it catching clicks: ClickTarget starts true and does not
        // depend on the colour.
        blocker.Color = Color.Transparent;
        root.AddBehaviour<Button>().OnClick.AddHandler(owner.Close);

        var rowHeight = owner.Rect.Size.Y;
        var width = owner.Rect.Size.X;
        // With no options the panel is still one row high; the inner Max keeps Clamp's upper bound
        // from dropping below 1, which would throw.
        var height = rowHeight * Math.Clamp(options.Count, 1, Math.Max(1, owner.MaxVisibleItems));

        var list = root.CreateChild("List");
        var listRect = list.AddBehaviour<UIRect>();
        var panel = list.AddBehaviour<Image>();
        panel.Color = owner.ListColor;
        panel.CornerRadius = owner.ListCornerRadius;
        panel.OutlineColor = new Color(0, 0, 0, 60);
        panel.OutlineWidth = 1;
        var scroll = list.AddBehaviour<ScrollList>();
        Place(owner, canvas, listRect, width, height);

        var content = list.CreateChild("Content");
        var contentRect = content.AddBehaviour<UIRect>();
        var layout = content.AddBehaviour<VerticalLayoutGroup>();
        layout.ControlChildWidth = layout.ExpandChildWidth = true;
        layout.FitToContent = true;
        scroll.Content = contentRect;

        for (var i = 0; i < options.Count; i++)
        {
            // Each handler needs its own copy, since the loop's single variable would equal
            // options.Count by the time of a click.
            var index = i;
            var item = content.CreateChild("Item " + i);
            item.AddBehaviour<UIRect>().SetSize(width, rowHeight);
            item.AddBehaviour<Image>().Color = i == chosen ? owner.ChosenItemColor : owner.ItemColor;
            item.AddBehaviour<Button>().OnClick.AddHandler(() => choose(index));
            var text = item.CreateChild("Text");
            text.AddBehaviour<UIRect>().StretchOverParent();
            text.GetBehaviour<UIRect>()!.OffsetMin = new Vector2(14, 0);
            var label = text.AddBehaviour<Label>();
            label.Text = options[i];
            label.FontSize = owner.FontSize;
            label.Color = owner.ItemTextColor;
            label.Ellipsis = true;
        }
        // Scrolls the chosen row in as the last visible one: index 7 with 5 visible rows of 30
        // gives (7 - 5 + 1) * 30 = 90, while indexes 0 to 4 give 0.
        scroll.ScrollOffset = Math.Max(0, (chosen - owner.MaxVisibleItems + 1) * rowHeight);
        root.MoveToEnd();
        return root;
    }

    // Below the control when the list fits there, otherwise above it.
    private static void Place(DropDown owner, Canvas canvas, UIRect list, float width, float height)
    {
        var world = owner.Rect.WorldRect;
        var canvasRect = canvas.Rect;
        var bottom = canvasRect.WorldToLocal(new Vector2(world.Center.X, world.Y));
        var top = canvasRect.WorldToLocal(new Vector2(world.Center.X, world.YMax));
        var canvasBottom = canvasRect.LocalRect.Y;
        // Y grows upward: a bottom edge at -100 and a height of 150 reach down to -250, which fits
        // a canvas ending at -300.
        var below = bottom.Y - height >= canvasBottom;
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f);
        list.Pivot = below ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        list.AnchoredPosition = below ? bottom : top;
        list.SizeDelta = new Vector2(width, height);
    }
}
