using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// The C library's heap, which the GL driver fills with textures and shader builds. Big blocks are taken
/// straight from the system, so a freed texture goes back at once instead of leaving a hole the next
/// allocation of another size cannot use; what is free after a scene opens is handed back too. Only glibc
/// has these calls; elsewhere they do nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int BigBlock = 256 * 1024;
    private static bool missing = !OperatingSystem.IsLinux();

    /// <summary>Before the window opens: blocks of 256 KiB and more come from (and go back to) the system.</summary>
    public static void Configure()
    {
        if (missing) return;
        try { mallopt(MmapThreshold, BigBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }

    /// <summary>Hands the heap's free pages back to the system.</summary>
    public static void Trim()
    {
        if (missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { missing = true; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
