using Morvix.Engine.Tasks;

namespace Morvix.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a parent, ordered children, an active flag and behaviours.
/// Hiding an object hides its whole subtree; destroying it destroys the subtree.
/// A destroyed object stays readable as a reference but reports <see cref="IsDestroyed"/>
/// and is no longer found by any lookup.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Behaviour> behaviours = [];
    internal readonly List<Work> work = [];
    private bool activeSelf = true;

    internal SceneObject(EngineHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public EngineHost Host { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this root belongs to, or null for surviving objects.</summary>
    internal Scene? OwnerScene { get; set; }
    internal bool Survives { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is alive.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Host.RootsOf(this).IndexOf(this);

    public SceneObject CreateChild(string name) => Host.CreateObject(name, this);

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        TreeChanged();
        if (ActiveInHierarchy) behaviour.Show();
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>First behaviour of type T on this object or its descendants, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeHidden = true) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        if (GetBehaviour<T>() is { } own) return own;
        foreach (var c in children)
            if (c.GetBehaviourInChildren<T>(includeHidden) is { } found) return found;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Shows or hides this object; the subtree's behaviours get shown/hidden calls.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        var wasVisible = ActiveInHierarchy;
        activeSelf = active;
        TreeChanged();
        var isVisible = ActiveInHierarchy;
        if (wasVisible == isVisible) return;
        if (isVisible) ShowSubtree(); else HideSubtree();
    }

    /// <summary>Moves this object under a new parent (null: a root of its scene) at the end.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (IsDestroyed || newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var wasVisible = ActiveInHierarchy;
        TreeChanged();
        Detach();
        Parent = newParent;
        if (newParent != null) OwnerScene = null;
        if (newParent != null) newParent.children.Add(this);
        else Host.AddRoot(this);
        TreeChanged();
        var isVisible = ActiveInHierarchy;
        if (wasVisible && !isVisible) HideSubtree();
        else if (!wasVisible && isVisible) ShowSubtree();
    }

    /// <summary>Makes this the last of its siblings, so it is drawn and hit-tested on top.</summary>
    public void MoveToEnd()
    {
        var list = Parent?.children ?? Host.RootsOf(this);
        if (list.Remove(this)) list.Add(this);
        TreeChanged();
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Host.RootsOf(this);
        if (!list.Remove(this)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        TreeChanged();
    }

    /// <summary>Destroys this object and its subtree: hidden calls for what was shown, then destroy calls.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (ActiveInHierarchy) HideSubtree();
        TreeChanged();
        DestroySubtree();
        Detach();
    }

    internal void SetParentInitial(SceneObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
        TreeChanged();
    }

    private void Detach()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Host.RemoveRoot(this);
        Parent = null;
    }

    private void DestroySubtree()
    {
        IsDestroyed = true;
        foreach (var w in work) w.End(WorkState.Cancelled);
        work.Clear();
        foreach (var c in children.ToArray()) c.DestroySubtree();
        foreach (var b in behaviours) b.Destroy();
        children.Clear();
    }

    // Pre-order: a parent is shown before its children; children of hidden children stay hidden.
    private void ShowSubtree()
    {
        using (var shown = Snapshot<Behaviour>.Of(behaviours))
            foreach (var b in shown.Items)
            {
                if (!ActiveInHierarchy) return;
                b.Show();
            }
        using var below = Snapshot<SceneObject>.Of(children);
        foreach (var c in below.Items)
            if (c.activeSelf && ActiveInHierarchy) c.ShowSubtree();
    }

    private void HideSubtree()
    {
        foreach (var w in work) w.End(WorkState.Cancelled);
        work.Clear();
        using (var hidden = Snapshot<Behaviour>.Of(behaviours))
            foreach (var b in hidden.Items) b.Hide();
        using var below = Snapshot<SceneObject>.Of(children);
        foreach (var c in below.Items)
            if (c.activeSelf) c.HideSubtree();
    }

    // Children, order, the active flag and behaviours: what the frame loop and the UI layout pass read.
    private void TreeChanged()
    {
        Host.FrameListChanged();
        UI.UILayout.MarkDirty(this);
    }

    public override string ToString() => Path;

    /// <summary>Names from the root down, separated by slashes.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}
