namespace Morvix.Engine.UI;

/// <summary>A control that draws extra parts of its own (caret, scroll bar) on top of its graphics.</summary>
internal interface IOverlayDrawer
{
    /// <summary>True: drawn after the object's children (a scroll bar); false: right after its own graphics.</summary>
    bool DrawsAfterChildren { get; }

    void DrawOverlay(DrawContext context);
}
