using System.Runtime.InteropServices;

namespace Morvix.Desktop.Rendering;

/// <summary>
/// Copies one rectangle of the window's back buffer to the screen without a buffer swap, where the X
/// server's GL offers it (GLX_MESA_copy_sub_buffer, as Mesa's software renderers do). A swap leaves the
/// back buffer undefined and so needs the whole frame; this copy leaves it as it was, so a small change
/// costs a small copy. Elsewhere (no X display, another platform or GL) <see cref="Available"/> is false.
/// </summary>
internal sealed partial class GlxPartialCopy
{
    private const int GlxScreen = 0x800C;
    private static readonly GlxPartialCopy None = new(0, 0, 0);
    private readonly nint display;
    private readonly nuint drawable;
    private readonly unsafe delegate* unmanaged<nint, nuint, int, int, int, int, void> copy;

    private unsafe GlxPartialCopy(nint display, nuint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
    }

    public unsafe bool Available => copy != null;

    /// <summary>Looks for the extension on the current GL context; call on the window's thread once it is open.</summary>
    public static unsafe GlxPartialCopy ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux()) return None;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            var context = glXGetCurrentContext();
            var screen = 0;
            if (display == 0 || drawable == 0 || context == 0 || glXQueryContext(display, context, GlxScreen, &screen) != 0)
                return None;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return None;
            return new(display, drawable, glXGetProcAddress("glXCopySubBufferMESA"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return None;
        }
    }

    /// <summary>Copies the rectangle (in GL window coordinates: from the bottom left) to the screen.</summary>
    public unsafe void Copy(int x, int y, int width, int height)
    {
        if (copy == null) throw new InvalidOperationException("No partial copy on this display.");
        copy(display, drawable, x, y, width, height);
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentContext();

    [LibraryImport("libGL.so.1")]
    private static unsafe partial int glXQueryContext(nint display, nint context, int attribute, int* value);

    [LibraryImport("libGL.so.1")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddress(string name);
}
