/*
 * Registers a scene under a fixed name and builds its widgets in code when the host creates it.
 * Build lays out a background, a header and a body, then calls one helper per group of widgets,
 * each adding its objects to the body's vertical column. The helpers keep no fields: click counts
 * and label references live in the closures bound to each widget's events. Rows report clicks to
 * the Status label, which Build adds after them, so they look it up by name when clicked.
 */
using System.Numerics;
using Morvix.Engine;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Desktop.Gallery;

/// <summary>One screen with every widget of the toolkit, for trying them out and for the window's own tests.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    private static readonly Color Ink = Color.FromHex("#1E2128");
    private static readonly Color Accent = Color.FromHex("#3949AB");
    private static readonly Color Muted = Color.FromHex("#969BA8");

    /// <summary>
    /// Used as a default argument, so its value is compiled into callers; after a change they must
    /// be rebuilt too.
    /// </summary>
    public const int DefaultRows = 100;

    /// <summary>Registers the gallery; <paramref name="rows"/> sets the length of its scroll list (footprint runs use more).</summary>
    public static void Register(EngineHost host, int rows = DefaultRows) => host.RegisterScene(Name, scene => Build(scene, rows));

    private static void Build(Scene scene, int rows)
    {
        var canvas = Canvas.Create(scene).Object;
        UIBuild.Panel(canvas, "Background", new Color(242, 244, 248)).Rect.StretchOverParent();

        var header = UIBuild.Panel(canvas, "Header", Accent);
        // Both anchors sit on the parent's top edge, from left to right, and the pivot is on that
        // edge too. The size of (0, 64) therefore means the parent's full width and a strip 64
        // high hanging down from the top.
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = Vector2.One;
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, 64);
        var title = UIBuild.Label(header.Object, "Title", "Morvix toolkit", 24);
        title.Rect.StretchOverParent();
        title.Rect.OffsetMin = new Vector2(20, 0);
        title.Color = Color.White;
        title.Bold = true;

        var body = scene.Host.CreateObject("Body", canvas);
        var bodyRect = body.AddBehaviour<UIRect>().StretchOverParent();
        // Lowers the body's top edge by the header's height; this 64 and the one in the header's
        // SizeDelta must change together.
        bodyRect.OffsetMax = new Vector2(0, -64);
        var column = body.AddBehaviour<VerticalLayoutGroup>();
        column.Padding = Padding.All(16);
        column.Spacing = 10;
        column.ControlChildWidth = column.ExpandChildWidth = true;
        column.ControlChildHeight = column.ExpandChildHeight = true;

        var balance = UIBuild.Label(body, "Balance", "Balance ৳ 1,250 ✅", 22, 0, 30);
        balance.Bold = true;
        balance.Color = Ink;
        var paragraph = UIBuild.Label(body, "Paragraph",
            "Labels wrap at their width and end in an ellipsis when the text is longer than the room they have, like this one does.", 15, 0, 44);
        paragraph.Wrap = paragraph.Ellipsis = true;
        paragraph.Color = new Color(80, 85, 98);

        BuildButtons(body);
        BuildFields(body);
        BuildChoice(body);
        BuildPictures(body, scene.Host);
        BuildFade(body);
        // The row helper runs before Status exists, so anything it does with that label has to
        // wait until a click.
        BuildRows(body, rows);

        var status = UIBuild.Label(body, "Status", "F12 saves a screenshot", 14, 0, 20);
        status.Color = Muted;
    }

    /// <summary>
    /// Adds a horizontal strip to the column and returns it for the caller to fill. Only the height
    /// is given: the width stays 0 because the body's column controls and expands the width of its
    /// children.
    /// </summary>
    private static SceneObject Row(SceneObject body, string name, float height)
    {
        var row = body.CreateChild(name);
        row.AddBehaviour<UIRect>().SizeDelta = new Vector2(0, height);
        var layout = row.AddBehaviour<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignY = VerticalAlign.Middle;
        return row;
    }

    private static void BuildButtons(SceneObject body)
    {
        var row = Row(body, "Buttons", 48);
        var click = UIBuild.Button(row, "ClickButton", "Click me", Accent, 130);
        var disabled = UIBuild.Button(row, "DisabledButton", "Disabled", Accent, 120);
        disabled.Interactable = false;
        var count = UIBuild.Label(row, "ClickCount", "Clicked 0 times", 18, 150, 48);
        count.Color = Ink;
        var clicks = 0;
        // The parts of the string are evaluated from left to right, so the count is raised before
        // it is compared: the first click gives "Clicked 1 time", the second "Clicked 2 times".
        click.OnClick.Bind(() => count.Text = $"Clicked {++clicks} {(clicks == 1 ? "time" : "times")}");
    }

    private static void BuildFields(SceneObject body)
    {
        var name = UIBuild.InputField(body, "NameField", "Type your name", 0, 44);
        var row = Row(body, "Fields", 44);
        var amount = UIBuild.InputField(row, "AmountField", "Amount", 150, 44);
        amount.ContentType = InputContentType.Integer;
        // The amount is only echoed as text, not parsed here; nine digits reach at most 999999999,
        // which would fit an int.
        amount.CharacterLimit = 9;
        var greeting = UIBuild.Label(row, "Greeting", "Hello, stranger", 18, 240, 44);
        greeting.Color = Ink;
        greeting.Ellipsis = true;
        // Shared by both fields, so it ignores the value passed in and reads both texts again;
        // otherwise a change in one would drop the other's part. With no name and an amount of 50
        // it gives "Hello, stranger · ৳ 50".
        void Update(string _) =>
            greeting.Text = $"Hello, {(name.Text.Length > 0 ? name.Text : "stranger")}{(amount.Text.Length > 0 ? $" · ৳ {amount.Text}" : "")}";
        name.OnValueChanged.Bind(Update);
        amount.OnValueChanged.Bind(Update);
    }

    private static void BuildChoice(SceneObject body)
    {
        var row = Row(body, "Choice", 44);
        var method = UIBuild.DropDown(row, "MethodDropDown", ["PayPal", "bKash", "Nagad"], 200, 44);
        // The starting text is written by hand, not read from the drop-down, so it has to follow
        // any change to the first option.
        var chosen = UIBuild.Label(row, "Chosen", "Chosen: PayPal", 18, 190, 44);
        chosen.Color = Ink;
        // The event carries the index of the chosen option, not its text.
        method.OnValueChanged.Bind(v => chosen.Text = "Chosen: " + method.Options[v]);
    }

    private static void BuildPictures(SceneObject body, EngineHost host)
    {
        var row = Row(body, "Pictures", 72);
        // The decoder comes from the host's services, so one must be registered before this scene
        // is built.
        var decoder = host.Services.Get<IImageDecoder>();
        var sample = UIBuild.Panel(row, "Sample", Color.White, 72, 72);
        // Resolved against the application's folder, so the picture is found whatever the working
        // directory is.
        sample.Sprite = GalleryPictures.Decoded(decoder, Path.Combine(AppContext.BaseDirectory, "Assets", "Gallery", "sample.png"));
        sample.PreserveAspect = true;
        var frame = UIBuild.Panel(row, "Frame", Color.White, 120, 72);
        frame.Sprite = GalleryPictures.Frame(Accent, Color.White);
        var broken = UIBuild.Panel(row, "Broken", Color.White, 72, 72);
        broken.Sprite = GalleryPictures.Broken(decoder);
        var chips = UIBuild.Panel(row, "Chip", new Color(0, 150, 136), 100, 72, 36);
        chips.OutlineColor = new Color(0, 105, 92);
        chips.OutlineWidth = 2;
    }

    private static void BuildFade(SceneObject body)
    {
        var row = Row(body, "Fade", 48);
        var fade = UIBuild.Button(row, "FadeButton", "Fade panel", new Color(0, 137, 123), 150);
        var panel = UIBuild.Panel(row, "FadePanel", new Color(255, 193, 7), 240, 48, 12);
        // The group sits on the panel, with the label as its child, while the button is a sibling
        // outside it.
        var group = panel.Object.AddBehaviour<OpacityGroup>();
        var text = UIBuild.Label(panel.Object, "Text", "Opacity 100%", 18);
        text.Rect.StretchOverParent();
        text.AlignX = HorizontalAlign.Center;
        text.Color = Ink;
        fade.OnClick.Bind(() =>
        {
            // Switches between 1 and 0.35. Testing against a value halfway avoids comparing floats
            // for equality, and the label is then written from the new alpha, as "Opacity 35%" or
            // "Opacity 100%".
            group.Alpha = group.Alpha > 0.5f ? 0.35f : 1f;
            text.Text = $"Opacity {group.Alpha * 100:0}%";
        });
    }

    private static void BuildRows(SceneObject body, int rows)
    {
        var scroll = UIBuild.ScrollList(body, "Rows", 0, 160, out var content, 4);
        scroll.Object.AddBehaviour<LayoutElement>().FlexibleHeight = 1;
        // A function rather than a label, because Status has not been created yet at this point; a
        // lookup made now would find nothing. If it is missing at click time, the click does
        // nothing.
        var status = (Func<Label?>)(() => body.FindChild("Status")?.GetBehaviour<Label>());
        for (var i = 1; i <= rows; i++)
        {
            // A for loop has one variable for all its passes, so a handler capturing i would
            // report rows + 1 for every row; the copy keeps each row's own number.
            var index = i;
            var row = UIBuild.Panel(content, "Row" + i, i % 2 == 0 ? new Color(232, 236, 246) : Color.White, 0, 36, 6);
            var button = row.Object.AddBehaviour<Button>();
            button.OnClick.Bind(() => { if (status() is { } s) s.Text = $"Row {index} clicked"; });
            var label = UIBuild.Label(row.Object, "Text", $"Row {i} · ৳ {i * 25:N0}", 16);
            label.Rect.StretchOverParent();
            label.Rect.OffsetMin = new Vector2(12, 0);
            label.Color = Ink;
        }
    }
}
