using System.Runtime.InteropServices;

namespace Zorbrawl.Engine;

/// <summary>
/// The sound library on Linux prints its configuration complaints straight to stderr (a machine with
/// no sound card gets a dozen lines). The game already says once that it runs silent, so those lines
/// are swallowed by installing a quiet error handler, where the library is present.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool installed;

    public static void Quiet()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; ignoring the extra arguments is safe on the platform's calling convention.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
