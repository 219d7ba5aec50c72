using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// Tells a layout group how big this child wants to be. A negative preferred size means "use the
/// rectangle's current size"; flexible weights share the space left over when the group expands.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = -1;

    public float PreferredHeight
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    } = -1;

    public float FlexibleWidth
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    public float FlexibleHeight
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }

    /// <summary>Leaves the child where it is; the group places the others as if it were absent.</summary>
    public bool IgnoreLayout
    {
        get;
        set { if (field != value) { field = value; UILayout.MarkDirty(this); } }
    }
}
