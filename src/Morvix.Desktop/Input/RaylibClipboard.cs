/*
 * Passes clipboard reads and writes straight to Raylib, turning a null read into an empty string.
 */
using Morvix.Engine.Platform;
using Raylib_cs;

namespace Morvix.Desktop.Input;

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
