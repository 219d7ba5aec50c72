/*
 * Compares the UI's own report that its draw list is stale with lists built from scratch. The
 * constructor makes a screen, builds it into the kept list and runs one more frame, so tests begin
 * at rest. Frame moves the engine and then the UI, and Build makes the list against which
 * staleness is judged from then on. Tests therefore read DrawListStale before they build again,
 * and use DamageSince to see whether two lists really differ.
 */
using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tweening;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

/// <summary>
/// A still screen keeps its draw list. The oracle for every change: when a list built from scratch
/// differs from the kept one, the UI reports its list stale, and at rest it does not.
/// </summary>
public sealed class DrawListReuseTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly Label title;
    private readonly Image badge;
    private readonly Button play;
    private readonly ScrollList scroll;
    private readonly SceneObject rows;
    private readonly OpacityGroup fade;
    private readonly InputField field;
    private readonly DrawList kept = new();

    // A title, a picture, a button, a field, and a list of 100 rows (a tinted button and a text each)
    // of which about ten are in view; the list sits in a fading group.
    public DrawListReuseTests()
    {
        var canvas = ui.Canvas.Object;
        title = UIBuild.Label(canvas, "Title", "Leaders", 24, 300, 40);
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 40));
        badge = UIBuild.Panel(canvas, "Badge", Color.White, 40, 40);
        badge.Rect.Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(40, 40));
        badge.Sprite = Sprite.Whole(new Texture(2, 2));
        play = UIBuild.Button(canvas, "Play", "Play", new Color(40, 160, 80));
        play.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(160, 48));
        field = UIBuild.InputField(canvas, "Name", "Your name");
        field.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 48));
        var group = canvas.CreateChild("Board");
        group.AddBehaviour<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(450, 500));
        fade = group.AddBehaviour<OpacityGroup>();
        // Rows are 36 high with 4 between them, so one starts every 40 units and the view of 400
        // holds ten. The scroll offsets in the tests are multiples of that 40.
        scroll = UIBuild.ScrollList(group, "List", 420, 400, out rows, 4);
        for (var i = 0; i < 100; i++)
        {
            var row = UIBuild.Panel(rows, "Row" + i, new Color(60, 70, 120), 420, 36, 8);
            row.Object.AddBehaviour<Button>();
            UIBuild.Label(row.Object, "Text", "Player " + (i + 1), 16).Rect.StretchOverParent();
        }
        // Runs frames before the first build, so that what changes while the screen is being
        // created does not count as a later change.
        for (var i = 0; i < 5; i++) Frame();
        Build(kept);
        Frame();
    }

    /// <summary>
    /// The index counts from zero while the captions count from one: RowText(2) is "Player 3".
    /// </summary>
    private Label RowText(int i) => rows.Children[i].FindChild("Text")!.GetBehaviour<Label>()!;

    private void Frame()
    {
        // The engine goes first, so values set by tweens in this frame are there when the UI
        // updates.
        ui.Host.StepFrames();
        ui.UI.Update();
    }

    private void Build(DrawList into) => ui.UI.BuildDrawList(into);

    private static bool Shows(DrawList list, string text)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Text && c.TextSpan.SequenceEqual(text)) return true;
        return false;
    }

    public static TheoryData<string> Changes() =>
    [
        "title text", "title colour", "title size", "title bold", "title alignment", "title wrap", "badge picture",
        "badge corners", "badge outline", "row text in view", "hover a row", "press the button",
        "button disabled", "keyboard focus ring", "scroll", "fade", "colour tween", "move tween", "hide a row",
        "add a row", "window size", "scroll bar colour",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_visible_change_makes_the_kept_list_stale_and_the_screen_rests_after_it(string change)
    {
        Assert.False(ui.UI.DrawListStale, "a still screen should keep its list");

        switch (change)
        {
            case "title text": title.Text = "Winners"; break;
            case "title colour": title.Color = new Color(200, 160, 20); break;
            case "title size": title.FontSize = 30; break;
            case "title bold": title.Bold = true; break;
            case "title alignment": title.AlignX = HorizontalAlign.Right; break;
            // Wrapping shows only on a text too long for its line. The long text is therefore set
            // and built into the kept list first, which leaves Wrap as the one difference.
            case "title wrap": title.Text = "Leaders of the week, the month and the year"; Frame(); Build(kept); Frame(); title.Wrap = true; break;
            case "badge picture": badge.Sprite = Sprite.Whole(new Texture(4, 4)); break;
            case "badge corners": badge.CornerRadius = 10; break;
            case "badge outline": badge.OutlineWidth = 2; badge.OutlineColor = Color.White; break;
            case "row text in view": RowText(2).Text = "Player 3 (you)"; break;
            case "hover a row": ui.UI.PointerMove(new Vector2(225, 400)); break;
            case "press the button": ui.UI.PointerDown(new Vector2(225, 760)); break;
            case "button disabled": play.Interactable = false; break;
            case "keyboard focus ring": ui.UI.KeyDown(Key.Tab); break;
            // Thirty rows of 40 units move out above, so "Player 31" becomes the first row in
            // view.
            case "scroll": scroll.ScrollOffset = 40 * 30; break;
            case "fade": fade.Alpha = 0.5f; break;
            // Lasts 0.2 s, about six frames, so it is over well within the twenty frames allowed
            // for coming to rest.
            case "colour tween": Tween.Value(title, 0, 1, 0.2, v => title.Color = new Color((byte)(255 * v), 0, 0)); break;
            case "move tween": Tween.Move(badge.Rect, badge.Rect.AnchoredPosition + new Vector2(100, 0), 0.2); break;
            case "hide a row": rows.Children[1].SetActive(false); break;
            // Placed first so that it is in view and pushes the others down; at the end of a
            // hundred rows it would lie out of view.
            case "add a row": UIBuild.Panel(rows, "New", Color.White, 420, 36).Object.SetSiblingIndex(0); break;
            case "window size": ui.UI.ScreenSize = new Vector2(900, 1600); break;
            case "scroll bar colour": scroll.ScrollBarColor = new Color(255, 0, 0, 200); break;
        }
        Frame();
        // Read before the build below, which would make the screen count as up to date again.
        var stale = ui.UI.DrawListStale;
        var fresh = new DrawList();
        Build(fresh);

        // Guards the case itself: if the edit changed nothing in the list, the staleness check
        // after it would prove nothing.
        Assert.False(fresh.DamageSince(kept).IsNone, "the change should be visible");
        Assert.True(stale, "a changed screen should be drawn anew");
        if (change == "scroll") Assert.True(Shows(fresh, "Player 31") && !Shows(kept, "Player 31"), "a row scrolled into view should be drawn");

        // Rest returns (tweens end), and then the kept list is what a build would give.
        for (var i = 0; i < 20; i++)
        {
            Frame();
            // Rebuilds only when told to, as a caller that keeps its list would. A change that
            // goes unreported leaves this list outdated, and the comparison at the end shows it.
            if (ui.UI.DrawListStale) Build(fresh);
        }
        Assert.False(ui.UI.DrawListStale, "the screen should come to rest");
        var again = new DrawList();
        Build(again);
        Assert.True(again.DamageSince(fresh).IsNone);
    }

    [Fact]
    public void A_changed_row_in_a_kept_list_out_of_view_is_drawn_when_it_scrolls_in()
    {
        // Row 40 is far below the ten in view, so the edit does not show on screen yet.
        RowText(40).Text = "Player 41 (you)";
        Frame();
        Build(kept);
        Frame();
        Assert.False(ui.UI.DrawListStale);

        // Puts "Player 39" at the top, which makes the edited row the third in view.
        scroll.ScrollOffset = 40 * 38;
        Frame();

        Assert.True(ui.UI.DrawListStale);
        var fresh = new DrawList();
        Build(fresh);
        Assert.True(Shows(fresh, "Player 41 (you)"));
        // The old caption must be gone, so the row was not drawn from what was known before the
        // edit.
        Assert.False(Shows(fresh, "Player 41"));
    }

    [Fact]
    public void A_focused_field_is_drawn_every_frame_for_its_caret_and_rests_once_it_loses_focus()
    {
        ui.Driver.Click("Canvas/Name");
        var stale = new List<bool>();
        var commands = new List<int>();
        // Forty frames are about 1.3 s, long enough for the caret to change between shown and
        // hidden.
        for (var i = 0; i < 40; i++)
        {
            Frame();
            stale.Add(ui.UI.DrawListStale);
            var list = new DrawList();
            // The list is built anew in every pass, yet the next frame reports it stale again
            // while the field has focus.
            Build(list);
            commands.Add(list.Count);
        }

        Assert.All(stale, Assert.True);
        // The number of commands varies because the caret is drawn in some frames and not in
        // others.
        Assert.Contains(commands, c => c != commands[0]);

        // A press and release near the corner, away from the controls, takes the focus from the
        // field.
        ui.UI.PointerDown(new Vector2(5, 5));
        ui.UI.PointerUp(new Vector2(5, 5));
        Frame();
        // The build takes in the look without focus; the frame after it then has nothing new to
        // report.
        Build(kept);
        Frame();
        Assert.False(ui.UI.DrawListStale);
    }

    public void Dispose() => ui.Dispose();
}
