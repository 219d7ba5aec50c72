/*
 * Selects how BuildDrawList handles each Visual; Collect pairs every PushClip with a PopClip.
 */
namespace Morvix.Engine.UI;

internal enum VisualKind : byte { Graphic, Overlay, PushClip, PopClip }
