using System.Runtime.InteropServices;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// The C heap of the process. Rasterising the sprites frees a few hundred megabytes of bitmaps made
/// on every core; glibc keeps freed memory in its per-thread arenas for reuse, so the window would
/// hold it for the rest of the run unless the arenas are trimmed.
/// </summary>
public static class NativeHeap
{
    /// <summary>Hands freed C heap memory back to the system where the C library can (glibc); elsewhere nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no trim; its memory stays as it is.
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for the whole project
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
#pragma warning restore SYSLIB1054
}
