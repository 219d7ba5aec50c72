/*
 * Exercises scene loading, object lookup, the object tree and templates on an engine driven by a
 * headless host. Recorders write into the shared journal, and the tests compare its order. xUnit
 * creates a new instance of the class for each test, so the host and the journal start fresh.
 * Frames pass when a test steps them, which lets it tell immediate effects from those of a frame.
 */
using Morvix.Engine.Scenes;
using Morvix.Testing;

namespace Morvix.Engine.Tests;

public class SceneTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    [Fact]
    public void Loading_a_scene_destroys_the_old_one_and_keeps_surviving_objects()
    {
        var engine = host.Engine;
        engine.RegisterScene("First", s =>
        {
            var keep = s.CreateRoot("Keeper");
            keep.AddBehaviour(new Recorder { Journal = journal, Tag = "K" });
            engine.KeepAcrossScenes(keep);
            s.CreateRoot("Old").AddBehaviour(new Recorder { Journal = journal, Tag = "O" });
        });
        engine.RegisterScene("Second", s => s.CreateRoot("New").AddBehaviour(new Recorder { Journal = journal, Tag = "N" }));
        engine.LoadScene("First");
        // Fetched before the change, because afterwards Find no longer returns it and Exists needs
        // the old reference.
        var old = engine.Find("Old");
        // Drops the entries made while First was built, so that the comparison covers the scene
        // change alone.
        journal.Clear();

        engine.LoadScene("Second");

        // The old scene goes before the new one is built. No K entry appears, so the kept object
        // was neither hidden nor destroyed, and no "first" entry, because no frame has run.
        Assert.Equal("O.hidden O.destroyed N.create N.shown", string.Join(' ', journal));
        Assert.Equal("Second", engine.CurrentScene.Name);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.NotNull(engine.Find("New"));
        Assert.Null(engine.Find("Old"));
        Assert.False(old.Exists());
    }

    [Fact]
    public void A_scene_asked_for_during_a_frame_loads_at_the_end_of_it()
    {
        var engine = host.Engine;
        engine.RegisterScene("Next", s => s.CreateRoot("N"));
        var obj = engine.CreateObject("Caller");
        // The first-frame callback runs inside StepFrames, so the scene is asked for in the middle
        // of a frame.
        obj.AddBehaviour(new Recorder { Journal = journal, Tag = "C", OnFirstFrameDo = _ => engine.LoadScene("Next") });
        Make("Other");
        host.StepFrames();
        Assert.Equal("Next", engine.CurrentScene.Name);
        // Shows that the other object still got its frame in the step that asked for the scene.
        Assert.Contains("Other.frame", journal);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        var obj = host.Engine.CreateObject("Stay");
        host.Engine.LoadScene("Nowhere");
        Assert.True(obj.Exists());
        Assert.Contains(host.Logs.Lines, l => l.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Find_sees_shown_objects_only_and_deleted_subtrees_read_as_absent()
    {
        var root = host.Engine.CreateObject("Root");
        var child = root.CreateChild("Child");
        var grandchild = child.CreateChild("Leaf");
        Assert.Same(grandchild, host.Engine.Find("Leaf"));
        // Find takes a bare name, while FindChild takes a path relative to the object, with
        // slashes between levels.
        Assert.Same(grandchild, root.FindChild("Child/Leaf"));
        // Hiding the middle object is enough to take the leaf below it out of Find's reach.
        child.SetActive(false);
        Assert.Null(host.Engine.Find("Leaf"));
        child.Destroy();
        Assert.False(grandchild.Exists());
        Assert.Empty(root.Children);
        Assert.Null(root.FindChild("Child"));
    }

    [Fact]
    public void Sibling_order_changes_with_move_to_end_and_reparenting()
    {
        var root = host.Engine.CreateObject("Root");
        var a = root.CreateChild("A");
        root.CreateChild("B");
        var other = host.Engine.CreateObject("Other");
        a.MoveToEnd();
        Assert.Equal(["B", "A"], root.Children.Select(c => c.Name));
        other.SetParent(root);
        Assert.Equal(["B", "A", "Other"], root.Children.Select(c => c.Name));
        Assert.Equal(2, other.SiblingIndex);
        // A is a child of root, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    [Fact]
    public void Reparenting_under_a_hidden_parent_hides_and_back_shows()
    {
        var hidden = host.Engine.CreateObject("Hidden");
        hidden.SetActive(false);
        var (obj, _) = Make("A");
        obj.SetParent(hidden);
        // A null parent takes the object out from under the hidden one; it is shown again without
        // a second "create".
        obj.SetParent(null);
        Assert.Equal("A.create A.shown A.hidden A.shown", string.Join(' ', journal));
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time()
    {
        var template = new Template("Row", parent =>
        {
            var row = parent.CreateChild("Row");
            row.CreateChild("Label");
            return row;
        });
        var list = host.Engine.CreateObject("List");
        var first = template.Instantiate(list);
        var second = template.Instantiate(list);
        Assert.NotSame(first, second);
        Assert.Equal(2, list.Children.Count);
        Assert.NotNull(second.FindChild("Label"));
    }

    private (SceneObject, Recorder) Make(string tag)
    {
        // The tag doubles as the object's name.
        var obj = host.Engine.CreateObject(tag);
        return (obj, obj.AddBehaviour(new Recorder { Journal = journal, Tag = tag }));
    }
}
