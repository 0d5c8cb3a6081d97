using System.Runtime.InteropServices;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), the GL of a machine without a graphics
/// driver and of a virtual display. It wakes one thread per core for every picture; past eight,
/// the extra threads cost more waking than a 2D picture of this size gives them work: on fifteen
/// cores an idle screen used 0.30 of a core with all of them and 0.25 with eight, and a crash
/// frame still drew in about 5 ms. Other GL drivers never read these.
/// </summary>
public static class SoftwareRasteriser
{
    public const int MostThreads = 8;

    const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Caps the rasteriser's threads unless the user chose a number; to be called before the window's GL starts.</summary>
    public static void CapThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null || Environment.ProcessorCount <= MostThreads)
            return;
        // The driver reads the C library's environment, which the runtime's own copy does not reach.
        try
        {
            _ = setenv(ThreadsVariable, MostThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to tell; the rasteriser keeps its own choice.
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for the whole project
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054
}
