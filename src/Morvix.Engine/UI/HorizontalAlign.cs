/*
 * Horizontal placement of a Label's lines and of a LayoutGroup's children.
 */
namespace Morvix.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }
