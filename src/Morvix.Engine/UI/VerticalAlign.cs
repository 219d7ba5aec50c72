/*
 * Names three vertical positions; Top is zero, so unset values mean Top.
 */
namespace Morvix.Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }
