using System.Runtime.InteropServices;
using Tumbledown.Engine.Core;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Shows parts of the window's back buffer without swapping it (GLX_MESA_copy_sub_buffer, offered
/// by Mesa's X11 drivers, the software rasteriser among them). A swap leaves the back buffer
/// undefined, so a frame where a little changed would have to be rebuilt whole or copied in whole
/// from a kept picture: on a software rasteriser that copy costs about ten milliseconds, most of an
/// idle screen's CPU. Copying only the changed rectangles to the window keeps the back buffer, which
/// the next small change draws over. Elsewhere (no GLX, another system) there is none and frames
/// are swapped as always.
/// </summary>
public sealed class SubBufferPresenter
{
    const int GlxScreen = 0x800C;
    const string Extension = "GLX_MESA_copy_sub_buffer";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    readonly CopySubBuffer copy;

    SubBufferPresenter(CopySubBuffer copy) => this.copy = copy;

    /// <summary>The presenter for the GL context current on this thread, or null when it offers none.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var context = glXGetCurrentContext();
            if (display == IntPtr.Zero || context == IntPtr.Zero)
                return null;
            if (glXQueryContext(display, context, GlxScreen, out int screen) != 0)
                return null;
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Split(' ').Contains(Extension))
                return null;
            var entry = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (entry == IntPtr.Zero)
                return null;
            Log.Info("the window shows changed parts of its picture without swapping (" + Extension + ")");
            return new SubBufferPresenter(Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(entry));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies <paramref name="parts"/> (window pixels, y down) of the back buffer to the window.
    /// False when the drawable is gone and the frame must be swapped instead.
    /// </summary>
    public bool Show(ReadOnlySpan<XnaRect> parts, int windowHeight)
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            return false;
        foreach (var r in parts)
        {
            if (r.Width > 0 && r.Height > 0)
                copy(display, drawable, r.X, windowHeight - r.Bottom, r.Width, r.Height);
        }
        return true;
    }

    /// <summary>Copies the whole back buffer to the window.</summary>
    public bool ShowAll(int windowWidth, int windowHeight)
    {
        Span<XnaRect> all = stackalloc XnaRect[1];
        all[0] = new XnaRect(0, 0, windowWidth, windowHeight);
        return Show(all, windowHeight);
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for the whole project
    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetCurrentContext();

    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    static extern int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);

    [DllImport("libGL.so.1")]
    static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern IntPtr glXGetProcAddressARB(string name);
#pragma warning restore SYSLIB1054
}
