/*
 * Builds two small draw lists that differ by one edit and checks what DamageSince reports on the
 * newer one: nothing, an area, or the whole picture. Screen makes the commands, Changes names the
 * edits, and the theory picks both the edit and its assertions by that name. Edits reach commands
 * by index, so the order inside Screen is part of the test.
 */
using Morvix.Engine.Rendering;

namespace Morvix.Engine.Tests.Rendering;

/// <summary>What a new frame's list has to draw again over the picture of the list before it.</summary>
public sealed class DrawListDamageTests
{
    private static readonly Color Blue = new(40, 60, 200);
    private static readonly Color Red = new(200, 40, 40);
    private static readonly Rect Card = new(20, 100, 200, 60);
    /// <summary>
    /// Starts at y 700, below the card's end at 160 and the clip's end at 680, so damage to one
    /// card can be told from damage to the other.
    /// </summary>
    private static readonly Rect Far = new(20, 700, 200, 60);
    private static readonly Rect Clip = new(0, 80, 450, 600);

    // A screen: a backdrop, a clipped list with a card and its caption, and a card far below.
    private static DrawList Screen(Action<List<DrawCommand>>? change = null)
    {
        // Indexes used by the edits: 1 is the clip push, 2 the card, 3 the caption, 5 the far
        // card.
        var commands = new List<DrawCommand>
        {
            new() { Kind = DrawKind.Rect, Bounds = new Rect(0, 0, 450, 800), Color = Blue },
            new() { Kind = DrawKind.PushClip, Bounds = Clip },
            new() { Kind = DrawKind.Rect, Bounds = Card, Color = Blue, Radius = 8 },
            new() { Kind = DrawKind.Text, Bounds = new Rect(30, 110, 80, 24), Color = Red, Text = "5d 23:59:48", TextLength = 11, FontSize = 20 },
            new() { Kind = DrawKind.PopClip, Bounds = Clip },
            new() { Kind = DrawKind.Rect, Bounds = Far, Color = Blue },
        };
        change?.Invoke(commands);
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    public static TheoryData<string> Changes() =>
        ["nothing", "colour", "move", "text", "a command more", "clip moved", "far card"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_damages_the_area_its_commands_reach_before_and_after_or_everything_when_the_shape_of_the_list_changes(string change)
    {
        var before = Screen();
        var moved = Card with { X = 60 };
        var after = Screen(c =>
        {
            switch (change)
            {
                case "colour": c[2] = c[2] with { Color = Red }; break;
                case "move": c[2] = c[2] with { Bounds = moved }; break;
                // The new text also has eleven characters, so TextLength still fits without being
                // changed.
                case "text": c[3] = c[3] with { Text = "5d 23:59:47" }; break;
                case "a command more": c.Add(c[5]); break;
                // The count and kinds of commands stay the same here, yet the whole picture is
                // expected.
                case "clip moved": c[1] = c[1] with { Bounds = Clip with { Y = 90 } }; break;
                case "far card": c[5] = c[5] with { Color = Red }; break;
            }
        });

        var damage = after.DamageSince(before);

        switch (change)
        {
            case "nothing":
                Assert.True(damage.IsNone);
                break;
            case "a command more" or "clip moved":
                Assert.True(damage.IsWhole);
                break;
            default:
                Assert.False(damage.IsWhole);
                Assert.False(damage.IsNone);
                var changed = change switch { "far card" => Far, "text" => new Rect(30, 110, 80, 24), _ => Card };
                // Equality holds when the rectangle lies wholly inside the damage, which may be
                // larger.
                Assert.Equal(changed, changed.Intersect(damage.Area));
                // The card's old place, x 20 to 220, was checked above; its new one, 60 to 260,
                // must be covered too.
                if (change == "move") Assert.Equal(moved, moved.Intersect(damage.Area));
                // Glyphs may reach out of their line box: the text's area has room for a font size around it.
                if (change == "text") Assert.True(damage.Area.X <= 10 && damage.Area.YMax >= 154);
                // What did not change is not drawn again.
                Assert.False(damage.Area.Overlaps(change == "far card" ? Card : Far));
                break;
        }
    }
}
