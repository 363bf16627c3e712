using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Zorbrawl.Engine;

/// <summary>
/// Counts mouse presses as the window library receives them. The library keeps only the button's
/// latest state, so a click whose press and release arrive in one batch of events (a touchpad tap, a
/// quick clicker, a slow frame) leaves no trace in it at all. On Linux the window layer's own button
/// callback is reached through the shipped library's symbol table and chained: every press is counted,
/// with the pointer where it went down, and the library's handler then runs as before. Where that
/// cannot be done the hook stays off and the game reads the library's states alone.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int Buttons = RawInput.MouseButtonCount;
    private static readonly int[] presses = new int[Buttons];
    private static readonly Vector2[] pressedAt = new Vector2[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> chained;
    private static bool tried;

    public static bool Installed { get; private set; }
    /// <summary>Why the hook is off, once tried (for the log).</summary>
    public static string? Failure { get; private set; }

    private static Task<(long setter, string? failure)>? located;

    /// <summary>
    /// Looks the window layer's callback setter up on a worker (reading the library's symbol table takes a
    /// few milliseconds), so the install on the first frame only calls it. The library must be loaded.
    /// </summary>
    public static void Prepare()
    {
        if (located == null && OperatingSystem.IsLinux() && Environment.Is64BitProcess) located = Task.Run(Locate);
    }

    /// <summary>Installs the hook on the open window, once; false when it could not be.</summary>
    public static bool TryInstall()
    {
        if (tried) return Installed;
        tried = true;
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) { Failure = "not on 64-bit Linux"; return false; }
            var window = RL.GetWindowHandle();
            if (window == null) { Failure = "no window"; return false; }
            var (setter, failure) = located?.Result ?? Locate();
            if (failure != null) { Failure = failure; return false; }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            chained = set((IntPtr)window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e)
        {
            Failure = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    /// <summary>The address of the window layer's button callback setter in the loaded library, or why there is none.</summary>
    private static (long setter, string? failure) Locate()
    {
        try
        {
            if (!FindLibrary(out var path, out var baseAddress)) return (0, "window library not mapped");
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (symbols == null || symbols[0] == 0 || symbols[1] == 0) return (0, "no symbol table");
            // The exported entry point must sit where the table says, or the base is not what we think.
            var lib = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            if (NativeLibrary.GetExport(lib, "InitWindow") != (IntPtr)(baseAddress + symbols[1])) return (0, "symbol table does not match the loaded library");
            return (baseAddress + symbols[0], null);
        }
        catch (Exception e)
        {
            return (0, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Presses of <paramref name="button"/> since the last call, and where the last of them went down (device pixels).</summary>
    public static int TakePresses(int button, out Vector2 at)
    {
        at = pressedAt[button];
        int n = presses[button];
        presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if ((uint)button < Buttons && action == 1)
            {
                presses[button]++;
                var p = RL.GetMousePosition();
                pressedAt[button] = new Vector2(p.X, p.Y);
            }
        }
        catch (Exception) { /* never let an exception cross into native code */ }
        var next = chained;
        if (next != null) next(window, button, action, mods);
    }

    /// <summary>The loaded window library's file and load address, from this process's memory map.</summary>
    private static bool FindLibrary(out string path, out long baseAddress)
    {
        path = "";
        baseAddress = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].EndsWith("libraylib.so", StringComparison.Ordinal) && !parts[5].Contains("libraylib.so.", StringComparison.Ordinal)) continue;
            if (Convert.ToInt64(parts[2], 16) != 0) continue;
            baseAddress = Convert.ToInt64(parts[0].Split('-')[0], 16);
            path = parts[5].Trim();
            return true;
        }
        return false;
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of <paramref name="names"/> (0 where missing), or null when the file has no such table.</summary>
    public static long[]? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1) return null;
        long shoff = BitConverter.ToInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        long phoff = BitConverter.ToInt64(data, 0x20);
        int phentsize = BitConverter.ToUInt16(data, 0x36), phnum = BitConverter.ToUInt16(data, 0x38);
        // Addresses count from the first loaded segment.
        long firstLoad = long.MaxValue;
        for (int i = 0; i < phnum; i++)
        {
            long ph = phoff + (long)i * phentsize;
            if (ph + 56 > data.Length) return null;
            if (BitConverter.ToUInt32(data, (int)ph) == 1) firstLoad = Math.Min(firstLoad, BitConverter.ToInt64(data, (int)ph + 16) - BitConverter.ToInt64(data, (int)ph + 8));
        }
        if (firstLoad == long.MaxValue) return null;
        var found = new long[names.Length];
        for (int i = 0; i < shnum; i++)
        {
            long sh = shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) return null;
            if (BitConverter.ToUInt32(data, (int)sh + 4) != 2) continue; // SHT_SYMTAB
            long off = BitConverter.ToInt64(data, (int)sh + 0x18), size = BitConverter.ToInt64(data, (int)sh + 0x20), entsize = BitConverter.ToInt64(data, (int)sh + 0x38);
            int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
            long strSh = shoff + (long)link * shentsize;
            if (entsize < 24 || off + size > data.Length || strSh + 64 > data.Length) return null;
            long strOff = BitConverter.ToInt64(data, (int)strSh + 0x18), strSize = BitConverter.ToInt64(data, (int)strSh + 0x20);
            if (strOff + strSize > data.Length) return null;
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(data, (int)s);
                if (nameAt >= strSize) continue;
                int start = (int)(strOff + nameAt), end = start;
                while (end < strOff + strSize && data[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(data, start, end - start);
                int k = Array.IndexOf(names, name);
                if (k >= 0 && found[k] == 0) found[k] = BitConverter.ToInt64(data, (int)s + 8) - firstLoad;
            }
            return found;
        }
        return null;
    }
}
