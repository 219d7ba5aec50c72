using System.Runtime.InteropServices;

namespace Morvix.Desktop.Tests.Window;

/// <summary>
/// What an X server shows, read straight from the display rather than from the app's own frame:
/// the whole screen's pixels, and an uncovering of every window (an Expose event, as when a window on top
/// goes away) that makes the app present its whole frame again.
/// </summary>
internal sealed partial class DisplayScreen : IDisposable
{
    private const int ZPixmap = 2;
    private const int Expose = 12;
    private const long ExposureMask = 1 << 15;
    private readonly nint display;

    public DisplayScreen(string name)
    {
        display = XOpenDisplay(name);
        if (display == 0) throw new InvalidOperationException($"The display {name} cannot be opened.");
    }

    /// <summary>The screen's pixels as the server holds them (rows of its own pixel format).</summary>
    public unsafe byte[] Pixels()
    {
        var root = XDefaultRootWindow(display);
        XWindowAttributes attributes;
        XGetWindowAttributes(display, root, &attributes);
        var image = XGetImage(display, root, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ulong.MaxValue, ZPixmap);
        if (image == null) throw new InvalidOperationException("The screen could not be read.");
        try { return new ReadOnlySpan<byte>(image->Data, image->BytesPerLine * image->Height).ToArray(); }
        finally
        {
            XFree((nint)image->Data);
            XFree((nint)image);
        }
    }

    /// <summary>Tells every top-level window that all of it was uncovered.</summary>
    public unsafe void UncoverAll()
    {
        var root = XDefaultRootWindow(display);
        nuint rootReturn, parent;
        nuint* children;
        uint count;
        XQueryTree(display, root, &rootReturn, &parent, &children, &count);
        for (var i = 0; i < count; i++)
        {
            var e = new XExposeEvent { Type = Expose, Window = children[i], Width = 10_000, Height = 10_000 };
            XSendEvent(display, children[i], 0, ExposureMask, &e);
        }
        if (children != null) XFree((nint)children);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height;
        // The rest of the structure, unread.
        private unsafe fixed long rest[32];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XExposeEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public int X, Y, Width, Height, Count;
        // XEvent is a union of 24 longs; the rest stays zero.
        private unsafe fixed long pad[16];
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowAttributes(nint display, nuint window, XWindowAttributes* attributes);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(nint display, nuint window, int propagate, long mask, XExposeEvent* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
